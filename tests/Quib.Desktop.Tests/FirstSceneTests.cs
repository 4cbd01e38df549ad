/*
 * Gives Program.TryLoadFirstScene scenes that it cannot load, and checks that it returns false and
 * writes a single non-empty line naming the cause. xUnit builds a new instance for each case, so
 * each has its own temporary assets folder, which Dispose deletes.
 */
using Engine;

namespace Quib.Desktop.Tests;

/// <summary>A first scene that cannot be loaded is reported in one line (the program then exits with 2).</summary>
public sealed class FirstSceneTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("quib-assets-").FullName;

    public void Dispose() => Directory.Delete(assets, recursive: true);

    [Theory]
    [InlineData("Nowhere", "Scene 'Nowhere' is not known")]
    [InlineData("Broken", "Broken.scene.json(3,")]
    [InlineData("WithBrokenTemplate", "Crate.json(1,")]
    public void AFirstSceneThatCannotLoad_IsReportedInOneLine(string scene, string expected)
    {
        Write("scenes/Broken.scene.json", "{ \"objects\": [\n  { \"name\": \"A\" }\n  { } ] }");
        Write("scenes/WithBrokenTemplate.scene.json", """{ "objects": [ { "template": "Crate" } ] }""");
        // The layer is 2^32, too large for a 32-bit integer; the error must name the template, not
        // the scene using it.
        Write("templates/Crate.json", """{ "name": "Crate", "layer": 4294967296 }""");
        using var host = new Host(new HostOptions { AssetsRoot = assets });
        var error = new StringWriter();

        Assert.False(Program.TryLoadFirstScene(host, scene, error));

        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }

    private void Write(string relative, string text)
    {
        string file = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
