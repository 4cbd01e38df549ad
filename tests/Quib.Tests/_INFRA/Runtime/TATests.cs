/*
 * Tests the analytics facade TA: how an event is recorded, queued, dropped or forwarded, and how
 * errors and log records become reports. Without services, events stay in the early queue, which
 * the tests read through PeekEarlyBeacons; after StartServices with configuration ready, they
 * reach the recording service's Received list. Several tests feed in exceptions and payloads that
 * throw when read, because a reporting call must not break its caller. TA is static, so the
 * FrameworkTestScope created for each test and disposed after it surrounds all of its state.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class TATests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>Starts analytics, configuration and beacon services; configuration reports ready when asked.</summary>
    private (RecordingAnalyticsService Analytics, TestConfigService Config) StartServices(bool configReady)
    {
        // The type order fixes the indexes used below: analytics is 0, configuration is 1.
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService), typeof(BeaconService));
        var config = (TestConfigService)loader.OrderedServices[1];
        if (configReady) config.MarkReady();
        return ((RecordingAnalyticsService)loader.OrderedServices[0], config);
    }

    private static string[] Names(IEnumerable<BeaconToPrep> beacons) => beacons.Select(b => b.Name).ToArray();

    [Fact]
    public void Beacon_OnMainThread_RecordsTimeFrameAndConnectivity()
    {
        // One step makes the frame count 1, the value expected below.
        scope.Host.Step(0.02f);
        scope.Clock.SetUtc(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        TA.Beacon("level_won", EventType.GameEvent, EventLevel.Info, new { a = 1 }, EventPriority.High, "gist");

        BeaconToPrep b = Assert.Single(TA.PeekEarlyBeacons());
        Assert.Equal(("level_won", EventType.GameEvent, EventLevel.Info, EventPriority.High, "gist"), (b.Name, b.Type, b.Level, b.Priority, b.Gist));
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), b.ClientMs);
        Assert.True(b.FromMainThread);
        Assert.Equal(1, b.FrameCount);
        Assert.NotNull(b.Connected);
    }

    [Fact]
    public void Beacon_OffMainThread_LeavesFrameAndConnectivityOut()
    {
        // Raised from a worker thread, the event is still queued, but the frame count and
        // connectivity stay null.
        FrameworkTestScope.OnWorker(() => TA.SystemEvent("off_main"));
        BeaconToPrep b = Assert.Single(TA.PeekEarlyBeacons());
        Assert.False(b.FromMainThread);
        Assert.Null(b.FrameCount);
        Assert.Null(b.Connected);
    }

    /// <summary>
    /// Scopes nest and apply to all threads, so the worker's event is dropped although the scopes
    /// were opened on the main thread.
    /// </summary>
    [Fact]
    public void NoBeaconsScope_DropsEventsOnEveryThread_UntilTheLastScopeCloses()
    {
        var outer = new NoBeaconsScope();
        var inner = new NoBeaconsScope();
        TA.SystemEvent("dropped_main");
        FrameworkTestScope.OnWorker(() => TA.SystemEvent("dropped_worker"));
        inner.Dispose();
        // A second Dispose of the same scope must not count again; if it did, outer would be
        // cancelled too and still_dropped would be recorded.
        inner.Dispose();
        TA.SystemEvent("still_dropped");
        outer.Dispose();
        TA.SystemEvent("kept");

        Assert.Equal(["kept"], Names(TA.PeekEarlyBeacons()));
        Assert.False(NoBeaconsScope.Active);
    }

    [Fact]
    public void EarlyQueue_WaitsForConfigReady_ThenLeavesInOrderAheadOfTheNextEvent()
    {
        var (analytics, config) = StartServices(configReady: false);
        TA.SystemEvent("first");
        TA.WarningEvent("second");
        int shown = 0;
        // Attached after the warning was queued. The final count of 1 comes from fourth alone, so
        // forwarding a queued warning later does not call the hook.
        TA.WarnOrErrorLevelBeacon += _ => shown++;
        Assert.Empty(analytics.Received);

        config.MarkReady();
        // Becoming ready does not empty the queue by itself; the next event does, and the queued
        // ones go out ahead of it.
        Assert.Empty(analytics.Received);
        TA.GameEvent("third");
        TA.ErrorEvent("fourth", EventType.GameEvent);

        Assert.Equal(["first", "second", "third", "fourth"], Names(analytics.Received));
        Assert.Equal(0, TA.EarlyBeaconsCount);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void EarlyQueue_IsBounded_LaterEventsAreCountedAsDropped()
    {
        // Five more than the limit: the queue stays at its maximum and the surplus is only
        // counted.
        for (int i = 0; i < TA.MaxEarlyBeacons + 5; i++) TA.SystemEvent("e");
        Assert.Equal(TA.MaxEarlyBeacons, TA.EarlyBeaconsCount);
        Assert.Equal(5, TA.DroppedEarlyBeacons);
    }

    /// <summary>
    /// Follows one exception through both outputs, the log line and the event. The log call carries
    /// thread flags that are gone afterwards, and the event merges the report with the last action,
    /// the activities and the level held by the analytics service.
    /// </summary>
    [Fact]
    public void Exception_LogsTaggedError_AndSendsTheReportWithCallerLabelChainAndAnalyticsContext()
    {
        var (analytics, _) = StartServices(configReady: true);
        analytics.SetLast("tap-play", "Lobby --> Level");
        analytics.LevelInfo = new { level_id = "7" };
        List<string>? tagsWhileLogging = null;
        var logInterception = new GameObject("logs").AddComponent<LogInterceptionService>();
        TServices.Register(logInterception);
        logInterception.MarkPreInitCompleted();
        Log.MessageReceived += Capture;
        try
        {
            TA.Exception(Thrown(new InvalidOperationException("outer", new ArgumentException("inner"))));
        }
        finally
        {
            // The log event is static, so the handler has to come off even when the call throws.
            Log.MessageReceived -= Capture;
        }

        Assert.Equal(["dont_track_in_crashlytics_beacon", "dont_send_beacon"], tagsWhileLogging);
        Assert.Null(logInterception.GetCurrentThreadFlags());
        BeaconToPrep b = Assert.Single(analytics.Received);
        Assert.Equal(("ta_exception", EventType.SystemEvent, EventLevel.Error, EventPriority.High), (b.Name, b.Type, b.Level, b.Priority));
        var data = Assert.IsType<Dictionary<string, object?>>(b.Data);
        // No module was passed, so the label is built from the calling class and method; renaming
        // this test changes the expected text.
        Assert.Equal("TATests.Exception_LogsTaggedError_AndSendsTheReportWithCallerLabelChainAndAnalyticsContext", data["module"]);
        Assert.Equal("outer >>> inner", data["msg"]);
        Assert.Equal("outer >>> inner", b.Gist);
        Assert.Contains(nameof(Thrown), (string)data["trace"]!);
        Assert.Equal(true, data["main_thread"]);
        Assert.Equal("tap-play", data["action"]);
        Assert.Equal("Lobby --> Level", data["activities2"]);
        Assert.NotNull(data["level"]);
        Assert.Contains(scope.Logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("outer"));

        // Runs during the log call, the only time the flags are set; ??= keeps those of the first
        // message.
        void Capture(string message, string stack, LogLevel level) => tagsWhileLogging ??= logInterception.GetCurrentThreadFlags();
    }

    /// <summary>
    /// Message and stack trace both throw when read, and the last call passes a null message. Each
    /// of the three calls must still leave one event.
    /// </summary>
    [Fact]
    public void Exception_FromAnyThread_WithBrokenReportParts_NeverThrows()
    {
        FrameworkTestScope.OnWorker(() => TA.Exception("Worker.Step", new BrokenException()));
        TA.Exception("Main.Step", new BrokenException(), extra: new { n = 1 });
        TA.Warn("Main.Step", null!);
        Assert.Equal(3, TA.EarlyBeaconsCount);
    }

    [Fact]
    public void Warn_WritesTheLogLine_AndSendsTaWarn_WithEmptyTraceWhenAsked()
    {
        TA.Warn("Module.Step", "careful", extra: 5, stackTrace: false);
        TA.Error("boom");

        Assert.Equal(["careful"], scope.Logs.Messages(LogLevel.Warning));
        Assert.Equal(["boom"], scope.Logs.Messages(LogLevel.Error));
        BeaconToPrep[] sent = TA.PeekEarlyBeacons();
        Assert.Equal(["ta_warn", "ta_error"], Names(sent));
        var warn = (TA.ReportData)sent[0].Data!;
        // With stackTrace off the trace is an empty string, not null.
        Assert.Equal(("Module.Step", "careful", (object?)5, "", EventLevel.Warn), (warn.module, warn.msg, warn.extra, warn.trace, sent[0].Level));
        var error = (TA.ReportData)sent[1].Data!;
        Assert.Equal("TATests.Warn_WritesTheLogLine_AndSendsTaWarn_WithEmptyTraceWhenAsked", error.module);
        Assert.Contains(nameof(Warn_WritesTheLogLine_AndSendsTaWarn_WithEmptyTraceWhenAsked), error.trace);
    }

    [Fact]
    public void GetExceptionStackTrace_ChainsInnerTraces_NullWithoutOwnTrace_AndCutsLongTraces()
    {
        // Both exceptions are thrown once, so both have a trace to chain.
        Exception chained = Thrown(new Exception("outer", Thrown(new Exception("inner"))));
        string trace = TA.GetExceptionStackTrace(chained)!;
        Assert.Contains("\n >>> \n", trace);
        // The outer exception was never thrown, so the result is null even though the inner one
        // has a trace.
        Assert.Null(TA.GetExceptionStackTrace(new Exception("no trace", Thrown(new Exception("inner")))));
        Assert.Equal("a >>> b >>> c", TA.GetExceptionMessage(new Exception("a", new Exception("b", new Exception("c")))));

        string longTrace = new('x', 12000);
        // 12000 characters are cut to 10000.
        Assert.Equal(10000, TA.CleanStackTrace(longTrace)!.Length);
        Assert.Equal("at A()\nat B()", TA.CleanStackTrace(
            "at A() [0x00000] in <00000000000000000000000000000000>:0\nat B() <0x00000 + 0xffffffff> 0 in <00000000000000000000000000000000>:0"));
        Assert.Null(TA.CleanStackTrace(null));
    }

    [Fact]
    public void MergeAll_DropsNulls_ReturnsASingleObjectUnchanged_EarlierWinsUnlessNull()
    {
        var record = new { a = 1 };
        Assert.Same(record, TA.MergeAll(null, record));
        Assert.Null(TA.MergeAll(null, null));
        // a is null in the first object, so 3 from the second is used; b keeps 2 over 4; c exists
        // only in the dictionary.
        var merged = Assert.IsType<Dictionary<string, object?>>(TA.MergeAll(new { a = (int?)null, b = 2 }, new { a = 3, b = 4 }, new Dictionary<string, object?> { ["c"] = 5 }));
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 3, ["b"] = 2, ["c"] = 5 }, merged);
    }

    [Theory]
    [InlineData("Hello World", "hello_world")]
    [InlineData(null, "")]
    public void SafeAnalyticsKey_LowersAndJoinsBlanks(string? input, string expected) => Assert.Equal(expected, TA.SafeAnalyticsKey(input));

    /// <summary>
    /// While the level is looked up for the error, events raised on the same thread are dropped,
    /// but one from another thread passes. It arrives before some_error because the lookup runs
    /// before the error is sent.
    /// </summary>
    [Fact]
    public void ErrorEvent_DropsEventsOfTheLevelLookup_ButKeepsOtherThreads()
    {
        var (analytics, _) = StartServices(configReady: true);
        var levelInfo = new LevelProbe(() =>
        {
            TA.SystemEvent("raised_by_the_lookup");
            FrameworkTestScope.OnWorker(() => TA.SystemEvent("raised_on_a_worker"));
        });
        analytics.LevelInfo = levelInfo;
        analytics.LevelInfoGetter = () => levelInfo.Get();
        TA.ErrorEvent("some_error");

        Assert.Equal(["raised_on_a_worker", "some_error"], Names(analytics.Received));
    }

    [Fact]
    public void AnEventTheServiceRefuses_DoesNotLoseTheOthers()
    {
        TA.SystemEvent("first");
        TA.SystemEvent("refused");
        TA.SystemEvent("third");
        var (analytics, _) = StartServices(configReady: true);
        // Set before the fourth event, since that event is what sends the queued three to the
        // service.
        analytics.Refuse = "refused";
        TA.SystemEvent("fourth");
        Assert.Equal(["first", "third", "fourth"], Names(analytics.Received));
    }

    /// <summary>
    /// Stands in for a level lookup with side effects: the action runs on each read, before the
    /// level is returned.
    /// </summary>
    private sealed class LevelProbe(Action onRead)
    {
        public object Get()
        {
            onRead();
            return new { level_id = "1" };
        }
    }

    [Fact]
    public void EngineLogEvents_CarryTheRecordsMessageAndTrace()
    {
        // With an exception in the record, message chain and trace come from the exception; with
        // plain text, the trace is the record's LogStack.
        TA.Logs_EngineErrorOrException(new LogRecord { MsgOrException = Thrown(new Exception("a", new Exception("b"))) }, isException: true);
        TA.Logs_EngineErrorOrException(new LogRecord { MsgOrException = "plain", LogStack = "at X()" }, isException: false);
        TA.Logs_EngineWarning(new LogRecord { LogStack = "at Y()" });

        BeaconToPrep[] sent = TA.PeekEarlyBeacons();
        Assert.Equal(["logs_engine_error", "logs_engine_error", "logs_engine_warn"], Names(sent));
        Assert.All(sent, b => Assert.Equal(EventPriority.Low, b.Priority));
        var exception = (TA.EngineErrorData)sent[0].Data!;
        Assert.Equal(("engine_exception", "a >>> b", true), (exception.module, exception.msg, exception.is_exception));
        Assert.Contains(nameof(Thrown), exception.trace);
        var error = (TA.EngineErrorData)sent[1].Data!;
        Assert.Equal(("engine_error", "plain", "at X()"), (error.module, error.msg, error.trace));
        var warning = (TA.EngineWarningData)sent[2].Data!;
        Assert.Equal(("engine_warning", (string?)null, "at Y()", EventLevel.Warn), (warning.module, warning.msg, warning.trace, sent[2].Level));
    }

    /// <summary>
    /// Only the last event is checked, which proves that the three calls before it returned and
    /// that sending still works.
    /// </summary>
    [Fact]
    public void EventEntries_WithPayloadsThatCannotBeRead_NeverThrow()
    {
        TA.Logs_EngineErrorOrException(new LogRecord { MsgOrException = new Unprintable() }, isException: false);
        TA.Logs_EngineWarning(new LogRecord { MsgOrException = new Unprintable() });
        TA.Game_Interaction(new UnreadableStats(), "controller", "jump");
        TA.SystemEvent("after");
        Assert.Equal("after", TA.PeekEarlyBeacons()[^1].Name);
    }

    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    private sealed class UnreadableStats
    {
        public int Coins => throw new InvalidOperationException("no stats");
    }

    /// <summary>
    /// Throwing and catching fills in the stack trace, which a newly built exception lacks. The
    /// trace then contains this method's name, and tests search for it.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try { throw e; }
        catch (Exception caught) { return caught; }
    }

    private sealed class BrokenException : Exception
    {
        public override string Message => throw new InvalidOperationException("message broke");
        public override string? StackTrace => throw new InvalidOperationException("trace broke");
    }
}
