using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ScenePreloadTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Rock 1", "template": "Props/Rock" },
          { "name": "Rock 2", "template": "Props/Rock", "children": [ { "name": "Moss", "template": "Props/Moss" } ] },
          { "name": "Broken", "template": "Props/Broken" } ] }
        """;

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
            .Write("materials/rock.asset.json", """{ "MainTexturePath": "textures/rock" }""");
        DataAssetTests.WritePng(Path.Combine(assets.Root, "textures", "rock.png"), 2, 2);
        using var host = assets.NewHost();
        host.LoadFirstScene("Lobby");

        ScenePreload preload = host.Scenes.Preload("Level");
        int steps = 0;
        using (host.EnterMain())
            while (preload.Step()) steps++;

        // Each template once, in the order named; the broken one is skipped, left for the load to report.
        Assert.Equal(3, steps);
        Assert.True(preload.IsDone);
        File.Delete(Path.Combine(assets.Root, "templates", "Props", "Rock.json"));
        File.Delete(Path.Combine(assets.Root, "templates", "Props", "Moss.json"));
        File.Delete(Path.Combine(assets.Root, "textures", "rock.png"));
        File.WriteAllText(Path.Combine(assets.Root, "templates", "Props", "Broken.json"), """{ "name": "Broken" }""");
        Scene level = host.Scenes.LoadScene("Level");
        Assert.Equal(["Rock 1", "Rock 2", "Broken"], level.RootObjects.Select(o => o.Name));
        using (host.EnterMain())
            Assert.NotNull(level.RootObjects[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.False(host.Scenes.Preload("Demo").Step());
    }
}
