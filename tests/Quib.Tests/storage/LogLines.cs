/*
 * Installs itself as Log.Handler on construction and restores the earlier handler on Dispose, so
 * overlapping instances must be disposed in reverse order; messages are recorded, not passed on.
 */
using Engine;

namespace Quib.Tests.Storage;

/// <summary>Replaces the log handler for a test and records what was logged.</summary>
internal sealed class LogLines : ILogHandler, IDisposable
{
    private readonly ILogHandler previous;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogLines()
    {
        previous = Log.Handler;
        Log.Handler = this;
    }

    /// <summary>
    /// Copies under the lock, so a test can enumerate while another thread still logs.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> All { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => All.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => All.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Dispose() => Log.Handler = previous;
}
