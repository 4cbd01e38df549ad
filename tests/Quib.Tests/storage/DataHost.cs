using Engine;

namespace Quib.Tests.Storage;

/// <summary>
/// A headless host on a data folder of its own, entered as the main thread of the test. <see cref="Restart"/>
/// ends it and starts a new host on the same folder, as a new run of the program would.
/// </summary>
internal sealed class DataHost : IDisposable
{
    private IDisposable scope;

    public DataHost(string? folder = null, Engine.Platform.DeviceInfo? device = null)
    {
        ResetStartStatics();
        Folder = folder ?? TestDataFolder.NewFolder();
        Host = new Host(new HostOptions { DataDirectory = Folder, Device = device });
        scope = Host.EnterMain();
    }

    public string Folder { get; }

    public Host Host { get; private set; }

    public Engine.Storage.PrefsStore Prefs => Host.Prefs;

    /// <summary>A new host on the same folder, as the next run after a normal exit (the old host saves its store).</summary>
    public void Restart()
    {
        scope.Dispose();
        Host.Dispose();
        Host = new Host(new HostOptions { DataDirectory = Folder });
        scope = Host.EnterMain();
    }

    /// <summary>A new host on the same folder, as the next run after the process was killed: the prefs file holds
    /// what was last saved, nothing set since.</summary>
    public void KillAndRestart()
    {
        string file = Path.Combine(Folder, Engine.Storage.DataFolders.PrefsFileName);
        byte[]? saved = File.Exists(file) ? File.ReadAllBytes(file) : null;
        scope.Dispose();
        Host.Dispose();
        if (saved is null) File.Delete(file);
        else File.WriteAllBytes(file, saved);
        Host = new Host(new HostOptions { DataDirectory = Folder });
        scope = Host.EnterMain();
    }

    /// <summary>Steps frames until the task ends (its continuations run on the frame loop) and gives its result,
    /// rethrowing its failure. Gives up after ten seconds of wall time.</summary>
    public T Complete<T>(Task<T> task)
    {
        Complete((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Complete{T}(Task{T})"/>
    public void Complete(Task task)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Host.Step(0.02f);
            Thread.Yield();
        }
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it; rethrows its failure.</summary>
    public static void OnWorker(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new AggregateException(failure);
    }

    public void Dispose()
    {
        scope.Dispose();
        Host.Dispose();
        Testing.ProcessStatics.Reset();
    }

    // Every fixture resets the whole process-wide state at its end; at the start only what a host's services would
    // find, so that a test may choose early settings (an environment override) before the host starts.
    private static void ResetStartStatics()
    {
        Tarvox.Tarvlib.TServices.ResetForTests();
        Tarvox.Tarvlib.TA.ResetForTests();
    }
}
