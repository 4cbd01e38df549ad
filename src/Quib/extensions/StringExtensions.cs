using System.Globalization;
using System.Text;

namespace Tarvox.Tarvlib;

/// <summary>
/// Small null-tolerant text operations. Integer lists and integers parse under the invariant culture (they are
/// stored data); texts meant for display follow the current culture. Prefix and suffix tests are ordinal.
/// </summary>
public static class StringExtensions
{
    private static readonly char[] CommaAndSpace = [',', ' '];

    public static bool IsNullOrEmpty(this string? str) => string.IsNullOrEmpty(str);

    public static bool IsNullOrWhiteSpace(this string? str) => string.IsNullOrWhiteSpace(str);

    /// <summary>A text longer than <paramref name="maxLength"/> cut so that it ends in <paramref name="suffix"/> at that length.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxLength"/> is below the suffix's length.</exception>
    public static string CapLength(this string str, int maxLength, string suffix = " ...")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, suffix.Length);
        return str.Length > maxLength ? string.Concat(str.AsSpan(0, maxLength - suffix.Length), suffix) : str;
    }

    /// <summary>The pieces between commas; empty pieces are dropped before trimming.</summary>
    public static string[] ParseAsStringArray(this string str, bool trimSides = true, bool removeEmptyStrings = true)
    {
        IEnumerable<string> pieces = str.Split(',');
        if (removeEmptyStrings) pieces = pieces.Where(p => p.Length > 0);
        if (trimSides) pieces = pieces.Select(p => p.Trim());
        return pieces.ToArray();
    }

    /// <exception cref="FormatException">A piece is not an integer.</exception>
    /// <exception cref="OverflowException">A piece is out of range.</exception>
    public static int[] ParseAsIntArray(this string str) =>
        str.Split(CommaAndSpace, StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    /// <inheritdoc cref="ParseAsIntArray"/>
    public static long[] ParseAsLongArray(this string str) =>
        str.Split(CommaAndSpace, StringSplitOptions.RemoveEmptyEntries).Select(p => long.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The text before and after the first <paramref name="c"/>; the whole text alone when it is absent.</summary>
    public static string[] SplitOnce(this string str, char c)
    {
        int i = str.IndexOf(c);
        return i < 0 ? [str] : [str[..i], str[(i + 1)..]];
    }

    /// <summary>The text before and after the last <paramref name="c"/>; the whole text alone when it is absent.</summary>
    public static string[] SplitLast(this string str, char c)
    {
        int i = str.LastIndexOf(c);
        return i < 0 ? [str] : [str[..i], str[(i + 1)..]];
    }

    /// <summary>The integer (white space and a sign allowed), or null. Never throws.</summary>
    public static int? ToInt(this string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>The floating number under the current culture, or null. Never throws.</summary>
    public static float? ToFloat(this string? str) =>
        float.TryParse(str, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float v) ? v : null;

    /// <summary>The text before the first <paramref name="substr"/>; the whole text when absent; null stays null.</summary>
    public static string? SubstringUpTo(this string? str, string substr)
    {
        if (str is null) return null;
        int i = str.IndexOf(substr, StringComparison.Ordinal);
        return i < 0 ? str : str[..i];
    }

    /// <inheritdoc cref="SubstringUpTo(string?, string)"/>
    public static string? SubstringUpTo(this string? str, char chr)
    {
        if (str is null) return null;
        int i = str.IndexOf(chr);
        return i < 0 ? str : str[..i];
    }

    /// <summary>The first <paramref name="length"/> characters plus <paramref name="suffix"/> when longer; null stays null.</summary>
    public static string? SafeSubstring(this string? str, int length, string? suffix = null)
    {
        if (str is null) return null;
        if (length <= 0) return string.Empty;
        return str.Length > length ? string.Concat(str.AsSpan(0, length), suffix) : str;
    }

    /// <summary>Without one leading <paramref name="prefix"/>; null stays null.</summary>
    public static string? TrimStart(this string? str, string prefix) =>
        str is not null && str.StartsWith(prefix, StringComparison.Ordinal) ? str[prefix.Length..] : str;

    /// <summary>Without one trailing <paramref name="suffix"/>; null stays null.</summary>
    public static string? TrimEnd(this string? str, string suffix) =>
        str is not null && str.EndsWith(suffix, StringComparison.Ordinal) ? str[..^suffix.Length] : str;

    /// <summary>Cut to <paramref name="maxLength"/>, ending in the terminator when it fits.</summary>
    public static string? Truncate(this string? value, int maxLength, string terminator = " [TRUNCATED]")
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength) return value;
        return terminator.Length < maxLength
            ? string.Concat(value.AsSpan(0, maxLength - terminator.Length), terminator)
            : value[..maxLength];
    }

    /// <summary>Consecutive pieces of <paramref name="chunkSize"/> characters; null or empty gives none.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="chunkSize"/> is below 1.</exception>
    public static List<string> Split(this string? str, int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        var result = new List<string>();
        if (string.IsNullOrEmpty(str)) return result;
        for (int i = 0; i < str.Length; i += chunkSize)
            result.Add(str.Substring(i, Math.Min(chunkSize, str.Length - i)));
        return result;
    }

    /// <summary>Start of every occurrence, overlapping ones too unless <paramref name="ignoreOverlap"/>.</summary>
    public static List<int> IndexOfAll(this string? str, string? substr, bool ignoreCase = false, bool ignoreOverlap = false)
    {
        var result = new List<int>();
        if (string.IsNullOrWhiteSpace(str) || string.IsNullOrWhiteSpace(substr)) return result;
        StringComparison cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        int i = 0;
        while (i <= str.Length - substr.Length && (i = str.IndexOf(substr, i, cmp)) >= 0)
        {
            result.Add(i);
            i += ignoreOverlap ? substr.Length : 1;
        }
        return result;
    }

    /// <summary>Every occurrence of <paramref name="stringToWrap"/> put between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public static string WrapSubstr(this string? source, string? stringToWrap, string prefix, string suffix, bool ignoreCase = true)
    {
        if (!ignoreCase) return source!.Replace(stringToWrap!, prefix + stringToWrap + suffix, StringComparison.Ordinal);
        if (string.IsNullOrWhiteSpace(source) || string.IsNullOrWhiteSpace(stringToWrap)) return source ?? string.Empty;
        var sb = new StringBuilder(source);
        int shift = 0;
        foreach (int at in source.IndexOfAll(stringToWrap, ignoreCase: true, ignoreOverlap: true))
        {
            sb.Insert(at + shift, prefix);
            shift += prefix.Length;
            sb.Insert(at + shift + stringToWrap.Length, suffix);
            shift += suffix.Length;
        }
        return sb.ToString();
    }

    /// <summary>"myFieldName" → "My Field Name"; empty for null or empty.</summary>
    public static string CamelCaseToSentence(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return string.Empty;
        var sb = new StringBuilder(str.Length + 8);
        sb.Append(char.ToUpper(str[0], CultureInfo.CurrentCulture));
        for (int i = 1; i < str.Length; i++)
        {
            if (char.GetUnicodeCategory(str[i]) == UnicodeCategory.UppercaseLetter) sb.Append(' ');
            sb.Append(str[i]);
        }
        return sb.ToString();
    }

    public static string UppercaseFirstLetter(this string? str) =>
        string.IsNullOrEmpty(str) ? string.Empty : char.ToUpper(str[0], CultureInfo.CurrentCulture) + str[1..];

    /// <summary>"a,,b" → "#a # #b" (or "#a##b" without spaces); empty for null or white space.</summary>
    public static string GetTagsString(this string? commaSeparated, bool separateWithSpace = true)
    {
        if (string.IsNullOrWhiteSpace(commaSeparated)) return string.Empty;
        return string.Join(separateWithSpace ? " " : string.Empty, commaSeparated.Split(',').Select(p => "#" + p));
    }
}
