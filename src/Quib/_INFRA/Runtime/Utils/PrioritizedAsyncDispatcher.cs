using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Runs asynchronous jobs by ascending priority number, first in first out within one number, with at most
/// <see cref="Concurrency"/> of them active at once. Priority 0, calls made off the main thread and a limit of 0
/// bypass the queue and run at once (still counted as active). The queues and the start signal are main-thread
/// data: a queued job that ends on another thread hands its signal back to the main thread. The end of any active
/// work (queued, bypassing or externally marked) and a change of the limit make a start attempt, and an attempt
/// starts every queued job the limit allows, so a queued job never waits while a slot is free.
/// The dispatcher outlives the host whose frames its jobs wait on: once that host has ended, its jobs no longer take
/// slots, and its queued jobs are dropped (their waiters cancelled) instead of being started for a run that is over.
/// </summary>
public class PrioritizedAsyncDispatcher
{
    private int _activeTasksCount;
    private readonly SortedDictionary<int, Queue<QueuedJob>> _priorityToTasks = new();
    private TaskCompletionSource _tryStartNextTaskAutoResetEvent = new();
    private int concurrency;
    private readonly List<HostJobs> owners = new();
    private HostJobs? lastOwner;

    /// <summary>Creates the dispatcher and starts its dispatch loop (failures of the loop are reported).</summary>
    public PrioritizedAsyncDispatcher(int concurrency)
    {
        this.concurrency = concurrency;
        // The loop serves every host of the process: it must not run in the flow of the host that happened to create
        // it, or the switches to the main thread of the jobs it starts would go to that host once it has ended.
        using (ExecutionContext.SuppressFlow()) Async.Wrap(SpawnLoop());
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
        HostJobs owner = OwnerOf(Host.Current);
        if (Bypasses(priority)) return WrapWithCounter(task, owner, signalAtEnd: true)();
        Func<Task> wrapped = WrapWithCounter(task, owner, signalAtEnd: false);
        var waiter = new TaskCompletionSource();
        QueueOf(priority).Enqueue(new QueuedJob(async () =>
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
        }, owner, waiter));
        Signal();
        return waiter.Task;
    }

    /// <summary>As <see cref="EnqueueAndWait"/> without waiting; the job's failure is reported.</summary>
    public void Enqueue(Func<Task> task, int priority)
    {
        HostJobs owner = OwnerOf(Host.Current);
        if (Bypasses(priority))
        {
            Async.Wrap(WrapWithCounter(task, owner, signalAtEnd: true)());
            return;
        }
        QueueOf(priority).Enqueue(new QueuedJob(WrapWithCounter(task, owner, signalAtEnd: false), owner, null));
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

    private Queue<QueuedJob> QueueOf(int priority)
    {
        if (!_priorityToTasks.TryGetValue(priority, out Queue<QueuedJob>? queue))
            _priorityToTasks[priority] = queue = new Queue<QueuedJob>();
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
    private Func<Task> WrapWithCounter(Func<Task> task, HostJobs owner, bool signalAtEnd) => async () =>
    {
        Count(owner, +1);
        try
        {
            await task().Inline();
        }
        finally
        {
            Count(owner, -1);
            if (signalAtEnd) SignalOnMainThread();
        }
    };

    // A job counts against the limit only while its host runs: the jobs of an ended host may never end.
    private void Count(HostJobs owner, int delta)
    {
        lock (owner)
        {
            owner.Active += delta;
            if (!owner.Forgotten) Interlocked.Add(ref _activeTasksCount, delta);
        }
    }

    private HostJobs OwnerOf(Host? host)
    {
        HostJobs? last = Volatile.Read(ref lastOwner);
        if (last is not null && ReferenceEquals(last.Host, host)) return last;
        lock (owners)
        {
            ForgetEndedHostsLocked();
            HostJobs? found = owners.Find(o => ReferenceEquals(o.Host, host));
            if (found is null)
            {
                found = new HostJobs(host) { Forgotten = host is { IsDisposed: true } };
                if (!found.Forgotten) owners.Add(found);
            }
            Volatile.Write(ref lastOwner, found);
            return found;
        }
    }

    private void ForgetEndedHosts()
    {
        lock (owners) ForgetEndedHostsLocked();
    }

    private void ForgetEndedHostsLocked()
    {
        for (int i = owners.Count - 1; i >= 0; i--)
        {
            HostJobs o = owners[i];
            if (o.Host is not { IsDisposed: true }) continue;
            lock (o)
            {
                o.Forgotten = true;
                Interlocked.Add(ref _activeTasksCount, -o.Active);
            }
            owners.RemoveAt(i);
            if (ReferenceEquals(lastOwner, o)) Volatile.Write(ref lastOwner, null);
        }
    }

    // The loop needs no switch of its own: every wake, and so every attempt, runs inside the call that signalled, which
    // is on the main thread.
    private async Task SpawnLoop()
    {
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
        ForgetEndedHosts();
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

    // The next job of a running host; those of ended hosts leave the queue unstarted.
    private Func<Task>? TakeNext()
    {
        foreach (Queue<QueuedJob> queue in _priorityToTasks.Values)
        {
            while (queue.TryDequeue(out QueuedJob job))
            {
                if (!job.Owner.Forgotten) return job.Run;
                job.Waiter?.TrySetCanceled();
            }
        }
        return null;
    }

    /// <summary>The jobs started under one host (null: none); forgotten once it ended.</summary>
    private sealed class HostJobs(Host? host)
    {
        public readonly Host? Host = host;
        public int Active;
        public volatile bool Forgotten;
    }

    private readonly record struct QueuedJob(Func<Task> Run, HostJobs Owner, TaskCompletionSource? Waiter);
}
