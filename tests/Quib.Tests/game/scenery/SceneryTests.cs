/*
 * Checks single scenery components on small scenes built in code: the parts of ModularBuilding,
 * the filling of CiclularProgress and the material choice of MaterialSwitchBasedOnSettings. Scene
 * loads such a scene without stepping it, so each test decides when the first frame runs and what
 * is read after it. The quality test also sets the static GameConfig and has to reset it when
 * done.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;

namespace Quib.Tests.Game.Scenery;

public sealed class SceneryTests
{
    /// <summary>
    /// The build action runs during LoadScene, so variables it captures are filled when this
    /// returns. The caller disposes the host.
    /// </summary>
    private static Host Scene(Action build)
    {
        var host = new Host();
        host.Scenes.Register("s", _ => build());
        host.Scenes.LoadScene("s");
        return host;
    }

    [Fact]
    public void Building_ScaledUp_KeepsItsRoofWallsAndCornersAtTheirWorldSizes_MakingMissingPartsOnce()
    {
        ModularBuilding? building = null;
        using Host host = Scene(() =>
        {
            var go = new GameObject("Building");
            go.Transform.LocalScale = new Vector3(4, 2, 8);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            new GameObject("westRoofWall").Transform.SetParent(go.Transform, false);
            building = go.AddComponent<ModularBuilding>();
        });
        host.Step(0.02f);
        Transform b = building!.Transform;
        // The order is fixed as north, south, west, east, even though the west wall was there
        // first; the indexes used below depend on it.
        Assert.Equal(["northRoofWall", "southRoofWall", "westRoofWall", "eastRoofWall"], building.roofWalls.Select(w => w.Name));
        Assert.Equal(8, b.ChildCount);   // the one given is kept, the seven missing are made

        Transform north = building.roofWalls[0], west = building.roofWalls[2];
        Assert.Equal(new Vector3(0, 0.5f, 0.5f), north.LocalPosition);
        // World sizes: the wall spans the building's width of 4 and stays 0.2 high and deep. Under
        // a parent scale of (4, 2, 8), a part not turned against it needs the local scale (1, 0.1,
        // 0.025).
        AssertNear(new Vector3(4, 0.2f, 0.2f), north.LossyScale);
        AssertNear(new Vector3(0.2f, 0.2f, 8), west.LossyScale);
        Transform corner = building.corners[0];
        Assert.Equal("northWestCorner", corner.Name);
        // A corner is as high as the building, 2, and 1.5 wide and deep however far the building
        // is stretched.
        AssertNear(new Vector3(1.5f, 2, 1.5f), corner.LossyScale);

        // A second frame must find the parts already made and add none.
        host.Step(0.02f);
        Assert.Equal(8, b.ChildCount);
    }

    /// <summary>
    /// A world size cannot be reached by dividing by a scale of 0, so the parts keep a scale of one
    /// on all axes, not only on the flat one.
    /// </summary>
    [Fact]
    public void Building_WithAFlatAxis_LeavesItsPartsScalesAsTheyAre()
    {
        ModularBuilding? building = null;
        using Host host = Scene(() =>
        {
            var go = new GameObject("Building");
            go.Transform.LocalScale = new Vector3(4, 0, 8);
            building = go.AddComponent<ModularBuilding>();
        });
        host.Step(0.02f);
        Assert.All(building!.roofWalls.Concat(building.corners), p => Assert.Equal(Vector3.One, p.LocalScale));
    }

    [Theory]
    [InlineData(3, 3f)]
    [InlineData(0, 0f)]   // no duration: full on the first frame
    public void CircularProgress_ReachesOneAfterItsTime_AndStops(int seconds, float expectedFullAt)
    {
        MeshRenderer? renderer = null;
        using Host host = Scene(() =>
        {
            var go = new GameObject("Ring");
            renderer = go.AddComponent<MeshRenderer>();
            go.AddComponent<CiclularProgress>().timeToComplete = seconds;
        });
        // Stays -1 if the ring does not fill within 200 frames (4 s), which falls outside both
        // expected ranges and fails the test.
        float fullAt = -1f;
        for (int i = 0; i < 200 && fullAt < 0f; i++)
        {
            host.Step(0.02f);
            if (renderer!.Material.GetFloat("_Progress") >= 1f) fullAt = host.Time.Time;
        }
        Assert.InRange(fullAt, expectedFullAt - 0.05f, expectedFullAt + 0.05f);
        float last = renderer!.Material.GetFloat("_Progress");
        // One frame adds about 0.02 / 3 = 0.007, so a small overshoot past 1 is allowed, but no
        // runaway value when the duration is 0.
        Assert.True(last < 1.02f);
        host.Step(0.02f);
        Assert.Equal(last, renderer.Material.GetFloat("_Progress"));
    }

    /// <summary>
    /// 0 to 2 pick a material; 3 has none, so the scene's own stays, as it does without
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData(0, "low")]
    [InlineData(1, "medium")]
    [InlineData(2, "high")]
    [InlineData(3, "scene")]
    [InlineData(null, "scene")]          // configuration not ready
    [InlineData(Unchanged, "high")]      // the configuration's default
    public void QualitySwitch_PicksTheConfiguredMaterial_OrKeepsTheScenes(int? quality, string expected)
    {
        using var host = new Host();
        // Has to be tested first: Unchanged is an int too and would otherwise be set as the
        // quality.
        if (quality == Unchanged) GameConfig.Ready();
        else if (quality is { } q) GameConfig.Ready(c => c.shader_quality_fixed = q);
        try
        {
            MeshRenderer? renderer = null;
            host.Scenes.Register("s", _ =>
            {
                var go = new GameObject("Water");
                renderer = go.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = new Material("scene");
                var sw = go.AddComponent<MaterialSwitchBasedOnSettings>();
                (sw.lowMaterial, sw.mediumMaterial, sw.highMaterial) = (new Material("low"), new Material("medium"), new Material("high"));
            });
            host.Scenes.LoadScene("s");
            host.Step(0.02f);
            Assert.Equal(expected, renderer!.SharedMaterial!.Name);
        }
        finally { GameConfig.Reset(); }
    }

    /// <summary>
    /// Needed beside null, which already means that the configuration is not ready; a constant
    /// because attribute arguments must be.
    /// </summary>
    private const int Unchanged = int.MinValue;

    /// <summary>
    /// The building is rotated, which brings rounding into its world scales, so exact equality
    /// would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
