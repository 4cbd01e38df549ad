using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Runs asynchronous jobs by ascending priority number, first in first out within one number, with at most
/// <see cref="Concurrency"/> of them active at once. Priority 0, calls made off the main thread and a limit of 0
/// bypass the queue and run at once (still counted as active). The queues and the start signal are main-thread
/// data: a queued job that ends on another thread hands its signal back to the main thread. The end of any active
/// work (queued, bypassing or externally marked) and a change of the limit make a start attempt, and an attempt
/// starts every queued job the limit allows, so a queued job never waits while a slot is free.
/// </summary>
public class PrioritizedAsyncDispatcher
{
    private int _activeTasksCount;
    private readonly SortedDictionary<int, Queue<Func<Task>>> _priorityToTasks = new();
    private TaskCompletionSource _tryStartNextTaskAutoResetEvent = new();
    private int concurrency;

    /// <summary>Creates the dispatcher and starts its dispatch loop (failures of the loop are reported).</summary>
    public PrioritizedAsyncDispatcher(int concurrency)
    {
        this.concurrency = concurrency;
        Async.Wrap(SpawnLoop());
    }

    /// <summary>The limit of active jobs; 0 lets every job run at once. Any thread; a change makes a start attempt,
    /// so jobs queued under a lower limit start as soon as the new one allows.</summary>
    public int Concurrency
    {
        get => Volatile.Read(ref concurrency);
        set
        {
            if (Interlocked.Exchange(ref concurrency, value) != value) SignalOnMainThread();
        }
    }

    /// <summary>Jobs started through the dispatcher that have not ended, plus external marks.</summary>
    internal int ActiveTasksCount => Volatile.Read(ref _activeTasksCount);

    /// <summary>
    /// Runs the job now (bypass) or queues it under <paramref name="priority"/>; the returned task ends with the
    /// job's outcome: success, the same failure, or a cancellation.
    /// </summary>
    public Task EnqueueAndWait(Func<Task> task, int priority)
    {
        if (Bypasses(priority)) return WrapWithCounter(task, signalAtEnd: true)();
        Func<Task> wrapped = WrapWithCounter(task, signalAtEnd: false);
        var waiter = new TaskCompletionSource();
        QueueOf(priority).Enqueue(async () =>
        {
            try
            {
                await wrapped().Inline();
                waiter.TrySetResult();
            }
            catch (OperationCanceledException e)
            {
                waiter.TrySetCanceled(e.CancellationToken);
            }
            catch (Exception e)
            {
                waiter.TrySetException(e);
            }
        });
        Signal();
        return waiter.Task;
    }

    /// <summary>As <see cref="EnqueueAndWait"/> without waiting; the job's failure is reported.</summary>
    public void Enqueue(Func<Task> task, int priority)
    {
        if (Bypasses(priority))
        {
            Async.Wrap(WrapWithCounter(task, signalAtEnd: true)());
            return;
        }
        QueueOf(priority).Enqueue(WrapWithCounter(task, signalAtEnd: false));
        Signal();
    }

    /// <summary>Counts work outside the dispatcher against the limit. Any thread.</summary>
    public void MarkExternalActiveTaskStarted() => Interlocked.Increment(ref _activeTasksCount);

    /// <summary>Ends a mark of <see cref="MarkExternalActiveTaskStarted"/>; the freed slot goes to a queued job. Any
    /// thread.</summary>
    public void MarkExternalActiveTaskEnded()
    {
        Interlocked.Decrement(ref _activeTasksCount);
        SignalOnMainThread();
    }

    private bool Bypasses(int priority) => priority == 0 || Concurrency == 0 || !ThreadUtils.IsMainThread();

    private Queue<Func<Task>> QueueOf(int priority)
    {
        if (!_priorityToTasks.TryGetValue(priority, out Queue<Func<Task>>? queue))
            _priorityToTasks[priority] = queue = new Queue<Func<Task>>();
        return queue;
    }

    private void Signal() => _tryStartNextTaskAutoResetEvent.TrySetResult();

    /// <summary>Wakes the loop from any thread; the attempt runs on the main thread, which owns the queues.</summary>
    private void SignalOnMainThread()
    {
        if (ThreadUtils.IsMainThread()) Signal();
        else Host.Current?.MainContext.Post(static d => ((PrioritizedAsyncDispatcher)d!).Signal(), this);
    }

    // Queued jobs signal from their start attempt, after their waiter has heard the outcome; work outside the queue
    // signals itself, since nothing else would hand its slot on.
    private Func<Task> WrapWithCounter(Func<Task> task, bool signalAtEnd) => async () =>
    {
        Interlocked.Increment(ref _activeTasksCount);
        try
        {
            await task().Inline();
        }
        finally
        {
            Interlocked.Decrement(ref _activeTasksCount);
            if (signalAtEnd) SignalOnMainThread();
        }
    };

    private async Task SpawnLoop()
    {
        if (Host.Current is not null) await ThreadUtils.SwitchToMainThread();
        while (true)
        {
            // The wake runs inside the call that completed the signal; each wake makes exactly one attempt.
            await _tryStartNextTaskAutoResetEvent.Task.Inline();
            _tryStartNextTaskAutoResetEvent = new TaskCompletionSource();
            StartQueuedJobs();
        }
    }

    // Starts queued jobs while the limit allows; each job counts as active from its start, before the next check. A
    // limit of 0 (or below) means no limit: every queued job starts.
    private void StartQueuedJobs()
    {
        while (true)
        {
            int limit = Concurrency;
            if (limit > 0 && ActiveTasksCount >= limit) return;
            Func<Task>? job = TakeNext();
            if (job is null) return;
            _ = StartTryExecuteNext(job);
        }
    }

    private async Task StartTryExecuteNext(Func<Task> job)
    {
        try
        {
            try
            {
                await job().Inline();
            }
            finally
            {
                if (!ThreadUtils.IsMainThread() && Host.Current is not null) await ThreadUtils.SwitchToMainThread();
                Signal();
            }
        }
        catch (Exception e)
        {
            TA.Exception(e);
        }
    }

    private Func<Task>? TakeNext()
    {
        foreach (Queue<Func<Task>> queue in _priorityToTasks.Values)
            if (queue.TryDequeue(out Func<Task>? job)) return job;
        return null;
    }
}
