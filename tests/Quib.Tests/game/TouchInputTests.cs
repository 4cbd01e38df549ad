/*
 * Drives the on-screen joystick, jump button and camera area by writing finger positions straight
 * into the input state. Load starts the level and returns the three components under test, while
 * Touches replaces the fingers that are down before the next steps read them. Configuration is
 * static and is read when the level starts, so a test sets it before Load, and Dispose resets it.
 */
using System.Numerics;
using _Quib.Scripts.AnalyticsEngineCore;
using Engine;
using _Quib.Scripts;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>The on-screen controls of the test level, driven by scripted touches (screen 1280 × 720).</summary>
public sealed class TouchInputTests : IDisposable
{
    /// <summary>
    /// Works out to (1145, 135) on the 1280 × 720 screen.
    /// </summary>
    private static readonly Vector2 JumpButton = new(1280 - 60 - 75, 60 + 75);
    private static readonly Vector2 StickCentre = new(170, 170);
    private readonly Host host = new();
    private readonly ScriptedInput input;

    public TouchInputTests() => input = (ScriptedInput)host.Input.Source!;

    public void Dispose()
    {
        host.Dispose();
        GameConfig.Reset();
    }

    private (QuibberAdvancedWalkerController Controller, VirtualJoystickCharacterInput Touch, CameraTouchControl Camera) Load()
    {
        // The joystick is chosen while the level starts, so configuration set after this call has
        // no effect on it.
        host.Scenes.LoadScene("TestLevel");
        host.StepFrames(30, 0.02f);
        return (host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!, host.Scenes.FindFirst<VirtualJoystickCharacterInput>()!,
            host.Scenes.FindFirst<CameraTouchControl>()!);
    }

    private void Touches(params (int Id, Vector2 At)[] fingers)
    {
        // The list is the whole set of fingers. One left out has been lifted, one with the same id
        // and a new position has been dragged, and an empty call lifts them all.
        input.State.Touches.Clear();
        foreach (var f in fingers) input.State.Touches.Add(f);
    }

    /// <summary>
    /// The null case covers configuration that is not ready, where the key's value must not count.
    /// </summary>
    [Theory]
    [InlineData(null, false)]   // configuration not ready: the variable joystick
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void JoystickStyle_IsChosenOnceAtStart_FromConfiguration(bool? floatingKey, bool floatingChosen)
    {
        // Not ready at start: the variable joystick even though the key asks for the floating one.
        Config config = floatingKey is { } f ? GameConfig.Ready(c => c.floating_joystick_fixed = f)
            : GameConfig.NotReady(c => c.floating_joystick_fixed = true);
        var (_, touch, _) = Load();
        Assert.Same(floatingChosen ? touch.floatingJoystick : touch.variableMoveJoystick, touch.Joystick);
        Assert.True(touch.Joystick!.GameObject.ActiveSelf);
        Assert.False((floatingChosen ? touch.variableMoveJoystick : touch.floatingJoystick)!.GameObject.ActiveSelf);
        // The key is turned round while the level runs, and the joystick in use must stay the
        // same.
        config.floating_joystick_fixed = !floatingChosen;
        host.StepFrames(3, 0.02f);
        Assert.Same(floatingChosen ? touch.floatingJoystick : touch.variableMoveJoystick, touch.Joystick);
    }

    [Fact]
    public void Stick_MovesTheCharacter_AndNeitherStickNorButtonsTurnTheCamera()
    {
        var (controller, touch, camera) = Load();
        Vector3 start = controller.Transform.Position;
        Touches((1, StickCentre));
        host.StepFrames(2, 0.02f);
        // The finger first lands on the centre and then, under the same id, moves 100 pixels up,
        // which the stick reads as a push forward.
        Touches((1, StickCentre + new Vector2(0, 100)));
        host.StepFrames(40, 0.02f);
        Assert.True(touch.GetVerticalMovementInput() > 0.9f);
        Assert.True(controller.Transform.Position.Z > start.Z + 4f);
        Assert.False(camera.IsTouchingCamera);

        // Finger 1 is repeated so that the stick stays held while a second finger presses the
        // button.
        Touches((1, StickCentre + new Vector2(0, 100)), (2, JumpButton));
        host.StepFrames(2, 0.02f);
        Assert.True(touch.isJump);
        Assert.False(camera.IsTouchingCamera);

        Touches((1, StickCentre + new Vector2(0, 100)), (3, new Vector2(800, 500)));
        host.StepFrames(2, 0.02f);
        Assert.False(touch.isJump);          // the button's finger lifted
        Assert.True(camera.IsTouchingCamera); // a finger on open screen takes the camera
    }

    [Fact]
    public void JumpButton_ReleasedEarly_EndsTheJump_AndPressedAgainInTheAir_DoubleJumps()
    {
        var (controller, _, _) = Load();
        int jumps = 0;
        controller.OnJump += _ => jumps++;
        Touches((1, JumpButton));
        // Short enough that the jump is still in its powered phase when the finger lifts.
        host.StepFrames(4, 0.02f);
        Assert.Equal(ControllerState.Jumping, controller.currentControllerState);
        Touches();
        host.StepFrames(2, 0.02f);
        // Lifting the finger ends that phase early: the character still moves up, but no longer
        // counts as jumping.
        Assert.Equal(ControllerState.Rising, controller.currentControllerState);
        Touches((2, JumpButton));
        host.StepFrames(3, 0.02f);
        // The first jump and the one in the air raise the same event, so the count must be 2.
        Assert.Equal(2, jumps);
        Assert.True(controller.doubleJumped);
    }
}
