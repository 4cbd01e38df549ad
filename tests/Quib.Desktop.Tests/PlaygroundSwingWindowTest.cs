using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Quibber.Character;

namespace Quib.Desktop.Tests;

public sealed class PlaygroundSwingWindowTest
{
    [InProcessWindowFact]
    public void Playground_ARunningJumpOntoTheFirstRope_EndsOnAScreenshotMidSwing()
    {
        string png = Path.Combine(AppContext.BaseDirectory, "screenshots", "PlaygroundSwing.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.Delete(png);
        GameWindow.Open(640, 360, "Quib playground");
        try
        {
            using var host = new Host();
            RenderModule render = host.AddModule(new RenderModule());
            var input = (ScriptedInput)host.Input.Source!;
            input.State.ScreenWidth = 640;
            input.State.ScreenHeight = 360;
            Startup.Configure(host);
            host.LoadFirstScene("Playground");
            var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
            host.StepFrames(20, 0.02f);
            controller.GetComponent<Rigidbody>()!.Position = new Vector3(-6, 1, -2);
            host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.SetRotationAngles(10f, -90f);
            host.StepFrames(10, 0.02f);

            input.Press(Key.W);
            host.StepFrames(8, 0.02f);
            input.Press(Key.Space);
            int frames = 0;
            while (controller.currentControllerState != ControllerState.RopeSwinging && frames++ < 60) host.Step(0.02f);
            input.Release(Key.Space);
            Assert.Equal(ControllerState.RopeSwinging, controller.currentControllerState);
            host.StepFrames(20, 0.02f);
            render.SaveScreenshot(png);
            host.Step(0.02f);

            Assert.Equal(ControllerState.RopeSwinging, controller.currentControllerState);
            ImageProbe image = ImageProbe.Load(png);
            // The character's orange body and a brown strand of the rope it hangs on, found by the engine's projection.
            Color body = Pixel(host, image, controller.Transform.Position + new Vector3(0, 0.1f, 0));
            Assert.True(body.R > 0.45f && body.R > body.G && body.G > body.B + 0.15f, $"body pixel {body}");
            Transform strand = controller.CurrentRope!.ropeLinks[1].GetChild(0);
            Color rope = Pixel(host, image, strand.Position);
            Assert.True(rope.R > rope.G && rope.G > rope.B && rope.R < 0.75f, $"rope pixel {rope}");
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static Color Pixel(Host host, ImageProbe image, Vector3 world)
    {
        Vector3 p = host.MainCamera!.WorldToScreenPoint(world);
        Assert.InRange(p.X, 0, image.Width - 1);
        Assert.InRange(p.Y, 0, image.Height - 1);
        return image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
    }
}
