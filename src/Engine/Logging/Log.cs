using System.Diagnostics;

namespace Engine;

/// <summary>How much a log line matters. Debug lines tell engineers what ran (service start-up steps); the console
/// leaves them out unless asked.</summary>
public enum LogLevel
{
    /// <summary>What ran, for engineers; the console leaves it out by default.</summary>
    Debug = -1,
    /// <summary>A normal event worth a line.</summary>
    Info,
    /// <summary>Something unexpected the program goes on from.</summary>
    Warning,
    /// <summary>A failure; the line carries the logging call's stack trace.</summary>
    Error,
    /// <summary>A caught exception (<see cref="Log.Exception"/>); the line carries its stack trace.</summary>
    Exception,
    /// <summary>A failed <see cref="Log.Assert"/>.</summary>
    Assert,
}

/// <summary>Receives every engine log line. Called on the thread that logged.</summary>
public interface ILogHandler
{
    /// <summary>Takes one line: its level, its text, the stack trace (empty for debug, info and warnings unless
    /// <see cref="Log.StackTraceForWarnings"/> is on) and the exception of <see cref="Log.Exception"/>, else null. An
    /// exception thrown here is written to standard error and the log goes on.</summary>
    void Write(LogLevel level, string message, string stackTrace, Exception? exception);
}

/// <summary>
/// The engine log. Thread-safe: any thread may log. <see cref="MessageReceived"/> fires on the logging thread,
/// after the handler. Stack traces are captured for errors, exceptions and asserts (and warnings when
/// <see cref="StackTraceForWarnings"/> is on).
/// </summary>
public static class Log
{
    private static volatile ILogHandler handler = new ConsoleLogHandler();

    /// <summary>The replaceable handler; the default writes to standard output and error.</summary>
    public static ILogHandler Handler
    {
        get => handler;
        set => handler = value ?? new ConsoleLogHandler();
    }

    /// <summary>Raised on the logging thread with (message, stack trace, level).</summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>Whether warnings also capture the logging call's stack trace (default false: it costs a stack walk per
    /// warning).</summary>
    public static bool StackTraceForWarnings { get; set; }

    /// <summary>Logs <paramref name="message"/> (its text, or "Null") at <see cref="LogLevel.Debug"/>.</summary>
    public static void Debug(object? message) => Write(LogLevel.Debug, message?.ToString() ?? "Null", null);
    /// <summary>Logs <paramref name="message"/> (its text, or "Null") at <see cref="LogLevel.Info"/>.</summary>
    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", null);
    /// <summary>Logs <paramref name="message"/> (its text, or "Null") at <see cref="LogLevel.Warning"/>.</summary>
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", null);
    /// <summary>Logs <paramref name="message"/> (its text, or "Null") at <see cref="LogLevel.Error"/>, with the
    /// caller's stack trace.</summary>
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", null);

    /// <summary>Logs <paramref name="e"/> at <see cref="LogLevel.Exception"/> as "Type: message" (the message escaped
    /// to one
    /// line), with the exception's own stack trace.</summary>
    public static void Exception(Exception e)
    {
        // A message may repeat outside text (a reader's failure quotes the value it read): escaped, it stays one line.
        string text = $"{e.GetType().Name}: {Quote.Message(e.Message)}";
        Write(LogLevel.Exception, text, e);
    }

    /// <summary>When <paramref name="condition"/> is false, logs <paramref name="message"/> (default "Assertion
    /// failed") at
    /// <see cref="LogLevel.Assert"/>; never throws.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogLevel.Assert, message?.ToString() ?? "Assertion failed", null);
    }

    private static void Write(LogLevel level, string message, Exception? e)
    {
        string stack = e is not null ? e.StackTrace ?? string.Empty
            : level >= LogLevel.Error || (level == LogLevel.Warning && StackTraceForWarnings) ? CaptureStack() : string.Empty;
        try { handler.Write(level, message, stack, e); }
        catch (System.Exception inner) { Console.Error.WriteLine($"Log handler failed: {inner}"); }
        try { MessageReceived?.Invoke(message, stack, level); }
        catch (System.Exception inner) { Console.Error.WriteLine($"Log listener failed: {inner}"); }
    }

    private static string CaptureStack() => new StackTrace(3, true).ToString();
}

/// <summary>Writes info lines (and debug lines when <see cref="MinimumLevel"/> lets them through) to standard output,
/// warnings and worse to standard error. Any thread.</summary>
public sealed class ConsoleLogHandler : ILogHandler
{
    private static readonly object Gate = new();

    /// <summary>Lines below this level are not written; default <see cref="LogLevel.Info"/>.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Writes the line unless it is below <see cref="MinimumLevel"/>; info lines bare, others as "[Level]
    /// message", an
    /// exception's full text after it. Lines from several threads never interleave.</summary>
    public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
    {
        if (level < MinimumLevel) return;
        lock (Gate)
        {
            TextWriter w = level <= LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            if (exception is not null && level == LogLevel.Exception) w.WriteLine(Quote.ExceptionText(exception));
        }
    }
}

/// <summary>Drops everything (tests and benchmarks that want silence). Any thread.</summary>
public sealed class NullLogHandler : ILogHandler
{
    /// <summary>Does nothing.</summary>
    public void Write(LogLevel level, string message, string stackTrace, Exception? exception) { }
}
