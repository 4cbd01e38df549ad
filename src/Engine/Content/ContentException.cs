using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>A data file (scene, template, resource) that cannot be read; the message names the file and, where known,
/// the line and column.</summary>
public sealed class ContentException : Exception
{
    /// <summary>A failure described by <paramref name="message"/>, caused by <paramref name="inner"/> if given.</summary>
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>File the error is in.</summary>
    public string? FilePath { get; init; }

    /// <summary>Line of the error, from 1 (0 when unknown).</summary>
    public int Line { get; init; }

    /// <summary>Column of the error, from 1 (0 when unknown).</summary>
    public int Column { get; init; }

    internal static ContentException At(string file, JToken? token, string message)
    {
        var info = token as IJsonLineInfo;
        bool has = info?.HasLineInfo() == true;
        string where = has ? $"{file}({info!.LineNumber},{info.LinePosition})" : file;
        return new ContentException($"{where}: {message}") { FilePath = file, Line = has ? info!.LineNumber : 0, Column = has ? info!.LinePosition : 0 };
    }

    internal static ContentException FromReader(string file, JsonReaderException e)
        => new($"{file}({e.LineNumber},{e.LinePosition}): {ReaderProblem(e)}", e) { FilePath = file, Line = e.LineNumber, Column = e.LinePosition };

    /// <summary>What the JSON reader (or the mapping onto a type) found wrong, in one short line: its first sentence (the path and position that
    /// follow repeat the file's own names, and the position is given beside it), with the file's characters quoted
    /// as <see cref="Quote"/> does. A name given twice is said as such.</summary>
    public static string ReaderProblem(JsonException e)
    {
        string message = e.Message;
        int path = message.IndexOf(" Path '", StringComparison.Ordinal);
        if (path > 0) message = message[..path];
        return (message.StartsWith("Property with the name", StringComparison.Ordinal) ? "a key given twice: " : "malformed JSON: ") + Quote.Bare(message);
    }
}
