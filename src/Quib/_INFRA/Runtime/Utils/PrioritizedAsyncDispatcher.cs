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
    private readonly List<Queue<QueuedJob>> queuesInOrder = new();
    private TaskCompletionSource _tryStartNextTaskAutoResetEvent = new();
    private int concurrency;
    private readonly List<HostJobs> owners = new();
    private HostJobs? lastOwner;

    /// <summary>Creates the dispatcher and starts its dispatch loop (failures of the loop are reported).</summary>
    public PrioritizedAsyncDispatcher(int concurrency)
    {
        this.concurrency = concurrency;
        // The loop serves every host of the process: each wake runs in the flow of the call that signalled, never in
        // that of the host that happened to create the dispatcher (its jobs' switches to the main thread would go to
        // that host once it has ended).
        using (ExecutionContext.SuppressFlow()) Async.Wrap(loop.Task);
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
        if (Bypasses(priority)) return RunCounted(task, owner, signalAtEnd: true);
        // The relay is the job's waiter and its counting wrapper in one object: a queued job costs it and its task.
        var relay = new Relay(task);
        QueueOf(priority).Enqueue(new QueuedJob(null, relay, owner));
        Signal();
        return relay.Task;
    }

    /// <summary>A job queued by <see cref="EnqueueAndWait"/>: runs the job counted as active, then completes itself
    /// (the caller's task) with the job's outcome. It never fails itself.</summary>
    private sealed class Relay(Func<Task> job) : TaskCompletionSource
    {
        public Task Run(PrioritizedAsyncDispatcher dispatcher, HostJobs owner)
        {
            Task counted;
            try
            {
                counted = dispatcher.RunCounted(job, owner, signalAtEnd: false);
            }
            catch (Exception e)
            {
                Settle(e);
                return Task.CompletedTask;
            }
            if (!counted.IsCompleted) return Settled(counted);
            Settle(counted.Exception?.InnerException ?? (counted.IsCanceled ? CancellationOf(counted) : null));
            return Task.CompletedTask;
        }

        private async Task Settled(Task counted)
        {
            try
            {
                await counted.Inline();
                TrySetResult();
            }
            catch (Exception e)
            {
                Settle(e);
            }
        }

        private void Settle(Exception? failure)
        {
            if (failure is null) TrySetResult();
            else if (failure is OperationCanceledException c) TrySetCanceled(c.CancellationToken);
            else TrySetException(failure);
        }

        private static OperationCanceledException CancellationOf(Task t)
        {
            try { t.GetAwaiter().GetResult(); }
            catch (OperationCanceledException e) { return e; }
            return new TaskCanceledException(t);
        }
    }

    /// <summary>As <see cref="EnqueueAndWait"/> without waiting; the job's failure is reported.</summary>
    public void Enqueue(Func<Task> task, int priority)
    {
        HostJobs owner = OwnerOf(Host.Current);
        if (Bypasses(priority))
        {
            Async.Wrap(RunCounted(task, owner, signalAtEnd: true));
            return;
        }
        QueueOf(priority).Enqueue(new QueuedJob(WrapWithCounter(task, owner, signalAtEnd: false), null, owner));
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
        {
            _priorityToTasks[priority] = queue = new Queue<QueuedJob>();
            queuesInOrder.Clear();
            queuesInOrder.AddRange(_priorityToTasks.Values);
        }
        return queue;
    }


    /// <summary>Wakes the loop from any thread; the attempt runs on the main thread, which owns the queues.</summary>
    private void SignalOnMainThread()
    {
        if (ThreadUtils.IsMainThread()) Signal();
        else Host.Current?.MainContext.Post(static d => ((PrioritizedAsyncDispatcher)d!).Signal(), this);
    }

    // Queued jobs signal from their start attempt, after their waiter has heard the outcome; work outside the queue
    // signals itself, since nothing else would hand its slot on.
    private Func<Task> WrapWithCounter(Func<Task> task, HostJobs owner, bool signalAtEnd) => () => RunCounted(task, owner, signalAtEnd);

    private async Task RunCounted(Func<Task> task, HostJobs owner, bool signalAtEnd)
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
    }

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

    // The dispatch loop, run inside the call that completes the signal (always on the main thread): each wake takes
    // the signal, installs a fresh one and makes one attempt; a signal completed during an attempt is taken as the next
    // wake once the attempt is over, and completions before a wake merge into it. Run as a plain loop rather than as
    // an awaiting method: a wake then costs no continuation, and it runs inside the completing call even where a
    // synchronization context would have an await's continuation posted.
    private void Signal()
    {
        _tryStartNextTaskAutoResetEvent.TrySetResult();
        if (waking || loop.Task.IsCompleted) return;
        waking = true;
        try
        {
            while (_tryStartNextTaskAutoResetEvent.Task.IsCompleted)
            {
                _tryStartNextTaskAutoResetEvent = new TaskCompletionSource();
                StartQueuedJobs();
            }
        }
        catch (Exception e)
        {
            // The loop ends, reported under the constructor's label; queued jobs then wait for good.
            loop.TrySetException(e);
        }
        finally
        {
            waking = false;
        }
    }

    private bool waking;

    // Ends only with a failure of the loop, which the constructor's report hears of.
    private readonly TaskCompletionSource loop = new();

    // Starts queued jobs while the limit allows; each job counts as active from its start, before the next check. A
    // limit of 0 (or below) means no limit: every queued job starts.
    private void StartQueuedJobs()
    {
        ForgetEndedHosts();
        while (true)
        {
            int limit = Concurrency;
            if (limit > 0 && ActiveTasksCount >= limit) return;
            if (TakeNext() is not { } job) return;
            _ = StartTryExecuteNext(job);
        }
    }

    private async Task StartTryExecuteNext(QueuedJob job)
    {
        try
        {
            try
            {
                await job.Run(this).Inline();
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
    private QueuedJob? TakeNext()
    {
        // The map's queues in its key order (walking the map itself makes an enumerator each time).
        for (int i = 0; i < queuesInOrder.Count; i++)
        {
            Queue<QueuedJob> queue = queuesInOrder[i];
            while (queue.TryDequeue(out QueuedJob job))
            {
                if (!job.Owner.Forgotten) return job;
                job.Relay?.TrySetCanceled();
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

    // A job queued by EnqueueAndWait is its relay (which is also its waiter); one queued by Enqueue, its wrapped job.
    private readonly record struct QueuedJob(Func<Task>? Job, Relay? Relay, HostJobs Owner)
    {
        public Task Run(PrioritizedAsyncDispatcher dispatcher) => Relay is not null ? Relay.Run(dispatcher, Owner) : Job!();
    }
}
