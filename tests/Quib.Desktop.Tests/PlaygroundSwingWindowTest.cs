/*
 * Drives the character by scripted keys from a fixed spot into a running jump, waits for it to
 * catch a rope, and checks its state and a mid-swing picture. Colours are looked up by projecting
 * world positions through the main camera, so no frame may run between the picture's frame and the
 * lookups.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Desktop.Tests;

public sealed class PlaygroundSwingWindowTest
{
    [InProcessWindowFact]
    public void Playground_ARunningJumpOntoTheFirstRope_EndsOnAScreenshotMidSwing()
    {
        string png = SceneWindow.ScreenshotPath("PlaygroundSwing");
        using var window = new SceneWindow("Playground");
        Host host = window.Host;
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        host.StepFrames(20, 0.02f);
        controller.GetComponent<Rigidbody>()!.Position = new Vector3(-6, 1, -2);
        host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.SetRotationAngles(10f, -90f);   // facing the ropes
        host.StepFrames(10, 0.02f);

        // W stays held through the jump and the swing; only Space is released.
        window.Set(Key.W, true);
        host.StepFrames(8, 0.02f);
        window.Set(Key.Space, true);
        // Waits at most 60 frames, 1.2 seconds of game time; the assert below tells a catch from a
        // timeout.
        for (int i = 0; i < 60 && controller.currentControllerState != ControllerState.RopeSwinging; i++) host.Step(0.02f);
        window.Set(Key.Space, false);
        Assert.Equal(ControllerState.RopeSwinging, controller.currentControllerState);
        host.StepFrames(20, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        // Checked again because the character could have let go during the 20 frames of swinging.
        Assert.Equal(ControllerState.RopeSwinging, controller.currentControllerState);
        ImageProbe image = ImageProbe.Load(png);
        // The character's orange body and a brown strand of the rope it hangs on.
        Color body = window.PixelAt(image, controller.Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(body.R > 0.45f && body.R > body.G && body.G > body.B + 0.15f, $"body pixel {body}");
        Color rope = window.PixelAt(image, controller.CurrentRope!.ropeLinks[1].GetChild(0).Position);
        Assert.True(rope.R > rope.G && rope.G > rope.B && rope.R < 0.75f, $"rope pixel {rope}");
    }
}
