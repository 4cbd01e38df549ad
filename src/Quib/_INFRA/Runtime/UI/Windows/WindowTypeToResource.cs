using Engine;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// The table from window classes to their templates. Rows name classes by their full name; the names are only
/// compared, never turned into types. Rows with a blank name or path, or repeating an earlier row's name and id, are
/// dropped with a warning when the table is read.
/// </summary>
public sealed class WindowTypeToResource
{
    /// <summary>Resource path of the table file.</summary>
    public const string ResourcePath = "data/windows";

    public List<WindowId> list = new();

    /// <summary>The table of a data file: {"list": [{"typeName", "resourcePath", "id"}, ...]}.</summary>
    /// <exception cref="FormatException">The text is not such a table.</exception>
    public static WindowTypeToResource Parse(string json, string fileName)
    {
        WindowTypeToResource? table;
        try
        {
            table = JsonConvert.DeserializeObject<WindowTypeToResource>(json, new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error });
        }
        catch (JsonException e)
        {
            throw new FormatException(e is JsonReaderException r
                ? $"{fileName}({r.LineNumber},{r.LinePosition}): {Engine.Content.ContentException.ReaderProblem(r)}"
                : $"{fileName}: {Engine.Quote.Bare(e.Message)}", e);
        }
        if (table?.list is null) throw new FormatException($"{fileName}: expected {{\"list\": [rows]}}");
        var kept = new List<WindowId>();
        foreach (WindowId? row in table.list)
        {
            if (row is null || string.IsNullOrWhiteSpace(row.typeName) || string.IsNullOrWhiteSpace(row.resourcePath))
            {
                Log.Warning($"{fileName}: a row without a type name or resource path is ignored");
                continue;
            }
            if (kept.Any(k => k.typeName == row.typeName && k.id == row.id))
            {
                Log.Warning($"{fileName}: a second row for {row.typeName} (id {Quote.Value(row.id)}) is ignored");
                continue;
            }
            kept.Add(row);
        }
        table.list = kept;
        return table;
    }

    /// <summary>The template path of <paramref name="type"/>: its first row, or with <paramref name="id"/> its first
    /// row of that id.</summary>
    /// <exception cref="InvalidOperationException">No such row.</exception>
    public string GetResourcePath(System.Type type, string? id = null)
    {
        foreach (WindowId row in list)
            if (row.typeName == type.FullName && (id is null || row.id == id)) return row.resourcePath!;
        throw new InvalidOperationException(string.Format("Window of type {0} is not set in WindowTypeToResource table", type.FullName));
    }
}
