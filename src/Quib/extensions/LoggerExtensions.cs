using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Writes to the engine log from any object (the object adds nothing). There is no debug or trace level: those lines
/// go out at info level. Any thread. The Format forms fail before writing when the format does not match.
/// </summary>
public static class LoggerExtensions
{
    public static void LogInfo(this object? obj, string? message) => Log.Info(message);
    public static void LogTrace(this object? obj, string? message) => Log.Info(message);
    public static void LogDebug(this object? obj, string? message) => Log.Info(message);
    public static void LogWarning(this object? obj, string? message) => Log.Warning(message);
    public static void LogError(this object? obj, string? message) => Log.Error(message);

    /// <summary>Writes the exception's full text (type, message and stack trace) at error level.</summary>
    public static void LogError(this object? obj, Exception exception) => Log.Error(Quote.ExceptionText(exception));

    public static void LogInfoFormat(this object? obj, string format, params object?[] args) => Log.Info(string.Format(format, args));
    public static void LogWarningFormat(this object? obj, string format, params object?[] args) => Log.Warning(string.Format(format, args));
    public static void LogErrorFormat(this object? obj, string format, params object?[] args) => Log.Error(string.Format(format, args));
}
