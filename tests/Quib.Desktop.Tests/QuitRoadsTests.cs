using Engine.Storage;

namespace Quib.Desktop.Tests;

/// <summary>The program's own ways out save the prefs store, and the next run reads what the last one saved.</summary>
public sealed class QuitRoadsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string dir = Directory.CreateTempSubdirectory("quib-quit-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Prefs => Path.Combine(dir, DataFolders.PrefsFileName);

    [WindowFact]
    public void EndOfTheFrameCount_LeavesThePrefs_AndTheNextRunReadsThem()
    {
        string[] args = ["--scene", "TestLevel", "--frames", "5", "--data-dir", dir];
        DesktopProcess.Result first = DesktopProcess.Run(Patience, args);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {first.Output}");
        string id = new PrefsStore(Prefs).GetString("game.install_id");
        Assert.StartsWith("anon", id);

        DesktopProcess.Result second = DesktopProcess.Run(Patience, args);

        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Output}");
        Assert.Equal(id, new PrefsStore(Prefs).GetString("game.install_id"));
    }

    [WindowFact]
    public void TerminateSignal_QuitsAsTheWindowsCloseButtonDoes()
    {
        DesktopProcess.Running run = DesktopProcess.Start(["--scene", "TestLevel", "--data-dir", dir]);
        // The storage service makes the persistent folder as the first scene loads: the loop is about to run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Directory.Exists(Path.Combine(dir, DataFolders.PersistentFolderName)) && !run.Process.HasExited && waited.Elapsed < Patience)
            Thread.Sleep(50);

        DesktopProcess.Terminate(run, Patience);
        DesktopProcess.Result result = DesktopProcess.Wait(run, Patience);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.StartsWith("anon", new PrefsStore(Prefs).GetString("game.install_id"));
    }
}
