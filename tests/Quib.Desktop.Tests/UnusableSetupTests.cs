/*
 * Starts the program as a child process with settings it cannot meet, and judges it by exit code
 * and output. An unusable data folder must end the run with code 2 and a single line, while an
 * oversized window is only cut down, with a notice, and the run still succeeds. Each test case
 * works in a temporary folder of its own, deleted afterwards.
 */
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>A data folder or window size that cannot be had is said in one line of the program's own.</summary>
[Collection(nameof(UnusableSetupTests))]
public sealed class UnusableSetupTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-setup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The cases are the file itself, a folder below it, and a name with a line break and a
    /// log-like tag, which must come out escaped on the same single line.
    /// </summary>
    [Theory]
    [InlineData("blocker")]
    [InlineData("blocker/data")]
    [InlineData("blocker/da\nta [Error] fake")]
    public void AnUnusableDataFolder_IsOnePlainLine_AndExit2(string folder)
    {
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder would go");

        DesktopProcess.Result run = DesktopProcess.Wait(
            DesktopProcess.Start(["--frames", "1", "--data-dir", Path.Combine(dir, folder)], display: false), TimeSpan.FromSeconds(60));

        // A missing display alone would give 1, so 2 also shows that the folder is judged before
        // the display.
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"The data folder {Engine.Quote.Escaped(Path.Combine(dir, folder))} cannot be used: {Path.Combine(dir, "blocker")} is a file, not a folder",
            run.Output.Trim());
    }

    [WindowFact]
    public void AWindowLargerThanTheScreen_OpensAtTheScreensSize_AndSaysSo()
    {
        string png = Path.Combine(dir, "shot.png");

        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(60),
            "--width", "99999", "--height", "99999", "--frames", "3", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("A 99999 × 99999 window does not fit the ", run.Output);
        ImageProbe image = ImageProbe.Load(png);
        Assert.True(image.Width < 99999 && image.Height < 99999, $"{image.Width} × {image.Height}");
    }
}
