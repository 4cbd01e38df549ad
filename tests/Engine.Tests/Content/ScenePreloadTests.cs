/*
 * Checks that stepping a ScenePreload to its end reads ahead what a scene needs. The test counts
 * the steps, then deletes files the preload has read and enters the scene, so anything still
 * missing from memory shows up as a failed assertion.
 */
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ScenePreloadTests
{
    /// <summary>
    /// Names five distinct resources: the templates Rock, Moss, Broken and Shell, and the material
    /// sea. Rock is named twice but must cost one step.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Rock 1", "template": "Props/Rock" },
          { "name": "Rock 2", "template": "Props/Rock", "children": [ { "name": "Moss", "template": "Props/Moss" } ] },
          { "name": "Broken", "template": "Props/Broken" },
          { "name": "Tower", "components": [
            { "type": "Guard", "fields": { "Projectile": { "$resource": "Props/Shell" } } },
            { "type": "MeshRenderer", "fields": { "SharedMaterial": { "$resource": "materials/sea" } } } ] } ] }
        """;

    /// <summary>
    /// The rock material is named here and not in the scene, so its picture is reached by following
    /// template, material and texture path within the template's step.
    /// </summary>
    private const string Rock = """
        { "name": "Rock", "components": [ { "type": "MeshRenderer", "fields": {
            "SharedMaterial": { "$resource": "materials/rock" } } } ] }
        """;

    [Fact]
    public void Preload_ReadsTheScenesTemplatesAndTheirPictures_OneAStep_SoTheEntryReadsNone()
    {
        var assets = new AssetsFolder()
            .Write("scenes/Level.scene.json", Scene).Write("scenes/Lobby.scene.json", """{ "objects": [] }""")
            .Write("templates/Props/Rock.json", Rock).Write("templates/Props/Moss.json", """{ "name": "Moss" }""")
            .Write("templates/Props/Broken.json", "{ not json")
            .Write("templates/Props/Shell.json", """{ "name": "Shell" }""")
            .Write("materials/rock.asset.json", """{ "MainTexturePath": "textures/rock" }""")
            .Write("materials/sea.asset.json", """{ "MainTexturePath": "textures/sea" }""");
        DataAssetTests.WritePng(Path.Combine(assets.Root, "textures", "rock.png"), 2, 2);
        DataAssetTests.WritePng(Path.Combine(assets.Root, "textures", "sea.png"), 2, 2);
        using var host = assets.NewHost();
        // Another scene is entered first, because entering Level here would read its files before
        // the preload runs.
        host.LoadFirstScene("Lobby");

        ScenePreload preload = host.Scenes.Preload("Level");
        int steps = 0;
        using (host.EnterMain())
            while (preload.Step()) steps++;

        // Each template and named resource once, in the order named; the broken one is skipped, left for the load to
        // report.
        Assert.Equal(5, steps);
        // Step returned false to end the loop above, and the count holds just the calls that
        // returned true.
        Assert.True(preload.IsDone);
        // From here on a second read of these files would fail, so the pictures and the shell
        // found below come from what the preload kept.
        foreach (string file in new[] { "templates/Props/Rock.json", "templates/Props/Moss.json", "templates/Props/Shell.json", "textures/rock.png", "textures/sea.png", "materials/sea.asset.json" })
            File.Delete(Path.Combine(assets.Root, file));
        // The file is now valid, so the scene can load it only if the earlier parse failure was
        // not remembered.
        File.WriteAllText(Path.Combine(assets.Root, "templates", "Props", "Broken.json"), """{ "name": "Broken" }""");
        Scene level = host.Scenes.LoadScene("Level");
        Assert.Equal(["Rock 1", "Rock 2", "Broken", "Tower"], level.RootObjects.Select(o => o.Name));
        using (host.EnterMain())
        {
            Assert.NotNull(level.RootObjects[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
            Assert.Equal("Shell", level.RootObjects[3].GetComponent<Guard>()!.Projectile!.Name);
            Assert.NotNull(level.RootObjects[3].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        }
        // No data file is written for "Demo", so there is nothing to read and the first step
        // already reports the end.
        Assert.False(host.Scenes.Preload("Demo").Step());
    }
}
