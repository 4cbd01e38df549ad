using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Awaitable frame work on .NET tasks. Awaits resume on the main thread at the chosen <see cref="FramePoint"/>
/// (the next occurrence after the await). Other members are safe from any thread unless noted.
/// </summary>
public sealed class FrameTasks
{
    private readonly Host host;
    private readonly List<Waiter>[] queues = [new(), new(), new(), new()];
    private readonly List<Waiter>[] running = [new(), new(), new(), new()];
    private readonly List<Waiter> cancelled = new();
    private readonly object gate = new();

    /// <summary>A parked continuation: its token, and the first frame it may run in.</summary>
    internal readonly record struct Waiter(Action Continuation, CancellationToken Token, int NotBeforeFrame);

    internal FrameTasks(Host host) => this.host = host;

    /// <summary>Resumes at the next occurrence of the point (next frame if awaited at that point).</summary>
    public FrameAwaitable Yield(FramePoint point = FramePoint.Update, CancellationToken token = default) => new(this, point, token, 0);

    /// <summary>Resumes at the next physics step.</summary>
    public FrameAwaitable NextFixedUpdate(CancellationToken token = default) => Yield(FramePoint.FixedUpdate, token);

    /// <summary>Resumes after the next frame's Update callbacks.</summary>
    public FrameAwaitable NextFrame(CancellationToken token = default) => new(this, FramePoint.Update, token, host.Time.FrameCount + 1);

    /// <summary>Continues on the main thread: at once when already there, else at the next frame point.</summary>
    public MainThreadAwaitable SwitchToMainThread() => new(host);

    /// <summary>Continues on a thread-pool thread.</summary>
    public ThreadPoolAwaitable SwitchToThreadPool() => default;

    /// <summary>Waits <paramref name="seconds"/> on the chosen clock, checking at the chosen point; 0 or less
    /// completes at once.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    public async Task Delay(float seconds, DelayKind kind = DelayKind.Scaled, FramePoint point = FramePoint.Update, CancellationToken token = default)
    {
        double end = Now(kind) + seconds;
        while (Now(kind) < end)
        {
            token.ThrowIfCancellationRequested();
            await Yield(point, token);
        }
        token.ThrowIfCancellationRequested();
    }

    /// <summary>Resumes at the chosen point of the frame <paramref name="frames"/> frames after the current one
    /// (0 or less: at once).</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    public async Task DelayFrames(int frames, FramePoint point = FramePoint.Update, CancellationToken token = default)
    {
        int target = host.Time.FrameCount + frames;
        while (host.Time.FrameCount < target) await new FrameAwaitable(this, point, token, target);
    }

    /// <summary>Completes at the first point where the condition holds (checked at once on the caller's thread, then
    /// at each point on the main thread).</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled before the condition held.</exception>
    public async Task WaitUntil(Func<bool> condition, FramePoint point = FramePoint.Update, CancellationToken token = default)
    {
        while (!condition())
        {
            token.ThrowIfCancellationRequested();
            await Yield(point, token);
        }
    }

    private double Now(DelayKind kind) => kind switch
    {
        DelayKind.Scaled => host.Time.Time,
        _ => host.Time.UnscaledTime,
    };

    internal void Enqueue(FramePoint point, in Waiter waiter)
    {
        lock (gate) queues[(int)point].Add(waiter);
    }

    /// <summary>Runs the continuations queued for the point before this call (main thread).</summary>
    internal void Run(FramePoint point)
    {
        host.MainContext.Drain();
        // Physics steps stop with the time scale at 0: what waits for them and was cancelled ends here, every frame.
        if (point == FramePoint.Update) RunCancelled(FramePoint.FixedUpdate);
        List<Waiter> q = queues[(int)point];
        List<Waiter> r = running[(int)point];
        lock (gate)
        {
            if (q.Count == 0) return;
            queues[(int)point] = r;
            running[(int)point] = q;
        }
        int frame = host.Time.FrameCount;
        foreach (Waiter w in q)
        {
            if (w.NotBeforeFrame > frame && !w.Token.IsCancellationRequested)
            {
                Enqueue(point, w);
                continue;
            }
            Resume(w);
        }
        q.Clear();
    }

