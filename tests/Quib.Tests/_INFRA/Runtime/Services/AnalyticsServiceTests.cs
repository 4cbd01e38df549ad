/*
 * Drives the analytics service on a headless host and checks which events it lets through, with
 * what data and which local log lines. Each test builds an AnalyticsWorld, raises events through
 * TA or calls a service directly, and reads the outcome with Named, Records and Lines. Frames
 * matter: before the first step an event is prepared at once, while after it a raw event waits for
 * the next step. That is why some tests step the host before they assert and others never step it.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    [Fact]
    public void WarningsAndErrorsOfOneName_PassOnlyAHundredPerRun_EvenFromTwoThreads_WhileInfoEventsAreNotCounted()
    {
        using var w = new AnalyticsWorld();
        w.Host.Step(0.02f);
        // Each thread sends 60, below the limit on its own, but together they make 120. Exactly
        // 100 can pass only if both threads share one count and none of its updates is lost.
        var threads = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 60; i++) TA.WarningEvent("too_many");
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();
        // One round more than the limit: the error event loses its 101st, while the info event
        // keeps all 101.
        for (int i = 0; i < 101; i++)
        {
            TA.SystemEvent("chatty");
            TA.ErrorEvent("broken", EventType.SystemEvent);
        }
        // The count is kept by name, so a new warning still passes after "too_many" has used up
        // its hundred.
        TA.WarningEvent("other");
        w.Host.Step(0.02f);

        Assert.Equal(100, w.Named("too_many").Length);
        Assert.Equal(100, w.Named("broken").Length);
        Assert.Equal(101, w.Named("chatty").Length);
        Assert.Single(w.Named("other"));
    }

    [Fact]
    public void EngineRecords_TheFirstThirtyOfEachKindBecomeEvents_TheThirtyFirstWritesTheStopLine_LaterOnesNothing()
    {
        using var w = new AnalyticsWorld();
        LogInterceptionService logs = TServices.Get<LogInterceptionService>();
        // The flagged record must neither become an event nor use up a place. If it took one of
        // the thirty, w30 would not get through.
        var tagged = new LogRecord { Level = LogLevel.Warning, MsgOrException = "quiet", Flags = [DebugLogWrapper.DontSendBeacon] };
        logs.FireRecordEvents(tagged);
        // Rounds 1 to 30 become events, round 31 writes the stop line and round 32 shows that the
        // line is not repeated.
        for (int i = 1; i <= 32; i++)
        {
            logs.FireRecordEvents(new LogRecord { Level = LogLevel.Warning, MsgOrException = "w" + i });
            // Errors and exceptions alternate but share one count of thirty. Round 2 is an
            // exception, so errors[1] is the one that must carry is_exception.
            logs.FireRecordEvents(new LogRecord { Level = i % 2 == 0 ? LogLevel.Exception : LogLevel.Error, MsgOrException = "e" + i });
        }
        w.Host.Step(0.02f);

        BeaconIndividuals[] warnings = w.Named("logs_engine_warn");
        Assert.Equal(30, warnings.Length);
        Assert.Equal("w1", ((TA.EngineWarningData)warnings[0].data!).msg);
        Assert.Equal("w30", ((TA.EngineWarningData)warnings[^1].data!).msg);
        BeaconIndividuals[] errors = w.Named("logs_engine_error");
        Assert.Equal(30, errors.Length);
        Assert.True(((TA.EngineErrorData)errors[1].data!).is_exception);
        // Both stop lines are written at warning level, the one for errors too.
        Assert.Equal(["Stopped logging warning log records after the 30'th...", "Stopped logging error log records after the 30'th..."],
            w.Lines(LogLevel.Warning).Where(l => l.StartsWith("Stopped", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(5.0f, 0)]
    [InlineData(5.03125f, 1)]
    public void KeepAlive_GoesOutOnlyAfterAFirstEvent_WhenMoreThanFiveSecondsPassedWithoutAny(float quiet, int expected)
    {
        using var w = new AnalyticsWorld();
        w.Config.beacon_keep_alive = true;
        // Before the run's first event nothing keeps the run alive, however long it is quiet.
        // Steps of whole binary fractions keep the clock exact.
        w.Clock.Advance(60);
        w.Host.Step(0.25f);
        Assert.Empty(w.Named("keep_alive"));

        TA.GameEvent("last_word");
        float sent = TimeUtils.RealtimeSinceStartup;
        // The clock moves in two parts, here and in the step below. For 5.03125 that is 5.015625
        // plus 0.015625, so the service first looks when the whole quiet time has passed. Exactly
        // 5 seconds is not yet enough.
        w.Clock.Advance(quiet - 0.015625f);
        w.Host.Step(0.015625f);
        Assert.Equal(sent + quiet, TimeUtils.RealtimeSinceStartup);
        // A step of zero length prepares the keep-alive event without adding to the quiet time
        // under test.
        w.Host.Step(0f);
        Assert.Equal(expected, w.Named("keep_alive").Length);
    }

    private sealed class Phone : FixedDevice
    {
        public override Engine.Platform.RuntimePlatform Platform => Engine.Platform.RuntimePlatform.Phone;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheBackKey_IsAnOsInteraction_OnPhonesOnly(bool phone, int expected)
    {
        // Without a device the world uses a plain FixedDevice, so the platform is the only
        // difference between the two cases.
        using var w = new AnalyticsWorld(device: phone ? new Phone() : null);
        w.Host.Step(0.02f);
        ((ScriptedInput)w.Host.Input.Source!).Press(Key.Escape);
        // Two frames leave room for the key to be read in one and its event to be prepared in the
        // next.
        w.Host.StepFrames(2, 0.02f);

        BeaconIndividuals[] backs = w.Named("player_interaction");
        Assert.Equal(expected, backs.Length);
        if (phone) Assert.Equal(("os", "back"), (((InteractionData)backs[0].data!).area, ((InteractionData)backs[0].data!).intent));
    }

    [Fact]
    public void LastAppVersion_IsStoredSilentlyOnTheFirstRun_AndALaterRunWithAnotherVersionSendsOneUpdate()
    {
        using var w = new AnalyticsWorld(appVersion: "1.0.0");
        w.Host.Step(0.02f);
        Assert.Empty(w.Named("app_update"));
        Assert.Equal("1.0.0", w.Analytics.LastAppVersionState!.Value);

        // Restart reopens the same data folder, so this run finds "1.0.0" stored and has nothing
        // to report. It also clears the records, so the check below sees this run alone.
        w.Restart("1.0.0");
        w.Host.Step(0.02f);
        Assert.Empty(w.Named("app_update"));

        w.Restart("1.1.0");
        w.Host.StepFrames(3, 0.02f);
        BeaconIndividuals update = Assert.Single(w.Named("app_update"));
        // The old version comes first, then the new one.
        Assert.Equal(new TA.AppUpdateData("1.0.0", "1.1.0"), update.data);
        Assert.Equal("1.1.0", w.Analytics.LastAppVersionState!.Value);
    }

    [Fact]
    public void FailedSends_AreReportedOnceAsPastBeaconErrors_ExceptAFailedExceptionReport()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.MarkBeaconSendError("level_won", new InvalidOperationException("lost"));
        // A failed exception report is left out, or one failing report could give rise to the next
        // without end.
        w.Analytics.MarkBeaconSendError(TA.logs_exception_error, new InvalidOperationException("report lost"));

        TA.SystemEvent("next_one");
        // The first event after the failure brings the report along; the second shows that it is
        // not sent again.
        TA.SystemEvent("and_another");

        BeaconIndividuals report = Assert.Single(w.Records, r => r.event_name == TA.logs_exception_error);
        var data = (TA.ReportData)report.data!;
        Assert.Equal("past_beacon_error", data.module);
        Assert.Contains("lost", data.msg);
        Assert.Equal("level_won", data.extra!.ObjToDictionary()!["event_name"]);
    }

    [Fact]
    public void AnEventLeftAtAppExit_IsPreparedAsAnExitFlush()
    {
        using var w = new AnalyticsWorld();
        ConfigService.EarlyBeaconFlushOnExitState.Value = true;
        w.Host.Step(0.02f);
        TA.SystemEvent("late");
        // The first frame has passed, so the event is still raw here. Nothing but the exit actions
        // below can prepare it, as no further frame is stepped.
        Assert.Empty(w.Named("late"));

        TServices.Get<SessionService>().RunLeavingAppActions();

        Assert.Equal("exit_flush", Assert.Single(w.Named("late")).meta["beacon_type"]);
    }

    [Fact]
    public void EachEvent_WritesOneLocalLogLine_ByLevel_AndAStatePropertyInTheData_IsReported()
    {
        using var w = new AnalyticsWorld();
        // Start-up lines are dropped, so that each Assert.Single below counts only what these four
        // calls write.
        w.Scope.Logs.Clear();
        TA.SystemEvent("plain");
        TA.KeepAlive();
        TA.WarningEvent("careful", new { why = "because" });
        // The property itself is passed instead of its Value, which must bring a "ta_error" report
        // naming the event.
        TA.SystemEvent("leaky", new { prop = w.Analytics.LastAppVersionState });

        int plain = w.Named("plain")[0].event_num;
        Assert.Equal($"[beacon #{plain}] plain", Assert.Single(w.Lines(LogLevel.Debug), l => l.Contains("] plain")));
        // The three events are numbered in the order of the calls. A keep-alive takes a number
        // like the others, but its line is marked with "!".
        Assert.Equal($"[!beacon #{plain + 1}] keep_alive", Assert.Single(w.Lines(LogLevel.Debug), l => l.Contains("keep_alive")));
        Assert.Equal($"[beacon #{plain + 2}] careful  |  \n\n{{\n  \"why\": \"because\"\n}}",
            Assert.Single(w.Lines(LogLevel.Warning), l => l.Contains("careful")));
        BeaconIndividuals report = Assert.Single(w.Named("ta_error"));
        Assert.Equal("BEACON DATA for [leaky] contains StatePropBase without .Value accessor", ((TA.ReportData)report.data!).msg);
    }

    [Fact]
    public void APayloadThatCannotBeWritten_LosesItsLogLineText_NotTheEvent_AndTheCallerGoesOn()
    {
        using var w = new AnalyticsWorld();
        var loop = new Dictionary<string, object?>();
        // A dictionary that contains itself has no finite JSON form.
        loop["self"] = loop;

        TA.SystemEvent("throws", new Throwing());
        TA.SystemEvent("loops", loop);

        Assert.Single(w.Named("throws"));
        Assert.Single(w.Named("loops"));
        Assert.Equal(2, w.Lines(LogLevel.Error).Count(l => l.StartsWith("Failed to serialize beacon data: ", StringComparison.Ordinal)));
        // The text falls back to an empty object, so the line still names the event.
        Assert.Contains(w.Lines(LogLevel.Debug), l => l.EndsWith("] throws  |  \n\n{}", StringComparison.Ordinal));
    }

    private sealed class Throwing
    {
        /// <summary>
        /// Creating the payload succeeds; it fails only when something reads the property, as the
        /// serializer does.
        /// </summary>
        public int Value => throw new InvalidOperationException("no value");
    }

    [Fact]
    public void LevelData_RunsItsHandlersOnTheMainThreadOnly_AndOffItAnswersWithTheLastMainThreadCopy()
    {
        using var w = new AnalyticsWorld();
        var threads = new List<bool>();
        int level = 1;
        w.Analytics.LevelDataNeeded += info =>
        {
            threads.Add(ThreadUtils.IsMainThread());
            info.LevelId = "L" + level;
        };
        // The failing handler must not cost the caller the level id that the first one set. Its
        // exception is reported as an event instead.
        w.Analytics.LevelDataNeeded += _ => throw new InvalidOperationException("handler broke");

        LevelDataInfo? before = null;
        // No main-thread call has been made yet, so there is no copy to answer with and the worker
        // gets null.
        FrameworkTestScope.OnWorker(() => before = w.Analytics.InvokeLevelDataNeeded());
        LevelDataInfo main = w.Analytics.InvokeLevelDataNeeded()!;
        // The level changes after the main-thread call. A worker that ran the handler would get
        // "L2", so "L1" proves that it got the stored copy.
        level = 2;
        LevelDataInfo? off = null;
        FrameworkTestScope.OnWorker(() => off = w.Analytics.InvokeLevelDataNeeded());

        Assert.Null(before);
        Assert.Equal("L1", main.LevelId);
        Assert.Equal("L1", off!.LevelId);
        // The worker holds an object of its own, so what it writes there does not reach the main
        // thread's result.
        Assert.NotSame(main, off);
        Assert.Equal([true], threads);
        Assert.Contains(w.Records, r => r.event_name == TA.logs_exception_error && ((TA.ReportData)r.data!).msg.Contains("handler broke"));
    }
}
