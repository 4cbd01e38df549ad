namespace Tarvox.Tarvlib;

public static partial class CollectionExtensions
{
    public static string JoinStrings(this IEnumerable<string?> source, string sep = ", ") => string.Join(sep, source);

    /// <summary>"key: value" pairs joined with <paramref name="sep"/>.</summary>
    public static string JoinStrings(this IDictionary<string, string?> source, string sep = ", ") =>
        string.Join(sep, source.Select(p => p.Key + ": " + p.Value));

    public static string JoinStrings<T>(this IEnumerable<T> source, Func<T, string?> text, string sep = ", ") =>
        string.Join(sep, source.Select(text));

    /// <summary>The function's results (each item's own text without one) as texts; a null result as empty.</summary>
    /// <exception cref="NullReferenceException">No function and a null item.</exception>
    public static string JoinToStrings<T>(this IEnumerable<T> source, Func<T, object?>? value = null, string sep = ", ") =>
        string.Join(sep, source.Select(x => (value is null ? x!.ToString() : value(x)?.ToString()) ?? string.Empty));

    public static string MkString<T>(this IEnumerable<T> source, string separator) =>
        string.Join(separator, source.Select(x => x?.ToString() ?? string.Empty));

    /// <summary>Whether <paramref name="pair"/> occurs as two consecutive elements at any position.</summary>
    public static bool IsPairExists<T>(this ICollection<T> pairs, T[] pair)
    {
        if (pair.Length < 2)
        {
            pairs.LogError("IsPairExists() - pair is less then 2. returning false");
            return false;
        }
        var list = pairs as IList<T> ?? pairs.ToList();
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count - 1; i++)
            if (eq.Equals(list[i], pair[0]) && eq.Equals(list[i + 1], pair[1])) return true;
        return false;
    }

    /// <summary>Every ordered pair of items as a flat list, without repeats, trimmed of the first element.</summary>
    public static List<T> GetAllPossibleConnections<T>(this ICollection<T> items)
    {
        var list = items as IList<T> ?? items.ToList();
        var result = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = 0; j < list.Count; j++)
            {
                if (!result.IsPairExists([list[i], list[j]])) result.AddRange([list[i], list[j]]);
                if (!result.IsPairExists([list[j], list[i]])) result.AddRange([list[j], list[i]]);
            }
        }
        if (result.Count < 3) return result;
        result.RemoveAt(0);
        return result.ClearExtraPairs();
    }

    /// <summary>Where two neighbours are equal, keeps the first such meeting of a value and drops the later ones.</summary>
    public static List<T> ClearExtraPairs<T>(this List<T> items)
    {
        var seen = new HashSet<T>();
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < items.Count - 1; i++)
        {
            if (!eq.Equals(items[i], items[i + 1])) continue;
            if (!seen.Add(items[i])) items.RemoveAt(i + 1);
        }
        return items;
    }

    public static void PrintAllPossibleConnections(this List<int> items) =>
        items.LogInfoFormat("{0} - total = {1}", string.Concat(items.Select(n => n + ", ")), items.Count);
}
