using System.Globalization;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>One intercepted engine log line or exception.</summary>
public sealed class LogRecord
{
    public const int NonMainThreadFrame = -1;
    public const int UnknownFrame = -2;
    public const float UnknownTime = -2;

    /// <summary>Running number in the run, from 1; -1 until numbered.</summary>
    public int RecordNum = -1;

    /// <summary>Engine frame when logged on the main thread, -1 on other threads and until numbered.</summary>
    public int Frame = -1;

    /// <summary>Framework-clock seconds; -1 until numbered.</summary>
    public float Time = -1;

    /// <summary>The formatted message text, or the exception.</summary>
    public object? MsgOrException;

    /// <summary>The engine object the log call named, or null.</summary>
    public object? Context;

    public LogLevel Level;

    /// <summary>Empty for info lines, the cleaned stack for other lines, null for exceptions.</summary>
    public string? LogStack;

    /// <summary>The logging tags active on the logging thread, or null.</summary>
    public List<string>? Flags;

    public bool HasFlag(string flag) => Flags?.Contains(flag) ?? false;

    /// <summary>"01 [12.3456s 7] ": number, framework time and frame ("WT" off the main thread, "?" unknown).</summary>
    public string ShortPrefix() => string.Concat(NumText(), " [", TimeText(), " ", FrameText("WT"), "] ");

    /// <summary>"level: Warning, record #01, game time: 12.3456s, frame: 7:\n".</summary>
    public string LongPrefix() => string.Concat("level: ", LevelName(Level), ", record #", NumText(), ", game time: ",
        TimeText(), ", frame: ", FrameText("Worker Thread"), ":\n");

    public override string ToString() => ShortPrefix() + " " + MsgOrException;

    /// <summary>The level as the log viewer names it: engine info and debug lines are "Log".</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info or LogLevel.Debug => "Log",
        _ => level.ToString(),
    };

    private string NumText() => RecordNum == UnknownFrame ? "?" : RecordNum.ToString("00", CultureInfo.InvariantCulture);

    private string TimeText() => MathX.Approximately(Time, UnknownTime)
        ? "?"
        : Time.ToString("00.0000", CultureInfo.InvariantCulture) + "s";

    private string FrameText(string workerText) => Frame switch
    {
        NonMainThreadFrame => workerText,
        UnknownFrame => "?",
        _ => Frame.ToString(CultureInfo.InvariantCulture),
    };
}
