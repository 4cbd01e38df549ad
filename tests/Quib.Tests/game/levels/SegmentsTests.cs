/*
 * Checks how SegmentsManager lays out, chains, labels and finishes the segments of a level. Each
 * test builds its level in code through Level, which registers a scene, loads it and steps one
 * frame. Play is then simulated by raising the shared completed-segment event with Complete, or by
 * pressing the developer keys, and the results are read from the manager, the character and the
 * analytics events. The reset counter hangs on a static event, so the constructor and Dispose must
 * add and remove the same listener.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.UI;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class SegmentsTests : IDisposable
{
    private readonly GameWorld world = new();
    private int resets;
    /// <summary>
    /// Kept in a field because RemoveListener needs the very delegate that was added; a second
    /// lambda with the same body would not match it.
    /// </summary>
    private readonly Action onReset;

    public SegmentsTests()
    {
        onReset = () => resets++;
        GameEvents.OnPlayerReset.AddListener(onReset);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so a listener left behind would go on
        // counting resets raised by later tests.
        GameEvents.OnPlayerReset.RemoveListener(onReset);
        world.Dispose();
    }

    /// <summary>A level of <paramref name="count"/> segments 10 long, on a placement line from (0,0,0) to (0,8,100),
    /// with the real character; started when <paramref name="combine"/> is set (configuration ready) or null (not).</summary>
    private SegmentsManager Level(int count, int? combine)
    {
        // Set before the scene loads, so the group size is in place by the time the manager
        // starts.
        if (combine is { } c) GameConfig.Ready(cfg => cfg.combine_segments_fixed = c);
        SegmentsManager? manager = null;
        // The callback runs inside LoadScene and fills the captured variable, which is why the
        // manager can be returned as not null.
        world.Host.Scenes.Register("segments", _ =>
        {
            var data = new GameObject("Game Data").AddComponent<GameData>();
            data.Enabled = false;   // present, not started (a started one goes on to the lobby)
            GameData.instance = data;
            manager = new GameObject("Segments").AddComponent<SegmentsManager>();
            manager.startingSegmentPosition = new GameObject("Line Start").Transform;
            manager.endingSegmentPosition = new GameObject("Line End").Transform;
            manager.endingSegmentPosition.Position = new Vector3(0, 8, 100);
            manager.deathTransform = new GameObject("Kill Plane").Transform;
            manager.deathTransform.Position = new Vector3(3, 0, 4);
            manager.deathTransformOffset = 5f;
            manager.progressText = UIObject.Create<Text>("Progress");
            manager.nextSegmentKey = Key.N;
            manager.previousSegmentKey = Key.P;
            for (int i = 0; i < count; i++) manager.playableSegments.Add(SegmentTemplate(i));
            manager.character = world.Host.Resources.Instantiate("character/Quibber").GetComponent<CharacterCollisionController>();
        });
        world.Host.Scenes.LoadScene("segments");
        world.Host.Step(0.02f);
        return manager!;
    }

    // A stand-in template far below the level: a start at its origin, an end 10 further, a coin of 5.
    private static Segment SegmentTemplate(int i)
    {
        var root = new GameObject("Segment " + i);
        // Far below the placement line, so that the template cannot touch the copies in play.
        root.Transform.Position = new Vector3(0, -1000, 0);
        Segment s = root.AddComponent<Segment>();
        s.startingPosition = Child(root, "Start", Vector3.Zero);
        s.endingPosition = Child(root, "End", new Vector3(0, 1, 10));
        Child(root, "Coin", new Vector3(0, 1, 5)).GameObject.AddComponent<Coin>().value = 5;
        return s;
    }

    /// <summary>
    /// The offset is set after parenting, so it counts from the parent's origin: the template's
    /// "End" lies at (0, -999, 10) in the world.
    /// </summary>
    private static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private string Label(SegmentsManager m) => m.progressText!.GameObject.ActiveSelf ? m.progressText.Value! : "(hidden)";

    /// <summary>
    /// Raises the event directly instead of walking the character to the end, then steps a frame so
    /// that the checks see the settled state.
    /// </summary>
    private void Complete()
    {
        GameEvents.OnPlayerCompletedSegment.Invoke();
        world.Host.Step(0.02f);
    }

    /// <summary>
    /// Gives the total_seg of each checkpoint event in the order sent, so the length tells how many
    /// were reported and the values which total they carried.
    /// </summary>
    private int[] Checkpoints() => world.Events("game_interaction")
        .Select(b => (Dictionary<string, object?>)b.Data!).Where(d => Equals(d["type"], "segment_checkpoint"))
        .Select(d => (int)d["total_seg"]!).ToArray();

    private bool LevelEnded => world.Host.Scenes.FindFirst<CharacterCollisionController>()!.LevelEnded;

    /// <summary>
    /// With groups of one, the first four completions each bring the next segment and a checkpoint;
    /// the fifth has no successor and ends the level.
    /// </summary>
    [Fact]
    public void SingleSegments_AreLabelledInTurn_ReportFourCheckpoints_AndTheFifthEndsTheLevel()
    {
        SegmentsManager m = Level(5, combine: 1);
        var labels = new List<string> { Label(m) };
        for (int i = 0; i < 4; i++)
        {
            Complete();
            labels.Add(Label(m));
            // Templates lack the "(Clone)" suffix and are left out, so this proves that the former
            // copy is gone once the next one is in.
            Assert.Single(world.Host.Scenes.FindAll<Segment>(), s => s.GameObject.Name.EndsWith("(Clone)", StringComparison.Ordinal));
        }
        Assert.Equal(["1 / 5", "2 / 5", "3 / 5", "4 / 5", "5 / 5"], labels);
        Assert.False(LevelEnded);
        // One reset for the first segment and one for each of the four that followed.
        Assert.Equal(5, resets);

        Complete();
        Assert.True(LevelEnded);
        // Still four after the fifth completion: the one that ends the level reports no
        // checkpoint.
        Assert.Equal([5, 5, 5, 5], Checkpoints());
        // Five segments with one coin of 5 each; the count covers the whole level, though only one
        // copy is in play at a time.
        Assert.Equal(25, m.CountCoins());
    }

    /// <summary>
    /// Seven segments in threes make groups of 3, 3 and 1, so the label counts three groups while
    /// ids and checkpoints go on counting segments.
    /// </summary>
    [Fact]
    public void ChainedGroupsOfThree_OverSevenSegments_JoinEndToStart_AndTheLastGroupEndsTheLevel()
    {
        SegmentsManager m = Level(7, combine: 3);
        var labels = new List<string> { Label(m) };
        Assert.Equal(4, resets);                 // one per segment of the group, one more for the group
        Segment[] first = m.currentSegments.ToArray();
        Assert.Equal(3, first.Length);
        Assert.Equal(first[0].endingPosition!.Position, first[1].startingPosition!.Position);
        Assert.Equal(first[1].Transform.Position + new Vector3(0, 1, 10), first[2].startingPosition!.Position);   // its end is gone
        // Ends inside the chain are destroyed and the group's last one stays. The position of a
        // destroyed end can still be read, which the check of the first joint relies on.
        Assert.True(first[0].endingPosition!.GameObject.IsDestroyed);
        Assert.False(first[2].endingPosition!.GameObject.IsDestroyed);
        // The id is that of the group's last segment: 2 after the first group (0, 1, 2) and 6
        // after the group that holds only the seventh.
        Assert.Equal(2, m.currentSegmentId);
        Assert.Equal(2, PlayerData.GetActiveSegmentIndex());
        Assert.Equal(first[0].startingPosition!.Position, m.character!.respawnPoint);

        Complete();
        labels.Add(Label(m));
        Assert.All(first, s => Assert.True(s.IsDestroyed));
        Complete();
        labels.Add(Label(m));
        Assert.Equal(6, m.currentSegmentId);
        Assert.Single(m.currentSegments);
        Assert.Equal(["1 / 3", "2 / 3", "3 / 3"], labels);
        // Each group resets once per segment and once for itself: 3 + 1, 3 + 1 and 1 + 1 make 10.
        Assert.Equal(4 + 4 + 2, resets);

        Complete();
        Assert.True(LevelEnded);
        // Two checkpoints for three groups, each with the total of 7 segments and not of 3 groups.
        Assert.Equal([7, 7], Checkpoints());
    }

    /// <summary>
    /// Three segments fill the group and two leave it short; either way there is one group, no
    /// progress to show, and the first completion ends the level.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void OneChainedGroup_ForTheWholeLevel_HidesTheProgress(int count)
    {
        SegmentsManager m = Level(count, combine: 3);
        Assert.Equal("(hidden)", Label(m));
        Assert.Equal(count, m.currentSegments.Count);
        Complete();
        Assert.True(LevelEnded);
    }

    [Fact]
    public void FourSegments_SitAtQuarters_OfThePlacementLine_WithTheKillPlaneUnderEach()
    {
        SegmentsManager m = Level(4, combine: null);   // configuration not ready: one at a time
        var placed = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            placed.Add(m.currentSegment!.Transform.Position);
            // The kill plane keeps its own X and Z and follows only the height: with the second
            // segment at Y 2 it lies at 2 - 5 = -3.
            Assert.Equal(new Vector3(3, placed[i].Y - 5f, 4), m.deathTransform!.Position);
            if (i < 3) Complete();
        }
        // Segment i sits at i / 4 of the line, so i = 1 gives (0, 2, 25), and the line's end (0,
        // 8, 100) is not reached.
        Assert.Equal([Vector3.Zero, new Vector3(0, 2, 25), new Vector3(0, 4, 50), new Vector3(0, 6, 75)], placed);
    }

    /// <summary>
    /// No frame is stepped, so both errors must come from the load itself, and the first bad entry
    /// must not keep the second from being reported.
    /// </summary>
    [Fact]
    public void ATemplateWithoutItsEnd_IsReportedWhenTheLevelLoads()
    {
        world.Host.Scenes.Register("broken", _ =>
        {
            var manager = new GameObject("Segments").AddComponent<SegmentsManager>();
            Segment s = SegmentTemplate(0);
            s.endingPosition = null;
            manager.playableSegments = [s, null!];
        });
        world.Host.Scenes.LoadScene("broken");
        Assert.Contains(world.Logs.Messages(LogLevel.Error), m => m.Contains("segment 'Segment 0' has no ending position"));
        Assert.Contains(world.Logs.Messages(LogLevel.Error), m => m.Contains("playable segment 1 is not a segment template"));
    }

    [Fact]
    public void DeveloperKeys_SkipForward_AndBackNeverBelowTheFirst()
    {
        SegmentsManager m = Level(3, combine: 1);
        var input = (ScriptedInput)world.Host.Input.Source!;
        input.Press(Key.P);
        world.Host.Step(0.02f);
        // The key is released and a frame stepped, so that the next press counts as a new one.
        input.Release(Key.P);
        world.Host.Step(0.02f);
        Assert.Equal(0, m.currentSegmentId);

        input.Press(Key.N);
        world.Host.Step(0.02f);
        input.Release(Key.N);
        world.Host.Step(0.02f);
        Assert.Equal((1, "2 / 3"), (m.currentSegmentId, Label(m)));

        input.Press(Key.P);
        world.Host.Step(0.02f);
        Assert.Equal((0, "2 / 3"), (m.currentSegmentId, Label(m)));   // the label stays
    }
}
