using System.Diagnostics;
using Engine.Storage;

namespace Quib.Desktop.Tests;

/// <summary>The program's own ways out save the prefs store, and the next run reads what the last one saved.</summary>
[Collection(nameof(QuitRoadsTests))]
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

    // A closed terminal and a terminate signal, by their Linux numbers.
    [SignalTheory(1, 15)]
    [InlineData(1)]
    [InlineData(15)]
    public void QuitSignal_SavesWhatWasSetJustBefore_AndExitsCleanly(int signal) => QuitBySignal(signal);

    // Ctrl+C and Ctrl+\: a program started in the background by a shell without job control has them ignored, and
    // keeps them so (as every program does); under such a runner these rows cannot be sent.
    [SignalTheory(2, 3)]
    [InlineData(2)]
    [InlineData(3)]
    public void KeyboardQuitSignal_SavesWhatWasSetJustBefore_AndExitsCleanly(int signal) => QuitBySignal(signal);

    private void QuitBySignal(int signal)
    {
        DesktopProcess.Running run = DesktopProcess.Start(["--data-dir", dir], ownDisplay: true);
        var waited = Stopwatch.StartNew();
        while (!LobbyIsUp() && !run.Process.HasExited && waited.Elapsed < Patience) Thread.Sleep(100);
        Assert.True(LobbyIsUp(), "the lobby did not open");
        Assert.Equal(0, new PrefsStore(Prefs).GetInt("active_level_index"));

        // The lobby's next-level button, held for a few frames: the choice is kept in memory until the next save. A
        // loaded machine draws a frame in a fifth of a second or more, and a press and release read in one frame
        // are no click: the pointer rests and the button is held for a second each.
        Xdotool(DesktopProcess.DisplayOf(run, Patience), "search", "--sync", "--name", "^Quib$",
            "mousemove", "--window", "%1", "955", "570", "sleep", "1", "mousedown", "1", "sleep", "1", "mouseup", "1", "sleep", "1");
        DesktopProcess.Signal(run, signal, Patience);
        DesktopProcess.Result result = DesktopProcess.Wait(run, Patience);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var saved = new PrefsStore(Prefs);
        Assert.Equal(0, saved.GetInt("game.session.dirty", -1));
        Assert.Equal(1, saved.GetInt("active_level_index"));
    }

    // The lobby's opening is counted in the store it saves as it opens.
    private bool LobbyIsUp() =>
        File.Exists(Prefs) && new PrefsStore(Prefs).GetString("game.ta.lifetime_activity_counts").Contains("S-Lobby", StringComparison.Ordinal);

    private static void Xdotool(IReadOnlyDictionary<string, string> display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        foreach ((string name, string value) in display) psi.Environment[name] = value;
        using Process p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(Patience) && p.ExitCode == 0, $"xdotool failed: {error}");
    }
}
