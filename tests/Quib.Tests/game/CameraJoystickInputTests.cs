/*
 * Checks that the on-screen camera stick turns the rig at a steady rate set by how far it is
 * pushed. The test loads the touch controls as a scene, leaves one stick active, hands it to a rig
 * and drags a scripted finger on it. It then compares the change of the rig's angles over ten
 * frames with the expected turn per frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ketrim;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class CameraJoystickInputTests : IDisposable
{
    private const float Dt = 0.02f;
    private static readonly Vector2 StickCentre = new(170, 170);   // the fixed stick of the touch controls, radius 100
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(100f, 0f, 0f, 0.5f)]     // right: the yaw grows by 0.1 × 250 × 0.02 per frame
    [InlineData(-100f, 0f, 0f, -0.5f)]
    [InlineData(0f, 100f, -0.5f, 0f)]    // up: the pitch value falls, as with a drag up
    [InlineData(0f, -100f, 0.5f, 0f)]
    public void Stick_TurnsTheRig_ByItsDeflectionTimesTheMultiplier(float dx, float dy, float pitchPerFrame, float yawPerFrame)
    {
        host.Scenes.Register("stick", _ => new GameObject("Controls").AddComponent<OnScreenControls>());
        host.Scenes.LoadScene("stick");
        Joystick[] sticks = host.Scenes.FindAll<Joystick>().ToArray();
        Joystick stick = sticks.Single(s => s.GameObject.Name == "Variable Joystick");
        // With the other sticks inactive, only the camera's stick can take the finger.
        foreach (Joystick other in sticks) if (other != stick) other.GameObject.SetActive(false);
        var go = new GameObject("Rig");
        go.AddComponent<CameraJoystickInput>().joystick = stick;
        CameraController rig = go.AddComponent<CameraController>();
        var input = (ScriptedInput)host.Input.Source!;
        input.State.Touches.Add((1, StickCentre));
        host.StepFrames(2, Dt);
        // The finger keeps id 1, so it counts as dragged from the centre rather than as a new
        // touch.
        input.State.Touches.Clear();
        input.State.Touches.Add((1, StickCentre + new Vector2(dx, dy)));
        host.StepFrames(2, Dt);

        // Read once the stick is already held over, so only steady frames are measured: 10 × 0.5 =
        // 5 degrees.
        float pitch = rig.GetCurrentXAngle(), yaw = rig.GetCurrentYAngle();
        host.StepFrames(10, Dt);
        Assert.Equal(pitchPerFrame * 10, rig.GetCurrentXAngle() - pitch, 3);
        Assert.Equal(yawPerFrame * 10, rig.GetCurrentYAngle() - yaw, 3);
    }
}
