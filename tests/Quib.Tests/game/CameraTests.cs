/*
 * Tests the third-person camera rig together with its touch control. The constructor builds both
 * on one object, beside a fake character controller whose velocity the tests set by hand. A test
 * sets that velocity or the fingers on the screen, steps the host and reads the rig's angles or
 * the touch control's input. Finger positions persist between frames until Touches replaces them,
 * so the order of Touches and Step calls makes the gesture.
 */
using System.Numerics;
using Engine;
using Ketrim;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class CameraTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Host host = new();
    private readonly ScriptedInput input;
    private readonly FakeController controller;
    private readonly QuibberThirdPersonCameraController rig;
    private readonly CameraTouchControl touch;

    /// <summary>
    /// Reports the velocity a test has set and is grounded at all times, so the rig sees exact
    /// movement without any physics.
    /// </summary>
    private sealed class FakeController : Controller
    {
        public Vector3 Velocity;
        public override Vector3 GetVelocity() => Velocity;
        public override Vector3 GetMovementVelocity() => Velocity;
        public override bool IsGrounded() => true;
    }

    public CameraTests()
    {
        input = (ScriptedInput)host.Input.Source!;
        // The build callback is a lambda, which cannot assign readonly fields; it fills these
        // locals, and the fields are set from them once the scene has loaded.
        FakeController? c = null;
        QuibberThirdPersonCameraController? r = null;
        CameraTouchControl? t = null;
        host.Scenes.Register("rig", _ =>
        {
            c = new GameObject("character").AddComponent<FakeController>();
            var go = new GameObject("rig");
            t = go.AddComponent<CameraTouchControl>();
            t.isOverUI = p => p.X < 100 && p.Y < 100; // a button in the bottom-left corner
            r = go.AddComponent<QuibberThirdPersonCameraController>();
            r.controller = c;
        });
        host.Scenes.LoadScene("rig");
        controller = c!;
        rig = r!;
        touch = t!;
        host.Step(Dt);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Replaces the whole set of fingers: an id given again has moved or rested, a new id begins,
    /// and an id left out has ended. Without arguments all fingers are lifted.
    /// </summary>
    private void Touches(params (int Id, float X, float Y)[] fingers)
    {
        input.State.Touches.Clear();
        foreach (var f in fingers) input.State.Touches.Add((f.Id, new Vector2(f.X, f.Y)));
    }

    /// <summary>
    /// One frame at full speed gives 120 × 0.02 = 2.4 degrees.
    /// </summary>
    [Theory]
    [InlineData(7f, 0f, 2.4f)]      // sideways at full speed: 120 degrees per second
    [InlineData(3.5f, 0f, 1.2f)]    // half the speed: half the rate
    [InlineData(-7f, 0f, -2.4f)]
    [InlineData(0f, 0f, 0f)]        // standing still
    [InlineData(0f, -7f, 0f)]       // running straight at the camera
    [InlineData(0f, 7f, 0f)]        // running straight away: already lined up
    public void AutoTurn_FollowsMovementSideways_WeightedBySpeedAndAngle(float vx, float vz, float expectedYaw)
    {
        controller.Velocity = new Vector3(vx, 3f, vz); // the vertical part never turns the camera
        host.Step(Dt);
        Assert.Equal(expectedYaw, rig.GetCurrentYAngle(), 3);
    }

    [Fact]
    public void AutoTurn_SlowsAsTheCameraLinesUp_AndStopsWhileAFingerHoldsIt()
    {
        controller.Velocity = new Vector3(7f, 0f, 0f);
        // Four seconds of running along +X, which is yaw 90. The rate falls as the angle closes,
        // so the camera comes near 90 without passing it.
        host.StepFrames(200, Dt);
        float settled = rig.GetCurrentYAngle();
        Assert.InRange(settled, 85f, 90f);

        rig.SetRotationAngles(0f, 0f);
        // The character is still running sideways, so without the finger the first frame alone
        // would turn the rig by 2.4 degrees.
        Touches((1, 640, 360));
        host.StepFrames(10, Dt);
        Assert.True(touch.IsTouchingCamera);
        Assert.Equal(0f, rig.GetCurrentYAngle(), 4);
    }

    [Fact]
    public void Drag_QuarterWidthRight_GivesInputOf2Point5ForThatFrameOnly()
    {
        Touches((1, 400, 300));
        host.Step(Dt);
        // A move of 320 pixels is a quarter of the 1280 wide screen and gives 2.5, so a full width
        // would give 10. The next frame, with the finger at rest, gives 0.
        Touches((1, 400 + 1280 / 4f, 300));
        host.Step(Dt);
        Assert.Equal(2.5f, touch.GetHorizontalCameraInput(), 4);
        Assert.Equal(0f, touch.GetVerticalCameraInput(), 4);
        host.Step(Dt);
        Assert.Equal(0f, touch.GetHorizontalCameraInput());
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Drag_TurnsTheSameWhateverTheFrameRate(float frameTime)
    {
        Touches((1, 400, 300));
        host.Step(frameTime);
        // Taken after the frame in which the finger lands, so the difference holds the drag alone.
        float before = rig.GetCurrentYAngle();
        Touches((1, 400 + 1280 / 4f, 300));
        host.Step(frameTime);
        // A quarter-width drag: input 2.5 at 250 degrees per second for one 60 fps frame.
        Assert.Equal(2.5f * 250f / 60f, rig.GetCurrentYAngle() - before, 3);
    }

    [Fact]
    public void SecondFinger_TakesTheCameraOver_AndUiTouchesNeverDo()
    {
        Touches((1, 400, 300));
        host.Step(Dt);
        Touches((1, 400, 300), (2, 800, 300));
        host.Step(Dt);
        // Finger 1 moves 300 pixels, but finger 2 took the camera when it landed, so this gives no
        // input.
        Touches((1, 700, 300), (2, 800, 300));
        host.Step(Dt);
        Assert.Equal(0f, touch.GetHorizontalCameraInput());

        Touches((2, 800, 300), (3, 50, 50)); // finger 3 begins on the button
        host.Step(Dt);
        Touches((2, 800, 300), (3, 90, 50));
        host.Step(Dt);
        Assert.Equal(0f, touch.GetHorizontalCameraInput());
        // Finger 2 has held the camera all along, although finger 1 was lifted and finger 3 came
        // down meanwhile.
        Touches((2, 900, 300), (3, 90, 50));
        host.Step(Dt);
        Assert.True(touch.GetHorizontalCameraInput() > 0f);
    }

    [Fact]
    public void EndedOrCancelledTouch_ReleasesTheCamera()
    {
        Touches((1, 400, 300));
        host.Step(Dt);
        Assert.True(touch.IsTouchingCamera);
        Touches();
        host.Step(Dt);
        Assert.False(touch.IsTouchingCamera);

        Touches((1, 400, 300));
        host.Step(Dt);
        host.SetFocus(false); // cancels every held touch
        // No frame is stepped in between: losing the focus must release the camera at once.
        Assert.False(touch.IsTouchingCamera);
        host.SetFocus(true);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Pitch_StaysWithinLimits_WhateverTheInput(float direction)
    {
        controller.Velocity = Vector3.Zero;
        for (int i = 0; i < 40; i++)
        {
            // The finger goes 100 pixels further each frame, far past the screen's edge, to push
            // the pitch well beyond its limit. Dragging up lowers the pitch, hence -60 for the
            // positive direction.
            Touches((1, 640, 360 + direction * i * 100));
            host.Step(Dt);
            Assert.InRange(rig.GetCurrentXAngle(), -60f, 60f);
        }
        Assert.Equal(direction > 0 ? -60f : 60f, rig.GetCurrentXAngle(), 3);
    }
}
