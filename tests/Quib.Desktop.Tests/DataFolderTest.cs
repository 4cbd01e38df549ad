namespace Quib.Desktop.Tests;

[Collection(nameof(DataFolderTest))]
public sealed class DataFolderTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-data-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Players and scripts name the data folder with QUIB_DATA_DIR; the program must keep reading that name.
    [WindowFact]
    public void Program_KeepsItsDataInTheFolderNamedByQuibDataDir()
    {
        string data = Path.Combine(dir, "data");
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["QUIB_DATA_DIR"] = data, ["QUIB_AUDIO"] = "off" },
            "--frames", "3", "--width", "320", "--height", "200");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.True(Directory.Exists(Path.Combine(data, "persistent")), "nothing written under QUIB_DATA_DIR: " + run.Output);
        // What this run compiled, for the next start to compile ahead on a background core.
        Assert.True(File.Exists(Path.Combine(data, Startup.JitProfileFile)), "no JIT profile in the data folder");
    }
}
