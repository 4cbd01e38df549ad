/*
 * Plays the test level through scripted keys and checks running, jumping, the following camera,
 * the gap that needs a double jump, and that the same script gives the same result twice. Each
 * test loads the level into a host, lets the character settle, then alternates key changes with
 * fixed steps of 0.02 s. A log handler gathers warnings and errors as the level runs, and the
 * first test requires that there are none.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class TestLevelTests : IDisposable
{
    private readonly Host host = new();
    private readonly ScriptedInput input;
    private readonly List<string> problems = new();
    private readonly Action<string, string, LogLevel> onLog;

    public TestLevelTests()
    {
        input = (ScriptedInput)host.Input.Source!;
        // Kept in a field because unsubscribing needs the same delegate that was subscribed.
        onLog = (m, _, level) => { if (level >= LogLevel.Warning) problems.Add(m); };
        Log.MessageReceived += onLog;
    }

    public void Dispose()
    {
        // The log event is static and would otherwise keep this instance alive and feed it
        // messages from later tests.
        Log.MessageReceived -= onLog;
        host.Dispose();
    }

    [Fact]
    public void TestLevel_Loads_AndTheCharacterRunsJumpsAndIsFollowedByTheCamera()
    {
        host.Scenes.LoadScene("TestLevel");
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        var rig = host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!;
        // 0.6 s for the character to come to rest on the ground; the start position and camera
        // offset below are measured from there.
        host.StepFrames(30, 0.02f);
        Assert.Equal(ControllerState.Grounded, controller.currentControllerState);
        Assert.True(controller.hasDoubleJump);

        Vector3 start = controller.Transform.Position;
        Vector3 cameraOffset = rig.Transform.Position - start;
        var animator = host.Scenes.FindFirst<Engine.Animation.Animator>()!;
        Assert.Equal("Idle", animator.GetPlayback(0).Current?.Name);
        input.Press(Key.W);
        host.StepFrames(50, 0.02f);
        Assert.Equal("Run", animator.GetPlayback(0).Current?.Name);   // the model's pose follows the movement
        Vector3 moved = controller.Transform.Position;
        // One second at 7 units per second gives at most about 7 units, so 5 leaves room for
        // speeding up.
        Assert.True(moved.Z > start.Z + 5f, $"walked from {start} to {moved}");
        // The rig follows, shown between the last two physics steps (at most one step, 7 × 0.02, behind).
        Assert.True(Vector3.Distance(cameraOffset, rig.Transform.Position - moved) <= 0.15f, $"rig at {rig.Transform.Position}, character at {moved}");

        // W is still held, so this is a jump out of a run.
        input.Press(Key.Space);
        host.StepFrames(10, 0.02f);
        Assert.True(controller.Transform.Position.Y > moved.Y + 0.5f);
        rig.SetFOV(70f);
        Assert.Equal(70f, rig.GetComponentInChildren<Engine.Rendering.Camera>()!.FieldOfView);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(false, 1f)]   // a single jump falls short, onto the ground below
    [InlineData(true, 3f)]    // the double jump carries it onto the far platform (top at 2)
    public void Gap_NeedsTheDoubleJump(bool doubleJump, float landingHeight)
    {
        host.Scenes.LoadScene("TestLevel");
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        host.StepFrames(5, 0.02f);
        // Moved through the body, to just before the gap; the 20 steps after it let the character
        // land there.
        controller.GetComponent<Rigidbody>()!.Position = new Vector3(0, 3, 11);
        host.StepFrames(20, 0.02f);
        Assert.Equal(ControllerState.Grounded, controller.currentControllerState);

        input.Press(Key.W);
        while (controller.Transform.Position.Z < 13.8f) host.Step(0.02f);
        // The loop above ends within one step of z = 13.8, so both cases take off from nearly the
        // same place.
        input.Press(Key.Space);
        host.StepFrames(10, 0.02f);
        input.Release(Key.Space);
        // The second press comes 40 steps, or 0.8 s, after the first. The release in between is
        // what makes it a new press.
        host.StepFrames(30, 0.02f);
        if (doubleJump)
        {
            input.Press(Key.Space);
            host.StepFrames(10, 0.02f);
            input.Release(Key.Space);
        }
        // Limited to 3 seconds, so a character that never lands fails the check below instead of
        // hanging the test.
        for (int i = 0; i < 150 && controller.currentControllerState != ControllerState.Grounded; i++) host.Step(0.02f);
        input.Release(Key.W);
        host.StepFrames(10, 0.02f);
        Assert.Equal(ControllerState.Grounded, controller.currentControllerState);
        // The character's position is 1 above what it stands on: 3 on the platform with its top at
        // 2, and 1 on the ground.
        Assert.Equal(landingHeight, controller.Transform.Position.Y, 1);
    }

    [Fact]
    public void ScriptedPlay_RepeatsExactly()
    {
        // Being static, it cannot touch the test's own host, so each run starts from a fresh one.
        static (Vector3, ControllerState) Play()
        {
            using var h = new Host();
            var keys = (ScriptedInput)h.Input.Source!;
            h.Scenes.LoadScene("TestLevel");
            var c = h.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
            for (int frame = 0; frame < 400; frame++)
            {
                // W is never released, so the later jump, turn and dash all happen on the run,
                // over 8 seconds in total.
                if (frame == 20) keys.Press(Key.W);
                if (frame == 90) keys.Press(Key.Space);
                if (frame == 100) keys.Release(Key.Space).Press(Key.D);
                if (frame == 160) keys.Press(Key.LeftShift);
                if (frame == 170) keys.Release(Key.LeftShift).Release(Key.D);
                h.Step(0.02f);
            }
            return (c.Transform.Position, c.currentControllerState);
        }
        // Compared without tolerance: a difference in the last bit of the position fails the test.
        Assert.Equal(Play(), Play());
    }
}
