namespace Quib.Desktop.Tests;

/// <summary>A normal run prints only the program's own lines: no start-up chatter, nothing from the native libraries.
/// The one warning of a silent run also goes out as its warning event, whose local log line follows it.</summary>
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
        const string notice = "Audio: no audio device found; the game runs silent";
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith('[')).ToArray();
        Assert.All(lines, l => Assert.StartsWith("[Warning] > ", l));
        Assert.All(lines, l => Assert.Matches(@"^\[Warning\] (" + notice + @"|\[beacon #\d+\] logs_engine_warn  \|  " + notice + ")",
            LogText.Unprefixed(l)));
    }
}
