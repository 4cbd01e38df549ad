/*
 * Loads the Playground scene in a headless host and plays its rope course from start to respawn.
 * The constructor finds the controller and its collision component, and the test then alternates
 * scripted keys, teleports through PlaceAt and bounded waits through StepUntil. The stages share
 * one running scene, so each starts from what the last one left. Warnings and errors logged along
 * the way are gathered in `problems`, which must be empty at the end.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>The Playground's rope course, played headless with scripted keys.</summary>
public sealed class PlaygroundCourseTests : IDisposable
{
    private readonly Host host = new();
    private readonly ScriptedInput input;
    private readonly List<string> problems = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added to the static
    /// event.
    /// </summary>
    private readonly Action<string, string, LogLevel> onLog;
    private readonly QuibberAdvancedWalkerController controller;
    private readonly CharacterCollisionController collisions;

    public PlaygroundCourseTests()
    {
        input = (ScriptedInput)host.Input.Source!;
        onLog = (m, _, level) => { if (level >= LogLevel.Warning) problems.Add(m); };
        // Subscribed before the scene loads, so that warnings from loading count as well.
        Log.MessageReceived += onLog;
        host.LoadFirstScene("Playground");
        controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        collisions = controller.GetComponent<CharacterCollisionController>()!;
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        host.Dispose();
    }

    private ControllerState State => controller.currentControllerState;
    private Vector3 Position => controller.Transform.Position;

    /// <summary>
    /// Clears the velocity first, so no earlier motion carries over, then moves the body and runs
    /// 0.2 s for it to settle and for triggers to fire.
    /// </summary>
    private void PlaceAt(Vector3 at)
    {
        controller.ResetVelocity();
        controller.GetComponent<Rigidbody>()!.Position = at;
        host.StepFrames(10, 0.02f);
    }

    /// <summary>
    /// Tests the condition before each step and returns the number of steps taken, 0 if it already
    /// held. Running out of frames fails the test with the state and position.
    /// </summary>
    private int StepUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return i;
            host.Step(0.02f);
        }
        Assert.Fail($"not reached in {frames} frames (state {State}, at {Position})");
        return frames;
    }

    [Fact]
    public void RunJumpSwingAcross_ReachACheckpoint_BurnInLava_AndRespawnThere()
    {
        Assert.Equal(3, host.Scenes.FindAll<Rope>().Length);
        host.StepFrames(50, 0.02f);
        Assert.Equal(ControllerState.Grounded, State);

        // From the west edge of the start island, a running jump catches the first rope.
        PlaceAt(new Vector3(-6, 1, -2));
        host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.SetRotationAngles(10f, -90f);   // facing west
        input.Press(Key.W);
        // Eight frames of run-up give the jump the speed it needs to reach the rope.
        host.StepFrames(8, 0.02f);
        input.Press(Key.Space);
        StepUntil(() => State == ControllerState.RopeSwinging, 60);
        input.Release(Key.Space);
        Rope first = controller.CurrentRope!;
        Assert.Equal("Rope 1", first.GameObject.Name);
        host.StepFrames(30, 0.02f);                   // swinging on, pushed by the held key
        Assert.Equal(ControllerState.RopeSwinging, State);

        input.Press(Key.Space);                       // and off again
        host.StepFrames(2, 0.02f);
        input.Release(Key.Space);
        input.Release(Key.W);
        Assert.NotEqual(ControllerState.RopeSwinging, State);
        // Letting go must undo the whole grab: the joint is gone, gravity is back at 30 and the
        // rope's parts are triggers again.
        Assert.Null(controller.RopeJoint);
        Assert.Equal(30f, controller.gravity);
        Assert.True(first.ropeParts[0].GetComponent<Collider>()!.IsTrigger);

        // The checkpoint on the rope island moves the respawn; the lava beside it burns and sends the character back.
        Transform checkpoint = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Checkpoint Ropes");
        // The character's position is 1 above its feet, so this offset stands it on the
        // checkpoint.
        PlaceAt(checkpoint.Position + new Vector3(0, 1, 0));
        Assert.Equal(checkpoint.Position, collisions.respawnPoint);
        Transform lava = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Lava Ropes");
        PlaceAt(lava.Position + new Vector3(0, 1, 0));
        Assert.True(collisions.isDead);
        Assert.True(collisions.burningEffect!.ActiveSelf);
        // At most 110 frames, 2.2 s, for the burning to end.
        StepUntil(() => !collisions.isDead, 110);
        Assert.False(collisions.burningEffect.ActiveSelf);
        host.StepFrames(20, 0.02f);
        // Standing on the checkpoint already puts the position about 1 above it, so 1.2 leaves
        // little room sideways.
        Assert.True(Vector3.Distance(Position, checkpoint.Position) < 1.2f, $"respawned at {Position}");
        Assert.Equal(ControllerState.Grounded, State);

        Assert.Empty(problems);
    }
}
