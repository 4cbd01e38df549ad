/*
 * Swaps itself in as the global log handler on construction and puts the earlier one back on
 * Dispose, so nested captures must be disposed in reverse order.
 */
namespace Engine.Tests;

/// <summary>Replaces the log handler for a test and records what was logged.</summary>
internal sealed class LogCapture : ILogHandler, IDisposable
{
    private readonly ILogHandler previous;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        previous = Log.Handler;
        Log.Handler = this;
    }

    /// <summary>
    /// Returns a copy made under the lock, because Write may run on another thread while a test
    /// enumerates.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Dispose() => Log.Handler = previous;
}