    private void RunCancelled(FramePoint point)
    {
        lock (gate)
        {
            List<Waiter> q = queues[(int)point];
            int kept = 0;
            for (int i = 0; i < q.Count; i++)
            {
                if (q[i].Token.IsCancellationRequested) cancelled.Add(q[i]);
                else q[kept++] = q[i];
            }
            if (cancelled.Count == 0) return;
            q.RemoveRange(kept, q.Count - kept);
        }
        foreach (Waiter w in cancelled) Resume(w);
        cancelled.Clear();
    }

    private static void Resume(in Waiter w)
    {
        try { w.Continuation(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal int PendingCount
    {
        get { lock (gate) return queues.Sum(q => q.Count); }
    }
}

/// <summary>Awaiter that resumes at a frame point, on the main thread. Awaiting it from any thread is safe.</summary>
public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    private readonly FrameTasks? tasks;
    private readonly FramePoint point;
    private readonly CancellationToken token;
    private readonly int notBeforeFrame;

    internal FrameAwaitable(FrameTasks tasks, FramePoint point, CancellationToken token, int notBeforeFrame)
    {
        this.tasks = tasks;
        this.point = point;
        this.token = token;
        this.notBeforeFrame = notBeforeFrame;
    }

    /// <summary>The awaiter itself (what <c>await</c> asks for).</summary>
    public FrameAwaitable GetAwaiter() => this;
    /// <summary>True only when the token is already cancelled: the await then ends at once.</summary>
    public bool IsCompleted => token.IsCancellationRequested;
    /// <summary>Ends the await.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    public void GetResult() => token.ThrowIfCancellationRequested();
    /// <summary>Parks <paramref name="continuation"/> until the frame point (a cancelled token releases it at the
    /// next point reached).</summary>
    /// <exception cref="NullReferenceException">The awaitable is a default value, made without frame tasks.</exception>
    public void OnCompleted(Action continuation) => tasks!.Enqueue(point, new FrameTasks.Waiter(continuation, token, notBeforeFrame));
    /// <summary>As <see cref="OnCompleted"/>.</summary>
    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}

/// <summary>Awaiter that moves to the main thread of <c>host</c>. Awaiting it from any thread is safe.</summary>
public readonly struct MainThreadAwaitable(Host host) : ICriticalNotifyCompletion
{
    /// <summary>The awaiter itself (what <c>await</c> asks for).</summary>
    public MainThreadAwaitable GetAwaiter() => this;
    /// <summary>True on the host's main thread: the await goes on at once.</summary>
    public bool IsCompleted => host.IsMainThread;
    /// <summary>Ends the await; never throws.</summary>
    public void GetResult() { }
    /// <summary>Posts <paramref name="continuation"/> to the main thread's context (dropped once the host's loop has
    /// stopped).</summary>
    public void OnCompleted(Action continuation) => host.MainContext.Post(static s => ((Action)s!)(), continuation);
    /// <summary>As <see cref="OnCompleted"/>.</summary>
    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}

/// <summary>Awaiter that moves to a thread-pool thread, always (also when already on one). Safe from any thread.</summary>
public readonly struct ThreadPoolAwaitable : ICriticalNotifyCompletion
{
    /// <summary>The awaiter itself (what <c>await</c> asks for).</summary>
    public ThreadPoolAwaitable GetAwaiter() => this;
    /// <summary>Always false: the await always moves.</summary>
    public bool IsCompleted => false;
    /// <summary>Ends the await; never throws.</summary>
    public void GetResult() { }
    /// <summary>Queues <paramref name="continuation"/> to the thread pool, with the execution context.</summary>
    public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static c => c(), continuation, false);
    /// <summary>Queues <paramref name="continuation"/> to the thread pool without the execution context.</summary>
    public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, false);
}
