/*
 * Plays the Playground scene headless with scripted keys, in two long runs. The first tours the
 * world objects: coins, power-up, trampoline, speed lane, turntable, wind and gate. The second
 * collects coins, bounces, swings on a rope, then burns in lava and respawns at a checkpoint.
 * Within a run the stages share one scene, so coins, power-ups and position carry over from one to
 * the next. PlaceAt moves the character between stations, and warnings or errors logged on the way
 * fail the run at its end.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class PlaygroundTests : IDisposable
{
    private readonly Host host = new();
    private readonly ScriptedInput input;
    private readonly List<string> problems = new();
    /// <summary>
    /// Held in a field because removing a handler from the static log event needs the same delegate
    /// again.
    /// </summary>
    private readonly Action<string, string, LogLevel> onLog;
    private readonly QuibberAdvancedWalkerController controller;

    public PlaygroundTests()
    {
        input = (ScriptedInput)host.Input.Source!;
        onLog = (m, _, level) => { if (level >= LogLevel.Warning) problems.Add(m); };
        // Attached ahead of loading, so a scene that loads with warnings fails too.
        Log.MessageReceived += onLog;
        host.LoadFirstScene("Playground");
        controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        host.Dispose();
    }

    private Vector3 Position => controller.Transform.Position;

    /// <summary>
    /// Stops the character before moving its body, then runs ten frames, which is also the time a
    /// pickup or trigger at the target has to act.
    /// </summary>
    private void PlaceAt(Vector3 at)
    {
        controller.ResetVelocity();
        controller.GetComponent<Rigidbody>()!.Position = at;
        host.StepFrames(10, 0.02f);
    }

    [Fact]
    public void Playground_HoldsEveryWorldObject_AndTheCharacterCollectsBouncesRidesAndOpensTheGate()
    {
        // Counts taken before the first step, while nothing can have been collected. The later
        // coin check relies on this 30.
        Assert.Equal(30, host.Scenes.FindAll<Coin>().Length);
        // The three kinds of moving platform are only counted together, so swapping one kind for
        // another still passes.
        Assert.Equal(6, host.Scenes.FindAll<FlippyPhysicsPlatform>().Length + host.Scenes.FindAll<RotatingPlatform>().Length
            + host.Scenes.FindAll<Ketrim.MovingPlatform>().Length);
        host.StepFrames(50, 0.02f);
        Assert.Equal(ControllerState.Grounded, controller.currentControllerState);

        int collected = 0;
        controller.OnCoinCollected += () => collected++;
        input.Press(Key.W);   // a run down the coin path, then a jump at its end
        host.StepFrames(70, 0.02f);
        input.Press(Key.Space);
        host.StepFrames(5, 0.02f);
        input.Release(Key.Space);
        input.Release(Key.W);
        // Exactly the five coins of the path; the text reports how far the run got if some were
        // missed.
        Assert.True(collected == 5, $"collected {collected} running to {Position}");
        Assert.NotNull(host.Scenes.FindFirst<Morlix.Misc.StarCollectionVFX>());
        // Leaves time for collected coins to disappear before the remaining ones are counted.
        host.StepFrames(30, 0.02f);
        Assert.Equal(30 - collected, host.Scenes.FindAll<Coin>().Length);

        PlaceAt(new Vector3(-5, 1.3f, -3));   // the double-jump power-up
        Assert.True(controller.hasDoubleJump);
        PlaceAt(new Vector3(5, 1.3f, -2));   // the trampoline throws it up through the sky coins
        // Reset for each climb and sampled every frame, since the peak falls somewhere between
        // start and end.
        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step(0.02f);
            top = MathF.Max(top, Position.Y);
        }
        Assert.True(top > 8f, $"bounced to {top}");
        // Five from the path and at least three from the sky; the exact number depends on the
        // flight.
        Assert.True(collected >= 8, $"collected {collected} after the bounce");

        PlaceAt(new Vector3(0, 1, 9));   // the speed lane carries it toward the middle island
        // Read after PlaceAt has run its ten frames, so only the next 50 count. They last 1 s, so
        // the range is also a speed of 5 to 7 units a second, with no key held.
        float z = Position.Z;
        host.StepFrames(50, 0.02f);
        Assert.InRange(Position.Z - z, 5f, 7f);

        PlaceAt(new Vector3(14.5f, 1.5f, 27));   // the turntable turns it around its centre
        // 30 degrees is 0.524 radians, and at 1.5 from the centre that makes about 0.79 units a
        // second.
        Assert.InRange(controller.RideMomentum.Length(), 0.6f, 1.2f);   // 30 degrees a second, about 1.5 out

        PlaceAt(new Vector3(3, 1, 29.6f));   // the wind lifts it past the perch's height, and no higher than its reach
        top = 0f;
        // 150 frames are 3 s. The lower bound proves the lift, the upper one that the wind stops
        // pushing at some height.
        for (int i = 0; i < 150; i++)
        {
            host.Step(0.02f);
            top = MathF.Max(top, Position.Y);
        }
        Assert.InRange(top, 10f, 15f);

        Transform gate = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Gate");
        // The closed height is noted before the switch is touched, and serves for both the opening
        // and the closing check.
        float closed = gate.Position.Y;
        PlaceAt(new Vector3(-5, 1, 1.5f));   // the switch opens the gate
        host.StepFrames(80, 0.02f);
        // The trigger and animator are fetched for the failure text, which shows whether the
        // switch, its layer mask or the animation is at fault.
        var sw = host.Scenes.FindFirst<ActivationTrigger>()!;
        var an = gate.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(gate.Position.Y < closed - 2.5f, $"gate at {gate.Position} inside {sw.collidersInside.Count} mask {(int)sw.activatingLayerMask} layer {controller.GameObject.Layer} char {Position} state {an.GetPlayback(0).Current?.Name} trig {sw.Transform.Position}");
        PlaceAt(new Vector3(0, 1, -5));   // and closes it when left
        // 60 frames, 1.2 s, for the gate to return to its starting height within two decimals.
        host.StepFrames(60, 0.02f);
        Assert.Equal(closed, gate.Position.Y, 2);

        Assert.Empty(problems);
    }

    private CharacterCollisionController Collisions => controller.GetComponent<CharacterCollisionController>()!;
    private ControllerState State => controller.currentControllerState;

    /// <summary>
    /// Returns how many steps were needed, 0 when the condition already holds. Assert.Fail throws,
    /// so the last return only satisfies the compiler.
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
    public void CollectBounceSwingAcross_ReachACheckpoint_BurnInLava_AndRespawnThere()
    {
        Assert.Equal(3, host.Scenes.FindAll<Rope>().Length);
        host.StepFrames(50, 0.02f);
        Assert.Equal(ControllerState.Grounded, State);

        // A run along the start island's coin path collects its coins.
        int coins = 0;
        controller.OnCoinCollected += () => coins++;
        // Counted before the run, so that coins gone from the scene can be matched with the events
        // received.
        int before = host.Scenes.FindAll<Coin>().Length;
        input.Press(Key.W);
        host.StepFrames(70, 0.02f);
        input.Release(Key.W);
        // A few frames after the key is released let the last collected coins leave the scene.
        host.StepFrames(5, 0.02f);
        Assert.True(coins >= 5, $"{coins} coins collected");
        Assert.Equal(before - coins, host.Scenes.FindAll<Coin>().Length);

        // The trampoline throws the character far higher than a jump.
        Transform trampoline = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Trampoline");
        // Dropped from 2.5 above, so the character falls onto the trampoline and is thrown by the
        // landing.
        PlaceAt(trampoline.Position + new Vector3(0, 2.5f, 0));
        float top = Position.Y;
        for (int i = 0; i < 60; i++)
        {
            host.Step(0.02f);
            top = MathF.Max(top, Position.Y);
        }
        // Measured from the trampoline, not from the drop, so the 2.5 of starting height is far
        // from enough to pass.
        Assert.True(top > trampoline.Position.Y + 8f, $"bounced to {top}");

        // From the west edge of the start island, a running jump catches the first rope.
        PlaceAt(new Vector3(-6, 1, -2));
        // W moves relative to the camera, so turning it to -90 makes the key run toward the ropes.
        host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.SetRotationAngles(10f, -90f);   // facing west
        input.Press(Key.W);
        host.StepFrames(8, 0.02f);
        input.Press(Key.Space);
        // Space stays down until the rope is caught. The wait is limited to 60 frames, so a missed
        // rope fails here with the position reached.
        StepUntil(() => State == ControllerState.RopeSwinging, 60);
        input.Release(Key.Space);
        // Kept now, because the rope's parts are checked again after the character has let go.
        Rope first = controller.CurrentRope!;
        Assert.Equal("Rope 1", first.GameObject.Name);
        host.StepFrames(30, 0.02f);                   // swinging on, pushed by the held key
        Assert.Equal(ControllerState.RopeSwinging, State);

        input.Press(Key.Space);                       // and off again
        host.StepFrames(2, 0.02f);
        input.Release(Key.Space);
        input.Release(Key.W);
        Assert.NotEqual(ControllerState.RopeSwinging, State);
        // Leaving the rope removes the joint, restores the gravity of 30 and turns the rope's
        // colliders back into triggers.
        Assert.Null(controller.RopeJoint);
        Assert.Equal(30f, controller.gravity);
        Assert.True(first.ropeParts[0].GetComponent<Collider>()!.IsTrigger);

        // The checkpoint on the rope island moves the respawn; the lava beside it burns and sends the character back.
        Transform checkpoint = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Checkpoint Ropes");
        PlaceAt(checkpoint.Position + new Vector3(0, 1, 0));
        // The respawn point is the checkpoint's own position, not the place where the character
        // touched it.
        Assert.Equal(checkpoint.Position, Collisions.respawnPoint);
        Transform lava = host.Scenes.FindAll<Transform>().Single(t => t.Name == "Lava Ropes");
        PlaceAt(lava.Position + new Vector3(0, 1, 0));
        Assert.True(Collisions.isDead);
        Assert.True(Collisions.burningEffect!.ActiveSelf);
        // Death lasts a while, so the effect is checked at both ends: active while dead, off once
        // the character is back.
        StepUntil(() => !Collisions.isDead, 110);
        Assert.False(Collisions.burningEffect.ActiveSelf);
        host.StepFrames(20, 0.02f);
        // The character stands with its position about 1 above the checkpoint, so 1.2 allows only
        // a small offset.
        Assert.True(Vector3.Distance(Position, checkpoint.Position) < 1.2f, $"respawned at {Position}");
        Assert.Equal(ControllerState.Grounded, State);

        Assert.Empty(problems);
    }
}
