/*
 * Each case damages one file in its own copy of the assets, runs the real program on that copy as
 * a child process and checks its exit code and output. The copy and the data folder belong to the
 * test instance, and Dispose deletes both.
 */
using Quib.Testing;

namespace Quib.Desktop.Tests;

/// <summary>Content files damaged in a copy of the assets folder: what is read at start stops the program with one
/// line naming the file and exit code 2.</summary>
[Collection(nameof(DamagedContentTests))]
public sealed class DamagedContentTests : IDisposable
{
    private readonly AssetsCopy assets = new();
    private readonly string data = Directory.CreateTempSubdirectory("quib-damaged-").FullName;

    public void Dispose()
    {
        assets.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [WindowTheory]
    [InlineData("layers.json", 200)]
    [InlineData("scenes/Level-0_Opening.scene.json", 3000)]
    [InlineData("settings/deployment.json", -1)]
    [InlineData("layers.json", -1)]
    public void AFileReadAtStart_CutShortOrAFolder_IsOneLineNamingIt_AndExit2(string file, int bytes)
    {
        // A negative count picks the other damage: the file is replaced by a folder of the same
        // name.
        if (bytes >= 0) assets.Cut(file, bytes);
        else
        {
            File.Delete(assets.PathOf(file));
            Directory.CreateDirectory(assets.PathOf(file));
        }

        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(90),
            new Dictionary<string, string> { [Program.AssetsVariable] = assets.Root }, "--frames", "60", "--data-dir", data);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.Output}");
        // Messages from the xvfb-run launcher are not the program's and would break the one-line
        // count.
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("xvfb-run:", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        // For a cut file an opening bracket must directly follow the full path.
        Assert.Contains(assets.PathOf(file) + (bytes >= 0 ? "(" : ": is a folder, not a file"), lines[0]);
    }
}
