/*
 * Plays three seconds of scripted keys in the TestLevel scene, then checks both the simulation and
 * the picture: the walker must have run more than 8 units along +Z, and the pixel at its projected
 * centre must be orange. The loop steps the host by hand with a fixed time step, so key times
 * follow from the frame number and not from the wall clock.
 */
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
        string png = SceneWindow.ScreenshotPath("TestLevel");
        using var window = new SceneWindow("TestLevel");
        Host host = window.Host;
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        Vector3 start = controller.Transform.Position;

        // 3 s at 50 frames per second: stand, run forward, jump while running, turn right, stand.
        for (int frame = 0; frame < 150; frame++)
        {
            float t = frame * 0.02f;
            window.Set(Key.W, t is >= 0.4f and < 2.2f);
            window.Set(Key.Space, t is >= 1.0f and < 1.3f);
            // D overlaps the last 0.2 s of W, so the turn begins while the character still runs.
            window.Set(Key.D, t is >= 2.0f and < 2.4f);
            // Requested before the last step, which draws the frame to be saved: the picture and
            // the position read below belong together.
            if (frame == 149) window.Render.SaveScreenshot(png);
            host.Step(0.02f);
        }

        Assert.True(controller.Transform.Position.Z > start.Z + 8f, $"the character ran from {start} to {controller.Transform.Position}");
        Assert.True(File.Exists(png), "no screenshot written");
        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal((640, 360), (image.Width, image.Height));

        // The body's centre, by the engine's own projection: the character's orange, lit.
        Color c = window.PixelAt(image, controller.Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(c.R > 0.45f && c.R > c.G && c.G > c.B + 0.15f && c.B < 0.3f, $"body pixel {c}");
    }
}
