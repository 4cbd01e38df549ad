using System.Numerics;
using Engine;
using Engine.Rendering;
using Quibber.Character;

namespace Quib.Desktop.Tests;

public sealed class TestLevelWindowTest
{
    [InProcessWindowFact]
    public void TestLevel_ThreeSecondsOfScriptedPlay_EndOnAScreenshotThatShowsTheCharacter()
    {
        // Kept next to the test binaries so that a CI run leaves the picture behind.
        string png = Path.Combine(AppContext.BaseDirectory, "screenshots", "TestLevel.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.Delete(png);
        GameWindow.Open(640, 360, "Quib test level");
        try
        {
            using var host = new Host();
            RenderModule render = host.AddModule(new RenderModule());
            var input = (ScriptedInput)host.Input.Source!;
            input.State.ScreenWidth = 640;
            input.State.ScreenHeight = 360;
            host.LoadFirstScene(Startup.Configure(host, "TestLevel"));
            var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
            Vector3 start = controller.Transform.Position;

            // 3 s at 50 frames per second: stand, run forward, jump while running, turn right, stand.
            for (int frame = 0; frame < 150; frame++)
            {
                float t = frame * 0.02f;
                Set(input, Key.W, t is >= 0.4f and < 2.2f);
                Set(input, Key.Space, t is >= 1.0f and < 1.3f);
                Set(input, Key.D, t is >= 2.0f and < 2.4f);
                if (frame == 149) render.SaveScreenshot(png);
                host.Step(0.02f);
            }

            Assert.True(controller.Transform.Position.Z > start.Z + 8f, $"the character ran from {start} to {controller.Transform.Position}");
            Assert.True(File.Exists(png), "no screenshot written");
            ImageProbe image = ImageProbe.Load(png);
            Assert.Equal((640, 360), (image.Width, image.Height));

            // The body's centre, by the engine's own projection: the character's orange, lit (rows run from the top).
            Vector3 body = host.MainCamera!.WorldToScreenPoint(controller.Transform.Position + new Vector3(0, 0.1f, 0));
            Assert.InRange(body.X, 0, 639);
            Assert.InRange(body.Y, 0, 359);
            Color c = image.GetPixel((int)body.X, image.Height - 1 - (int)body.Y);
            Assert.True(c.R > 0.45f && c.R > c.G && c.G > c.B + 0.15f && c.B < 0.3f, $"body pixel {c} at {body}");
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static void Set(ScriptedInput input, Key key, bool down)
    {
        if (down) input.Press(key);
        else input.Release(key);
    }
}
