/*
 * Makes one test case of each JSON file under templates/scenery, so a new template is covered
 * without a change here. A case puts the template into a scene, lets it run for just over a second
 * and then inspects each kind of component in the copy; a kind the template lacks is passed over.
 * Rotations are noted and progress rings switched on before the run, since the later checks
 * compare against that state.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Quib.Tests.Game.Scenery;

/// <summary>The shipped scenery templates: each loads without a warning, its textures exist, and its components find
/// the parts they work on.</summary>
public sealed class SceneryContentTests
{
    public static TheoryData<string> Templates()
    {
        string root = Path.Combine(new Host().AssetsRoot, "templates");
        // Turns a file into the path Instantiate takes: relative to the templates folder, without
        // ".json" and with forward slashes on each platform. The ordinal sort keeps the order of
        // cases stable.
        return new(Directory.EnumerateFiles(Path.Combine(root, "scenery"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^".json".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_LoadsCleanly_AndItsComponentsFindTheirParts(string path)
    {
        using var scope = new FrameworkTestScope();
        Host host = scope.Host;
        GameObject? copy = null;
        host.Scenes.Register("s", _ => copy = host.Resources.Instantiate(path));
        host.Scenes.LoadScene("s");
        host.Step(0.02f);
        // Taken in hierarchy order and compared by index further down, so the set of spinners must
        // not change during the run.
        Quaternion[] spinsBefore = copy!.GetComponentsInChildren<SceneObjectRotate>(true).Select(r => r.Transform.LocalRotation).ToArray();
        foreach (CiclularProgress p in copy.GetComponentsInChildren<CiclularProgress>(true)) p.GameObject.SetActive(true);
        // 60 frames of 0.02 s are 1.2 s; a template whose ring needs longer to fill would fail
        // below.
        for (int i = 0; i < 60; i++) host.Step(0.02f);

        // Only a material that names a texture is checked; one without a path passes.
        foreach (Renderer r in copy.GetComponentsInChildren<Renderer>(true))
            if (r.SharedMaterial?.MainTexturePath is { } texture) Assert.True(r.SharedMaterial.MainTexture is not null, $"{r.GameObject.Name}: no {texture}");

        foreach (ModularBuilding b in copy.GetComponentsInChildren<ModularBuilding>(true))
        {
            Assert.Equal(4, b.roofWalls.Count);
            Assert.Equal(4, b.corners.Count);
            // A part the building had to make would come with a collider: decoration stays out of the character's way.
            Assert.Empty(b.GetComponentsInChildren<Collider>(true));
            // Compares the world height, to three decimals, so the wall must keep its size
            // whatever the building's scale.
            Assert.All(b.roofWalls, w => Assert.Equal(b.roofWallHeight, w.LossyScale.Y, 3));
        }
        foreach (ScrollingTexture s in copy.GetComponentsInChildren<ScrollingTexture>(true))
        {
            Assert.NotNull(s.renderer?.Material.MainTexture);
            // The offset must have grown above zero, so a texture scrolling towards negative Y
            // would fail here.
            Assert.True(s.renderer.Material.MainTextureOffset.Y > 0f, "the texture does not scroll");
        }
        SceneObjectRotate[] spinners = copy.GetComponentsInChildren<SceneObjectRotate>(true);
        for (int i = 0; i < spinners.Length; i++)
        {
            Assert.NotEmpty(spinners[i].GetComponentsInChildren<Renderer>(true));
            Assert.NotEqual(spinsBefore[i], spinners[i].Transform.LocalRotation);
        }
        foreach (CiclularProgress p in copy.GetComponentsInChildren<CiclularProgress>(true))
        {
            Renderer? r = p.GetComponent<Renderer>();
            Assert.NotNull(r?.Material.MainTexture);
            Assert.True(r.Material.GetFloat(CiclularProgress.ProgressProperty) >= 1f, "the ring does not fill");
        }
        foreach (MaterialSwitchBasedOnSettings m in copy.GetComponentsInChildren<MaterialSwitchBasedOnSettings>(true))
        {
            Assert.NotNull(m.GetComponent<Renderer>());
            Material?[] set = [m.lowMaterial, m.mediumMaterial, m.highMaterial];
            Assert.All(set, Assert.NotNull);
            // Two quality levels sharing one material would fail, as the switch would then change
            // nothing between them.
            Assert.Equal(3, set.Distinct().Count());
        }
        // Read last, so that messages logged during the run count as well as those from loading.
        Assert.Empty(scope.Logs.Messages(LogLevel.Warning));
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }
}
