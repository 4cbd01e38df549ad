/*
 * Runs the task extensions against a simulated host whose clock moves only when a test steps it,
 * so waits of many seconds finish in a few real moments. Each test builds a task, lets
 * Host.RunUntil or Host.Step advance frames until it ends, then checks its status, its result or
 * the simulated time. The scope field supplies the host, and disposing the test class disposes it.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public sealed class AsyncTaskExtensionsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    private Host Host => scope.Host;

    public void Dispose() => scope.Dispose();

    [Fact]
    public void WithTimeout_Zero_NeverTimesOut()
    {
        // A timeout of zero means no limit. The 30 simulated seconds need 1200 frames of 0.025, so
        // the cap of 1400 leaves room to finish.
        Task t = Host.Tasks.Delay(30f).WithTimeout(0f, "x");
        Host.RunUntil(t, maxFrames: 1400, dt: 0.025f);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.True(Host.Time.Time >= 30f);
    }

    [Fact]
    public void WithTimeout_FailsAfterTheTimeout_AndCancelsTheCallersSource()
    {
        var cts = new CancellationTokenSource();
        Task work = Host.Tasks.Delay(3f, token: cts.Token);
        Task t = work.WithTimeout(1f, "x", taskCancellationTokenSource: cts);
        Host.RunUntil(t);
        var e = Assert.IsType<TimeoutException>(t.Exception!.InnerException);
        Assert.Equal("Operation 'x' exceeded timeout: 00:00:01", e.Message);
        // The timeout is noticed on a frame, so the clock may pass 1 second by a little but stays
        // far from the 3 seconds of the work.
        Assert.InRange(Host.Time.Time, 1f, 1.05f);
        Assert.True(cts.IsCancellationRequested);
        // WaitHandle throws this only on a disposed source, so a timeout both cancels and disposes
        // the source handed in, and the caller must not use it afterwards.
        Assert.Throws<ObjectDisposedException>(() => cts.Token.WaitHandle);
    }

    /// <summary>
    /// The limit is rounded to whole milliseconds before it is printed: 0.4 ms becomes 0 and 1.5 ms
    /// becomes 2. TimeSpan prints no fraction when it is zero and seven digits otherwise.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "00:00:02.5000000")]
    [InlineData(0.0004f, "00:00:00")]
    [InlineData(0.0015f, "00:00:00.0020000")]
    public void WithTimeout_MessageShowsWholeMilliseconds(float seconds, string text)
    {
        Task t = Host.Tasks.Delay(10f).WithTimeout(seconds, "op");
        Host.RunUntil(t);
        Assert.Equal($"Operation 'op' exceeded timeout: {text}", t.Exception!.InnerException!.Message);
    }

    [Fact]
    public void WithTimeout_NoException_CompletesAtTheTimeout()
    {
        Task t = Host.Tasks.Delay(3f).WithTimeout(1f, "x", noException: true);
        Host.RunUntil(t);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.InRange(Host.Time.Time, 1f, 1.05f);
    }

    [Fact]
    public void WithTimeout_PassesTheTasksOwnFailure()
    {
        async Task Fails()
        {
            await Host.Tasks.Delay(0.5f);
            throw new InvalidOperationException("own");
        }
        Task t = Fails().WithTimeout(1f, "x");
        Host.RunUntil(t);
        Assert.Equal("own", Assert.IsType<InvalidOperationException>(t.Exception!.InnerException).Message);
    }

    [Fact]
    public void WithTimeout_CancelledTask_EndsPlainFormNormally_TypedFormCancelled()
    {
        var cts = new CancellationTokenSource();
        Task plain = Host.Tasks.Delay(3f, token: cts.Token).WithTimeout(1f, "x");
        // A cancelled typed task has no value to hand back, so it ends cancelled, while the plain
        // form just completes.
        Task<int> typed = Typed(cts.Token).WithTimeout(1f, "x");
        Host.Step(0.02f);
        cts.Cancel();
        Host.RunUntil(() => plain.IsCompleted && typed.IsCompleted);
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.True(typed.IsCanceled);
    }

    private async Task<int> Typed(CancellationToken token)
    {
        await Host.Tasks.Delay(3f, token: token);
        return 1;
    }

    [Fact]
    public void WithTimeoutTyped_ResultOrGetterValue()
    {
        Task<int> ok = Typed(default).WithTimeout(5f, "x");
        Task<int> fallback = Typed(default).WithTimeout(1f, "x", noExceptionReturnValueGetter: e => e is TimeoutException ? 42 : 0);
        // Waiting for ok, which takes 3 seconds, is enough: fallback already ended at its 1 second
        // limit.
        Host.RunUntil(ok);
        Assert.Equal(1, HostStepping.ResultOf(ok));
        Assert.Equal(42, HostStepping.ResultOf(fallback));
    }

    [Fact]
    public void WhenAll_Forms()
    {
        Assert.True(Array.Empty<Task<int>>().WhenAll().IsCompletedSuccessfully);
        Assert.Empty(HostStepping.ResultOf(Array.Empty<Task<int>>().WhenAll()));

        int started = 0;
        var gates = new List<TaskCompletionSource<int>>();
        Task<int[]> all = new[] { 1, 2, 3 }.WhenAll(i =>
        {
            started++;
            var tcs = new TaskCompletionSource<int>();
            gates.Add(tcs);
            return tcs.Task;
        });
        Assert.Equal(3, started);
        // The gates open last to first, yet the results must follow the source order.
        for (int i = 2; i >= 0; i--) gates[i].SetResult((i + 1) * 10);
        Assert.Equal([10, 20, 30], HostStepping.ResultOf(all));

        Task failing = new[] { 1, 2 }.WhenAll(i => i == 2 ? Task.FromException(new InvalidOperationException()) : Task.CompletedTask);
        Assert.True(failing.IsFaulted);
        Assert.Single(Task.CompletedTask.ToTaskList());
    }

    [Fact]
    public void CancelIfNotYet_CancelsOnlyFreshSources()
    {
        ((CancellationTokenSource?)null).CancelIfNotYet();
        var cts = new CancellationTokenSource();
        int callbacks = 0;
        cts.Token.Register(() => callbacks++);
        cts.CancelIfNotYet();
        cts.CancelIfNotYet();
        Assert.True(cts.IsCancellationRequested);
        Assert.Equal(1, callbacks);
    }
}
