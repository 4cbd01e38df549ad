using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

public static partial class JsonSerialization
{
    /// <summary>The same tokens in the indented form.</summary>
    /// <exception cref="JsonReaderException">The text is not valid JSON.</exception>
    public static string JsonPrettify(string json)
    {
        using var text = new StringReader(json);
        using var reader = new JsonTextReader(text);
        using var output = new StringWriter();
        using (var writer = new JsonTextWriter(output) { Formatting = Formatting.Indented })
            writer.WriteToken(reader);
        return output.ToString();
    }

    /// <summary>
    /// Cuts every line longer than <paramref name="maxLineLength"/> to that length, its end replaced by
    /// <paramref name="suffix"/>, and, when <paramref name="maxLines"/> &gt; 0, keeps that many lines plus one line
    /// holding the suffix alone. Lines are split at line feeds.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A line must be cut and the suffix is longer than
    /// <paramref name="maxLineLength"/>.</exception>
    public static string TrimLongJsonLines(string json, int maxLineLength, int maxLines, string suffix = "... [TRUNCATED]")
    {
        string[] lines = json.Split('\n');
        int keep = maxLines > 0 && lines.Length > maxLines ? maxLines : lines.Length;
        var result = new List<string>(keep + 1);
        for (int i = 0; i < keep; i++)
        {
            string line = lines[i];
            result.Add(line.Length > maxLineLength ? line[..(maxLineLength - suffix.Length)] + suffix : line);
        }
        if (keep < lines.Length) result.Add(suffix);
        return string.Join('\n', result);
    }
}
