using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread at the next
/// frame point. <see cref="Send"/> runs inline on the main thread; from another thread it waits for the main thread
/// to run the work, and fails at once when the host's loop has stopped (its host was disposed), since nothing would
/// ever run it.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly CancellationTokenSource stopped = new();
    private readonly Host host;

    internal MainThreadContext(Host host) => this.host = host;

    /// <summary>Longest wait of a <see cref="Send"/> from another thread: a main thread that reaches no frame point
    /// for that long is stuck, and the caller gets a time-out instead of hanging with it. Default 30 seconds.</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>True once the loop has stopped: posted work no longer runs.</summary>
    public bool IsStopped => stopped.IsCancellationRequested;

    /// <summary>Queues the work for the main thread's next frame point. Once the loop has stopped the work is dropped
    /// (an await resuming here never resumes): its host is gone, and no other host may run it.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (IsStopped) return;
        queue.Enqueue((d, state));
        // A post racing the stop is dropped with the rest.
        if (IsStopped) queue.Clear();
    }

    /// <exception cref="InvalidOperationException">The loop has stopped (before or during the wait).</exception>
    /// <exception cref="TimeoutException">The main thread did not run the work within <see cref="SendTimeout"/>.</exception>
    /// <exception cref="AggregateException">The work failed on the main thread.</exception>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (host.IsMainThread)
        {
            d(state);
            return;
        }
        if (IsStopped) throw LoopStopped();
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        try
        {
            if (!done.Wait(SendTimeout, stopped.Token))
                throw new TimeoutException($"The main thread did not run the sent work within {SendTimeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException) when (!done.IsSet)
        {
            throw LoopStopped();
        }
        catch (OperationCanceledException)
        {
            // The work ran just before the loop stopped.
        }
        if (error is not null) throw new AggregateException(error);
    }

    private static InvalidOperationException LoopStopped() =>
        new("The main thread's loop has stopped: work sent to it would never run");

    /// <summary>Marks the loop stopped, drops the work waiting for it and fails the sends waiting for it.</summary>
    internal void Stop()
    {
        stopped.Cancel();
        queue.Clear();
    }

    /// <summary>This same context: there is one per host.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Pending posted work items.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call; later posts wait for the next drain.</summary>
    internal void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var item))
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
