namespace Quib.Desktop.Tests;

/// <summary>A normal run prints only the program's own lines: no start-up chatter, nothing from the native libraries.</summary>
public sealed class QuietOutputTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-quiet-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowTheory]
    [InlineData("Demo")]
    [InlineData("TestLevel")]
    public void AShortRun_PrintsNothingButTheSilentAudioNotice(string scene)
    {
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--scene", scene, "--frames", "30", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, l => Assert.Equal("[Warning] Audio: no audio device found; the game runs silent", l));
    }
}
