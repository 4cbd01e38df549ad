/*
 * Checks the service that takes the place of Log.Handler: it numbers and prefixes each line, keeps
 * a record of it, passes it to the handler it replaced and raises events. The constructor opens a
 * scope, whose Logs collect what is passed on, and then installs the service over it. Tests write
 * through the static Log and compare the lines written, the records kept and the events seen.
 * AnyThread events fire inside the log call; MainThread events for a worker's line wait for a
 * later Host.Step.
 */
using System.Text.RegularExpressions;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class LogInterceptionTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private readonly LogInterceptionService logs;

    public LogInterceptionTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(LogInterceptionService));
        logs = (LogInterceptionService)loader.OrderedServices[0];
    }

    public void Dispose()
    {
        // Some tests set this static to "production", which turns local logging off, so it must
        // not stay set for the next test.
        AppInfo.beacon_env = null;
        scope.Dispose();
    }

    private string[] Written(LogLevel level) => scope.Logs.Written(level);

    /// <summary>
    /// The clock stands at 2.5 s, printed as 02.5000s. The braces stay as they are because the text
    /// is not used as a format, and WT takes the place of the frame number on a worker.
    /// </summary>
    [Theory]
    [InlineData(false, @"^> 01 \[02\.5000s \d+\]  a \{0\} b$")]
    [InlineData(true, @"^> 01 \[02\.5000s WT\]  a \{0\} b$")]
    public void Line_IsNumberedAndPrefixed_TextUnformatted_FrameOrWorker(bool onWorker, string pattern)
    {
        scope.Clock.Advance(2.5);
        if (onWorker) FrameworkTestScope.OnWorker(() => Log.Info("a {0} b"));
        else Log.Info("a {0} b");

        Assert.Matches(new Regex(pattern), Assert.Single(Written(LogLevel.Info)));
        LogRecord record = Assert.Single(logs.GetAllRecords());
        Assert.Equal((1, "a {0} b", ""), (record.RecordNum, (string)record.MsgOrException!, record.LogStack));
        Assert.Equal(onWorker ? LogRecord.NonMainThreadFrame : scope.Host.Time.FrameCount, record.Frame);
    }

    /// <summary>
    /// 1.23456 is rounded to four decimals and padded to 01.2346. Frame -1 prints as a worker's,
    /// the Info level is named "Log", and the number -2 and the unknown time and frame each print
    /// as a question mark.
    /// </summary>
    [Fact]
    public void Record_TextForms_NameLevelsAndUnknowns()
    {
        var record = new LogRecord { RecordNum = 7, Time = 1.23456f, Frame = -1, Level = LogLevel.Info, MsgOrException = "m" };
        Assert.Equal("07 [01.2346s WT]  m", record.ToString());
        Assert.Equal("level: Log, record #07, game time: 01.2346s, frame: Worker Thread:\n", record.LongPrefix());
        var unknown = new LogRecord { RecordNum = -2, Time = LogRecord.UnknownTime, Frame = LogRecord.UnknownFrame };
        Assert.Equal("? [? ?] ", unknown.ShortPrefix());
    }

    [Fact]
    public void Cache_KeepsTheNewestThousand_CountsErrorsAndWarnings_NotAsserts()
    {
        for (int i = 0; i < 1001; i++) Log.Info("line " + i);
        Log.Warning("w");
        Log.Error("e");
        Log.Exception(new InvalidOperationException("x"));
        Log.Assert(false, "a");

        List<LogRecord> records = logs.GetAllRecords();
        Assert.Equal(1000, records.Count);
        // 1001 lines and four more make 1005 records, so the oldest five are gone and numbers 6 to
        // 1005 remain.
        Assert.Equal(6, records[0].RecordNum);
        Assert.Equal(Enumerable.Range(6, 1000), records.Select(r => r.RecordNum));
        // The error count takes in both the error and the exception; the failed assert counts as
        // neither error nor warning.
        Assert.Equal((1, 2), (logs.WarnCount, logs.ErrorCount));
        Assert.Null(records.Single(r => r.Level == LogLevel.Exception).LogStack);
        Assert.Contains(nameof(Cache_KeepsTheNewestThousand_CountsErrorsAndWarnings_NotAsserts),
            records.Single(r => r.Level == LogLevel.Warning).LogStack);
    }

    [Fact]
    public void Events_FireOnTheLoggingThreadThenOnTheMainThread_ByLevel_SkippingUntaggedAndFailures()
    {
        scope.Host.Step(0.02f);
        var seen = new List<string>();
        void Add(string what, LogRecord r)
        {
            // Handlers run on the worker and on the main thread, so the shared list is locked.
            lock (seen) seen.Add(what + ":" + r.MsgOrException + (ThreadUtils.IsMainThread() ? "@main" : "@worker"));
        }
        // Added first on purpose: its exception must not keep the handlers after it from being
        // called.
        logs.OnRecordOrExceptionAnyThread += _ => throw new InvalidOperationException("first handler fails");
        logs.OnRecordOrExceptionAnyThread += r => Add("any", r);
        logs.OnWarningRecordAnyThread += r => Add("anyWarn", r);
        logs.OnErrorRecordOrExceptionAnyThread += r => Add("anyErr", r);
        logs.OnRecordOrExceptionMainThread += r => Add("main", r);
        logs.OnWarningRecordMainThread += r => Add("mainWarn", r);
        logs.OnErrorRecordOrExceptionMainThread += r => Add("mainErr", r);

        FrameworkTestScope.OnWorker(() => Log.Warning("w"));
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents)) Log.Error("quiet");
        // No frame has run since the worker logged, so only the AnyThread events are there, and
        // the wrapped error has fired none.
        Assert.Equal(["any:w@worker", "anyWarn:w@worker"], seen);
        scope.Host.Step(0.02f);
        // Logged on the main thread, so its main event fires at once without another step, and an
        // assert raises neither the warning nor the error event.
        Log.Assert(false, "a");

        Assert.Equal(["any:w@worker", "anyWarn:w@worker", "main:w@main", "mainWarn:w@main", "any:a@main", "main:a@main"], seen);
        // The wrapped error fired no event but is kept in the cache like the others.
        Assert.Equal(["w", "quiet", "a"], logs.GetAllRecords().Skip(1).Select(r => r.MsgOrException));
    }

    [Fact]
    public void Storm_FromAWorker_KeepsTheNewestThousandForTheMainThread_AndWarnsOnceWithTheCount()
    {
        // Needs no lock, as the handler that fills it runs only on the main thread.
        var delivered = new List<object?>();
        scope.Host.Step(0.02f);
        logs.OnRecordOrExceptionMainThread += r => delivered.Add(r.MsgOrException);
        FrameworkTestScope.OnWorker(() =>
        {
            for (int i = 0; i < 1500; i++) Log.Info("storm " + i);
        });
        scope.Host.Step(0.02f);
        scope.Host.Step(0.02f);

        // Of 1500 waiting records the oldest 500 are dropped, so delivery begins with "storm 500".
        // The count is exactly 1000, so the warning about the loss is not delivered along with
        // them.
        Assert.Equal(1000, delivered.Count);
        Assert.Equal("storm 500", delivered[0]);
        Assert.Contains(Written(LogLevel.Warning), w => w.EndsWith("Dropped 500 log records that were waiting for the main thread"));
    }

    [Fact]
    public void LocalLoggingOff_WritesNothing_NumbersNothing_StillFiresEvents()
    {
        AppInfo.beacon_env = "production";
        scope.Logs.Clear();
        LogRecord? warned = null;
        logs.OnWarningRecordMainThread += r => warned = r;
        Log.Warning("w");

        Assert.Empty(scope.Logs.Lines);
        Assert.Empty(logs.GetAllRecords());
        // With local logging off the handlers still get the record, but it carries -1 in place of
        // a number and adds nothing to the cache or the counts.
        Assert.Equal(-1, warned!.RecordNum);
        Assert.Equal(0, logs.WarnCount);
    }

    private sealed class EditorDevice : Engine.Platform.DeviceInfo
    {
        public override Engine.Platform.RuntimePlatform Platform => Engine.Platform.RuntimePlatform.Editor;
    }

    [Fact]
    public void InTheEditor_LocalLoggingIsOn_EvenInProduction()
    {
        using var editor = new FrameworkTestScope(options: new HostOptions { Device = new EditorDevice() });
        AppInfo.beacon_env = "production";
        Assert.True(LogInterceptionService.LocalLoggingEnabled);
    }

    [Fact]
    public void Recursion_TwoLevelsProcessed_ThirdWarnsOnce_DeeperDropped()
    {
        int depth = 0;
        logs.OnRecordOrExceptionAnyThread += _ =>
        {
            // Would nest five deep if nothing stopped it. "top" and "nested 1" are written, and
            // "nested 2", the third level, gives the warning in its place. The limit of 5 also
            // ends the recursion should the service fail to.
            if (depth++ < 5) Log.Info("nested " + depth);
        };
        scope.Logs.Clear();
        Log.Info("top");

        // The frame number has no meaning for this test, so it is replaced by 0 before comparing.
        Assert.Equal(["> 01 [00.0000s 0]  top", "> 02 [00.0000s 0]  nested 1"],
            Written(LogLevel.Info).Select(l => Regex.Replace(l, @"s \d+\]", "s 0]")));
        Assert.Equal(["Recursive logging detected"], Written(LogLevel.Warning));
    }

    [Fact]
    public void Text_WithBracesNewlinesNullOrAMegabyte_PassesUnchanged()
    {
        // 1 << 20 is 1,048,576 characters, which must come through without being cut.
        string big = new('x', 1 << 20);
        Log.Info("{ {0} }\nnext");
        Log.Info(null);
        Log.Info(big);
        string[] lines = Written(LogLevel.Info);
        Assert.EndsWith("]  { {0} }\nnext", lines[0]);
        Assert.EndsWith("]  Null", lines[1]);
        Assert.EndsWith("]  " + big, lines[2]);
    }

    [Fact]
    public void FailingWrappedHandler_GetsEachLineOnce_BareBonePathSwallows()
    {
        var recorded = new List<string>();
        // The order matters: the first service gives the old handler back, the throwing one is
        // set, and the registry is cleared, so that the new service wraps the throwing handler.
        Destroy();
        Log.Handler = new ThrowingHandler(recorded);
        TServices.ResetForTests();
        var again = (LogInterceptionService)ServicesScene.Create(null, typeof(LogInterceptionService)).OrderedServices[0];
        // Drops what was logged while the service was created, so that just the two calls below
        // are compared.
        recorded.Clear();

        Log.Info("line");
        Log.Exception(new InvalidOperationException("x"));
        // The handler notes each call before it throws, so a second attempt at a line would show
        // here twice. Both records are kept although writing them failed.
        Assert.Equal(["> 01", "Exception"], recorded.Select(r => r.Length >= 4 && r.StartsWith('>') ? r[..4] : r));
        Assert.Equal(2, again.GetAllRecords().Count);
        // Passes if the call returns, even though the exception can't give its own text.
        LogInterceptionService.BareBoneException(new ToStringThrows());
    }

    [Fact]
    public void SecondInstall_LogsTheErrorAndKeepsTheFirst_DestroyRestores()
    {
        ILogHandler first = Log.Handler;
        var second = new GameObject("again").AddComponent<LogInterceptionService>();
        second.CallPreInit();

        Assert.Same(first, Log.Handler);
        Assert.EndsWith("Attempting to set a log interceptor when it is already set", Assert.Single(Written(LogLevel.Error)));
        Destroy();
        // Destroying the first service puts back the handler it had wrapped, which the refused
        // second one has not disturbed.
        Assert.Same(scope.Logs, Log.Handler);
    }

    private void Destroy()
    {
        EngineObject.DestroyImmediate(logs.GameObject);
    }

    /// <summary>
    /// Notes the call and then fails, so a test can count the attempts. An exception is noted by a
    /// fixed word, as its text is of no interest.
    /// </summary>
    private sealed class ThrowingHandler(List<string> recorded) : ILogHandler
    {
        public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
        {
            recorded.Add(level == LogLevel.Exception ? "Exception" : message);
            throw new IOException("device log full");
        }
    }

    private sealed class ToStringThrows : Exception
    {
        public override string Message => throw new InvalidOperationException("no message");
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
