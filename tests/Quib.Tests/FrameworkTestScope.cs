using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>
/// One test's framework world: a fresh headless host (its thread is the main thread, its context installed), the
/// process-wide statics reset before it and after its end, and every engine log line recorded.
/// </summary>
public sealed class FrameworkTestScope : IDisposable
{
    private readonly IDisposable mainScope;
    private readonly ILogHandler previousHandler;

    public FrameworkTestScope(bool initClock = true, HostOptions? options = null)
    {
        ResetStatics();
        Host = new Host(ForTest(options ?? new HostOptions()));
        mainScope = Host.EnterMain();
        previousHandler = Log.Handler;
        Log.Handler = Logs;
        if (initClock) TimeUtils.Init(Host.Clock, 0f);
    }

    public Host Host { get; }

    public ManualClock Clock => (ManualClock)Host.Clock;

    public RecordingLogHandler Logs { get; } = new();

    /// <summary>Runs the action on a thread of its own and waits for it (a test awaiting here would wait for a frame,
    /// since the main-thread context is installed).</summary>
    public static void OnWorker(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new AggregateException(failure);
    }

    public void Dispose()
    {
        mainScope.Dispose();
        Host.Dispose();
        Log.Handler = previousHandler;
        ResetStatics();
    }

    /// <summary>The seed of every test host that names none: A/B picks and other draws come out the same in every
    /// run, so a test always runs under one mix of switches.</summary>
    public const int DefaultRandomSeed = 20260101;

    // A data folder of its own and a seeded random source unless the test gave them.
    private static HostOptions ForTest(HostOptions o) => o.DataDirectory is not null && o.RandomSeed is not null ? o : new()
    {
        Clock = o.Clock, Input = o.Input, AssetsRoot = o.AssetsRoot, RandomSeed = o.RandomSeed ?? DefaultRandomSeed,
        FixedDeltaTime = o.FixedDeltaTime, Device = o.Device, DataDirectory = o.DataDirectory ?? TestDataFolder.NewFolder(),
        ApplicationName = o.ApplicationName, EnvironmentPrefix = o.EnvironmentPrefix,
    };

    private static void ResetStatics()
    {
        Testing.ProcessStatics.Reset();
        // The store's answer would come from the thread pool at any point of a test: tests that want it ask for it.
        InstallReferrerUtil.Client = new UnansweredReferrerClient();
        Engine.Sdk.Sdks.UseRecorders();
    }
}

/// <summary>An install-referrer service that never answers.</summary>
public sealed class UnansweredReferrerClient : Engine.Sdk.IInstallReferrerClient
{
    public void Query(Action<Engine.Sdk.InstallReferrerAnswer?> onAnswer) { }
}

/// <summary>Keeps every engine log line (any thread).</summary>
public sealed class RecordingLogHandler : ILogHandler
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
    {
        lock (lines) lines.Add((level, message));
    }

    public (LogLevel Level, string Message)[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>The texts of one level, without the numbered prefix that log interception adds.</summary>
    public string[] Messages(LogLevel level) =>
        Lines.Where(l => l.Level == level).Select(l => InterceptionPrefix.Replace(l.Message, "")).ToArray();

    /// <summary>The lines of one level as written.</summary>
    public string[] Written(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    private static readonly System.Text.RegularExpressions.Regex InterceptionPrefix = new(@"^> \S+ \[[^\]]*\]  ");

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
