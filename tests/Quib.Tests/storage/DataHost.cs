using Engine;

namespace Quib.Tests.Storage;

/// <summary>
/// A headless host on a data folder of its own, entered as the main thread of the test. <see cref="Restart"/>
/// ends it and starts a new host on the same folder, as a new run of the program would.
/// </summary>
internal sealed class DataHost : IDisposable
{
    private IDisposable scope;

    public DataHost(string? folder = null)
    {
        Folder = folder ?? TestDataFolder.NewFolder();
        Host = new Host(new HostOptions { DataDirectory = Folder });
        scope = Host.EnterMain();
    }

    public string Folder { get; }

    public Host Host { get; private set; }

    public Engine.Storage.PrefsStore Prefs => Host.Prefs;

    /// <summary>A new host on the same folder; what was not saved to disk is gone.</summary>
    public void Restart()
    {
        scope.Dispose();
        Host.Dispose();
        Host = new Host(new HostOptions { DataDirectory = Folder });
        scope = Host.EnterMain();
    }

    /// <summary>Runs <paramref name="work"/> on a thread-pool thread and waits for it.</summary>
    public static void OnWorker(Action work) => Task.Run(work).GetAwaiter().GetResult();

    public void Dispose()
    {
        scope.Dispose();
        Host.Dispose();
    }
}
