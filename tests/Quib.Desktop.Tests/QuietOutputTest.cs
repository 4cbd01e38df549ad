namespace Quib.Desktop.Tests;

/// <summary>A normal run prints only the program's own lines: no start-up chatter, nothing from the native libraries.
/// The one warning of a silent run also goes out as its warning event, whose local log line follows it.</summary>
[Collection(nameof(QuietOutputTest))]
public sealed class QuietOutputTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-quiet-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowTheory]
    [InlineData("Demo")]
    [InlineData("TestLevel")]
    public void AShortRun_PrintsOnlyThePrograms_NumberedLines_NoWarningButTheSilentAudioNotice(string scene)
    {
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--scene", scene, "--frames", "30", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        const string notice = "Audio: no audio device found; the game runs silent";
        bool inBlock = false;
        foreach (string line in run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The program's own lines are numbered; only a logged text's own further lines (a beacon's data) are not.
            if (!System.Text.RegularExpressions.Regex.IsMatch(line, @"^(\[\w+\] )?> \d+ \["))
            {
                Assert.True(inBlock, "not a line of the program's log: " + line);
                if (line == "}") inBlock = false;
                continue;
            }
            inBlock = line.EndsWith('|');
            string text = LogText.Unprefixed(line);
            if (text.StartsWith('[')) Assert.Matches(@"^\[Warning\] (" + notice + @"|\[beacon #\d+\] logs_engine_warn  \|  " + notice + ")", text);
        }
    }
}
