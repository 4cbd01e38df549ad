/*
 * Checks the logging extensions and the tags that code can attach to its own thread's log lines.
 * DebugLogWrapper pushes its tags to LogInterceptionService when created and takes them off when
 * disposed, so the scopes must close in reverse order. GetCurrentThreadFlags answers for the
 * calling thread and gives null when it has no tags.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class LoggingTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private LogInterceptionService StartLogInterception()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(LogInterceptionService));
        return (LogInterceptionService)loader.OrderedServices[0];
    }

    [Fact]
    public void Extensions_WriteOneLinePerCall_DebugAndTraceAtInfo_FormatsComposite()
    {
        object who = new();
        who.LogInfo("x");
        who.LogDebug("x");
        who.LogTrace("x");
        who.LogWarning("w");
        who.LogInfoFormat("{0}-{1:0.0}", "a", 1.25);
        who.LogErrorFormat("{0}", 3);
        TLog.LogErrorFormat(TLog.RegisterModule("Json"), "m{0}", 1);
        who.LogError(new InvalidOperationException("bad"));

        // Debug and trace lines land at Info, which makes three "x". The fourth text is built with
        // string.Format because its decimal sign depends on the current culture.
        Assert.Equal(["x", "x", "x", string.Format("{0}-{1:0.0}", "a", 1.25)], scope.Logs.Messages(LogLevel.Info));
        Assert.Equal(["w"], scope.Logs.Messages(LogLevel.Warning));
        string[] errors = scope.Logs.Messages(LogLevel.Error);
        Assert.Equal(["3", "m1"], errors[..2]);
        Assert.StartsWith("System.InvalidOperationException: bad", errors[2]);
        // A bad format string throws to the caller before a line is written, so "w" remains the
        // single warning.
        Assert.Throws<FormatException>(() => who.LogWarningFormat("{1}", "only one"));
        Assert.Single(scope.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void NestedScopes_TagTheCallingThreadsLines_AndUnwindInOrder()
    {
        LogInterceptionService logs = StartLogInterception();
        using (new DebugLogWrapper("dont_send_beacon"))
        {
            using (new DebugLogWrapper("dont_track_in_crashlytics_beacon"))
            {
                Assert.Equal(["dont_track_in_crashlytics_beacon", "dont_send_beacon"], logs.GetCurrentThreadFlags());
                // Starts as a filled list, so the null checked below must have come from the
                // worker thread.
                List<string>? onWorker = new() { "unset" };
                FrameworkTestScope.OnWorker(() => onWorker = logs.GetCurrentThreadFlags());
                Assert.Null(onWorker);
            }
            Assert.Equal(["dont_send_beacon"], logs.GetCurrentThreadFlags());
        }
        Assert.Null(logs.GetCurrentThreadFlags());
    }

    [Fact]
    public void Scope_WithEmptyTagsOrBeforeTheServiceIsSafe_PushesAndPopsNothing()
    {
        // Created before the service, this wrapper pushes nothing and must remember that.
        // Otherwise its Dispose, which runs once the service exists, would pop the "kept" entry of
        // someone else.
        var early = new DebugLogWrapper("dont_send_beacon");
        LogInterceptionService logs = StartLogInterception();
        logs.PushLoggingTags(["kept"]);
        early.Dispose();
        // A wrapper without tags pushes no entry, so it must not pop one either.
        using (new DebugLogWrapper()) { }
        Assert.Equal(["kept"], logs.GetCurrentThreadFlags());
    }

    [Fact]
    public void TagsOfSeveralEntries_ComeNewestFirst_EachOnce()
    {
        LogInterceptionService logs = StartLogInterception();
        logs.PushLoggingTags(["a", "b"]);
        logs.PushLoggingTags(["b", "c"]);
        // The newer entry gives b and c in its own order; the older one then adds just a, because
        // b is already listed.
        Assert.Equal(["b", "c", "a"], logs.GetCurrentThreadFlags());
    }
}
