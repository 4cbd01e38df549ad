/*
 * Layout checks run on real level scenes. Open starts a scene as the only level of a LevelScreen,
 * the test brings up the summary or the HUD, and ScreenOverlap turns its labels and buttons into
 * boxes and lists those that overlap. For bosses, ScreenBox projects the colliders to the screen
 * so that they can be compared with the HUD labels in the same coordinates.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Quib.Enemies;

namespace Quib.Tests.Game;

/// <summary>The shipped level scenes' screens as a player reads them on a 1280 x 720 screen: no label covers another
/// or runs into a button.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Both case sources read this list, so a scene added here is covered by the summary and the
    /// HUD tests.
    /// </summary>
    private static readonly string[] Scenes = ["Level-1", "Level-2", "Level-3", "Level-4", "Level-5", "Level-6", "Boss-1", "Boss-2"];

    /// <summary>
    /// Pairs each scene with a win and a loss, since the two outcomes may show different labels: 8
    /// scenes give 16 cases.
    /// </summary>
    public static TheoryData<string, bool> SummaryCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (string scene in Scenes)
        {
            cases.Add(scene, true);
            cases.Add(scene, false);
        }
        return cases;
    }

    public static TheoryData<string> SceneCases() => new(Scenes);

    private static LevelScreen Open(string scene)
    {
        var s = new LevelScreen(levels: GameWorld.Level(scene, scene, coinsTotal: 180, health: true));
        s.Play(0);
        return s;
    }

    [Theory]
    [MemberData(nameof(SummaryCases))]
    public void Summary_WonOrLost_ShowsEveryLabelClear(string scene, bool won)
    {
        using LevelScreen s = Open(scene);
        var summary = s.Find<SummaryScreen>();
        summary.CompleteLevel(won, 3725);
        s.Frames(1);
        Assert.Empty(ScreenOverlap.Clashes(summary.GameObject));
    }

    /// <summary>
    /// In a scene without a boss BossParts yields nothing, so only the label check has an effect
    /// there.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneCases))]
    public void Hud_ShowsEveryLabelClear_AndLeavesTheBossInSight(string scene)
    {
        using LevelScreen s = Open(scene);
        s.Frames(5);
        GameObject hud = s.Find<GameHUD>().GameObject;
        Assert.Empty(ScreenOverlap.Clashes(hud));

        Camera camera = Camera.Main!;
        var covered = new List<string>();
        foreach (GameObject part in BossParts(s))
        {
            // One box per part, not per collider, so a label over a gap between two colliders also
            // counts as covering it.
            Rect box = ScreenBox(camera, part);
            foreach (ScreenOverlap.Piece label in ScreenOverlap.Labels(hud))
                if (label.Box.Overlaps(box)) covered.Add(part.Name + " under " + label.Name);
        }
        Assert.Empty(covered);
    }

    [Fact]
    public void WholeLevelInOneGroup_HidesTheSegmentCounter_BackingAndAll()
    {
        using var s = new LevelScreen(c => c.combine_segments_fixed = 3, GameWorld.Level("One", "Level-1"));
        s.Play(0);
        Text counter = s.Find<SegmentsManager>().progressText!;
        Assert.False(counter.GameObject.ActiveInHierarchy);
        Canvas.ForceUpdateCanvases();
        // The hidden counter still has a rectangle. An active image that overlaps it would be a
        // backing left on screen without its text.
        Rect where = counter.RectTransform.GetScreenRect();
        Assert.Empty(s.Find<GameHUD>().GetComponentsInChildren<Image>()
            .Where(g => g.IsActiveAndEnabled && g.RectTransform.GetScreenRect().Overlaps(where)).Select(g => g.GameObject.Name));
    }

    // The screen box of the part's colliders, as the camera sees them.
    private static Rect ScreenBox(Camera camera, GameObject part)
    {
        // The limits start inverted so that the first visible corner replaces them all. If no
        // corner is visible they stay inverted, and the result is the default rectangle.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (Collider c in part.GetComponentsInChildren<Collider>())
        {
            Bounds b = c.Bounds;
            // The three low bits of i choose minimum or maximum for X, Y and Z: i = 5 is binary
            // 101 and gives Max.X, Min.Y, Max.Z.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 p = camera.WorldToScreenPoint(corner);
                // A point at or behind the camera has no meaningful screen position and would
                // stretch the box wrongly.
                if (p.Z <= 0) continue;
                (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.X), MathF.Min(yMin, p.Y), MathF.Max(xMax, p.X), MathF.Max(yMax, p.Y));
            }
        }
        return xMin > xMax ? default : Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private static IEnumerable<GameObject> BossParts(LevelScreen s)
    {
        foreach (BossHead head in s.Host.Scenes.FindAll<BossHead>()) yield return head.GameObject;
        if (s.Host.Scenes.FindFirst<RocketBoss>() is { } boss) yield return boss.GameObject;
    }
}
