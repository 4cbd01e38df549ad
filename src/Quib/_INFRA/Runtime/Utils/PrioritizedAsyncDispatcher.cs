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
    // The start signal: set, a wake is due; the dispatch loop takes it (clears it) at each wake.
    private bool _tryStartNextTaskAutoResetEvent;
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
        Host? host = AmbientHost.Current;
        HostJobs owner = OwnerOf(host);
        if (Bypasses(priority, host)) return RunCounted(task, owner);
        if (Idle()) return StartAtOnce(task, owner);
        var relay = new Relay(waited: true);
        Queue(priority, new QueuedJob(task, relay, owner));
        Signal();
        return relay.Task;
    }

    /// <summary>The waiter of a job started by an attempt (none for <see cref="Enqueue"/>: unwaited), and, once the
    /// job has started without ending at once, the continuation that hands its end on.</summary>
    private sealed class Relay(bool waited) : TaskCompletionSource
    {
        private PrioritizedAsyncDispatcher? dispatcher;
        private HostJobs? owner;

        public void AwaitEnd(PrioritizedAsyncDispatcher dispatcher, Task job, HostJobs owner)
        {
            this.dispatcher = dispatcher;
            this.owner = owner;
            // Inside the call that ends the job, on its thread, whatever synchronization context it has.
            job.ContinueWith(static (t, r) => ((Relay)r!).End(t), this, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        private void End(Task job) => dispatcher!.Ended(job, owner!, waited ? this : null);

        public void Settle(Task ended)
        {
            if (ended.IsCompletedSuccessfully) TrySetResult();
            else if (ended.IsCanceled) TrySetCanceled(CancellationOf(ended).CancellationToken);
            else TrySetException(ended.Exception!.InnerException!);
        }
    }

    private static Exception FailureOf(Task ended) => ended.Exception?.InnerException ?? CancellationOf(ended);

    private static OperationCanceledException CancellationOf(Task t)
    {
        try { t.GetAwaiter().GetResult(); }
        catch (OperationCanceledException e) { return e; }
        return new TaskCanceledException(t);
    }

    /// <summary>As <see cref="EnqueueAndWait"/> without waiting; the job's failure is reported.</summary>
    public void Enqueue(Func<Task> task, int priority)
    {
        Host? host = AmbientHost.Current;
        HostJobs owner = OwnerOf(host);
        if (Bypasses(priority, host))
        {
            Async.Wrap(RunCounted(task, owner));
            return;
        }
        Queue(priority, new QueuedJob(task, null, owner));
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

    // As ThreadUtils.IsMainThread, from the host already at hand (each look-up of the ambient host reads the flow).
    private bool Bypasses(int priority, Host? host) => priority == 0 || Concurrency == 0 || !(host?.IsMainThread ?? false);

    private void Queue(int priority, QueuedJob job)
    {
        if (!_priorityToTasks.TryGetValue(priority, out Queue<QueuedJob>? queue))
        {
            _priorityToTasks[priority] = queue = new Queue<QueuedJob>();
            queuesInOrder.Clear();
            queuesInOrder.AddRange(_priorityToTasks.Values);
        }
        queue.Enqueue(job);
        queuedCount++;
    }

    // Jobs waiting in the queues (main-thread data, as the queues are).
    private int queuedCount;


    /// <summary>Wakes the loop from any thread; the attempt runs on the main thread, which owns the queues.</summary>
    private void SignalOnMainThread()
    {
        if (ThreadUtils.IsMainThread()) Signal();
        else AmbientHost.Current?.MainContext.Post(static d => ((PrioritizedAsyncDispatcher)d!).Signal(), this);
    }

    // Work outside the queue: counted as active until its task has ended, then it signals, since nothing else would
    // hand its slot on. A job that has ended by the time its function returns costs no continuation: its own task is
    // the outcome.
    private Task RunCounted(Func<Task> task, HostJobs owner)
    {
        Task job = Begin(task, owner);
        if (!job.IsCompleted) return CountedEnd(job, owner);
        Count(owner, -1);
        SignalOnMainThread();
        return job;
    }

    private async Task CountedEnd(Task job, HostJobs owner)
    {
        try
        {
            await job.Inline();
        }
        finally
        {
            Count(owner, -1);
            SignalOnMainThread();
        }
    }

    // A job counts as active from the call of its function until its task has ended.
    private Task Begin(Func<Task> task, HostJobs owner)
    {
        Count(owner, +1);
        try
        {
            return task();
        }
        catch (Exception e)
        {
            return Rethrown(e);
        }
    }

    // A function that throws instead of returning a task fails (or is cancelled) as an awaited one would.
    private static Task Rethrown(Exception e)
    {
        var failed = new TaskCompletionSource();
        if (e is OperationCanceledException c) failed.TrySetCanceled(c.CancellationToken);
        else failed.TrySetException(e);
        return failed.Task;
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
        return last is not null && ReferenceEquals(last.Host, host) ? last : FindOwner(host);
    }

    // Apart from the look-up above: its search's closure would be made at every call, found or not.
    private HostJobs FindOwner(Host? host)
    {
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
    // the signal and makes one attempt; a signal completed during an attempt is taken as the next wake once the
    // attempt is over, and completions before a wake merge into it. Run as a plain loop rather than as an awaiting
    // method: a wake then costs no continuation, and it runs inside the completing call even where a synchronization
    // context would have an await's continuation posted. The signal is a flag the loop takes (an auto-reset event):
    // it only ever wakes this loop, inside the signalling call, so a completion source per wake would buy nothing.
    private void Signal()
    {
        _tryStartNextTaskAutoResetEvent = true;
        if (waking || loop.Task.IsCompleted) return;
        waking = true;
        try
        {
            while (_tryStartNextTaskAutoResetEvent)
            {
                _tryStartNextTaskAutoResetEvent = false;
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

    // Nothing queued, no attempt under way and a free slot: the wake an enqueue makes would take this very job first
    // and start it inside the call, so it is started here without passing through the queue.
    private bool Idle()
    {
        if (queuedCount != 0 || waking || loop.Task.IsCompleted) return false;
        int limit = Concurrency;
        return limit <= 0 || ActiveTasksCount < limit;
    }

    // The attempt of a wake that takes the job, as the loop makes it: a signal made while the job starts (an enqueue
    // from inside it) is taken once it has started; its end signals as a queued job's does.
    private Task StartAtOnce(Func<Task> task, HostJobs owner)
    {
        waking = true;
        Task job;
        try
        {
            job = Begin(task, owner);
        }
        finally
        {
            waking = false;
        }
        if (job.IsCompleted)
        {
            Count(owner, -1);
            Signal();
            return job;
        }
        var relay = new Relay(waited: true);
        relay.AwaitEnd(this, job, owner);
        if (_tryStartNextTaskAutoResetEvent) Signal();
        return relay.Task;
    }

    // Starts queued jobs while the limit allows; each job counts as active from its start, before the next check. A
    // limit of 0 (or below) means no limit: every queued job starts.
    private void StartQueuedJobs()
    {
        if (queuedCount == 0) return;
        ForgetEndedHosts();
        while (true)
        {
            int limit = Concurrency;
            if (limit > 0 && ActiveTasksCount >= limit) return;
            if (TakeNext() is not { } job) return;
            StartTryExecuteNext(job);
        }
    }

    private void StartTryExecuteNext(QueuedJob job)
    {
        Task started = Begin(job.Task, job.Owner);
        if (started.IsCompleted) Ended(started, job.Owner, job.Relay);
        else (job.Relay ?? new Relay(waited: false)).AwaitEnd(this, started, job.Owner);
    }

    // A started job has ended: its count is lowered, its waiter hears the outcome, then the next attempt follows on
    // the main thread; the failure of a job nobody waits for is reported.
    private void Ended(Task job, HostJobs owner, Relay? waiter)
    {
        try
        {
            Count(owner, -1);
            waiter?.Settle(job);
            Host? host = AmbientHost.Current;
            if (host is null || host.IsMainThread) Signal();
            else host.MainContext.Post(static d => ((PrioritizedAsyncDispatcher)d!).Signal(), this);
            if (waiter is null && !job.IsCompletedSuccessfully) TA.Exception(AttemptLabel, FailureOf(job));
        }
        catch (Exception e)
        {
            TA.Exception(AttemptLabel, e);
        }
    }

    private const string AttemptLabel = nameof(PrioritizedAsyncDispatcher) + "." + nameof(StartTryExecuteNext);

    // The next job of a running host; those of ended hosts leave the queue unstarted.
    private QueuedJob? TakeNext()
    {
        // The map's queues in its key order (walking the map itself makes an enumerator each time).
        for (int i = 0; i < queuesInOrder.Count; i++)
        {
            Queue<QueuedJob> queue = queuesInOrder[i];
            while (queue.TryDequeue(out QueuedJob job))
            {
                queuedCount--;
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

    // A waiting job: its function, its waiter (none for Enqueue) and the host it was handed in under.
    private readonly record struct QueuedJob(Func<Task> Task, Relay? Relay, HostJobs Owner);
}
