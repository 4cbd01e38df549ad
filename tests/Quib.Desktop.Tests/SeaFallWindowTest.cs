using Engine;
using Engine.Rendering;
using Ketrim;
using Quibber.Character;

namespace Quib.Desktop.Tests;

public sealed class SeaFallWindowTest
{
    // A: off the first island's side; W: straight ahead over its far edge.
    [InProcessWindowTheory]
    [InlineData(Key.A)]
    [InlineData(Key.W)]
    public void Level1_WalkingOffTheFirstIsland_TheCameraStaysAboveTheSeaAndBackFromTheCharacterUpToTheRespawn_AndTheFallShowsTheSea(Key key)
    {
        string png = SceneWindow.ScreenshotPath("SeaFall" + key);
        using var window = new SceneWindow("Level-1");
        Host host = window.Host;
        var death = host.Scenes.FindFirst<CharacterCollisionController>()!;
        var pullIn = host.Scenes.FindFirst<CameraDistanceRaycaster>()!;
        Renderer sea = host.Renderers.Single(r => r.GameObject.Layer == Layers.Water);
        float surface = sea.Bounds.Max.Y;
        host.StepFrames(20, 0.02f);

        window.Set(key, true);
        int frame = 0, deadFrames = 0;
        for (; frame < 600 && (deadFrames == 0 || death.isDead); frame++)
        {
            if (death.isDead && ++deadFrames == 25) window.Render.SaveScreenshot(png);
            host.Step(0.02f);
            float y = host.MainCamera!.Transform.Position.Y;
            Assert.True(y > surface + host.MainCamera.NearClipPlane, $"frame {frame}: the camera at height {y}, the sea's surface at {surface}");
            // Dropping past the island's edge is watched from where the camera was, not from a close-up through the edge.
            Assert.True(pullIn.CurrentDistance > 6f, $"frame {frame}: the camera came in to {pullIn.CurrentDistance}");
        }
        Assert.True(deadFrames > 25 && !death.isDead, $"no fall and respawn within {frame} frames");

        // The middle of the picture (clear of the HUD) shows the sea's waves, not one flat colour.
        ImageProbe image = ImageProbe.Load(png);
        var counts = new Dictionary<int, int>();
        int total = 0;
        for (int y = image.Height * 3 / 10; y < image.Height * 6 / 10; y++)
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x++, total++)
            {
                int at = (y * image.Width + x) * 4;
                int rgb = image.Rgba[at] << 16 | image.Rgba[at + 1] << 8 | image.Rgba[at + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
        Assert.True(counts.Count > 20 && counts.Values.Max() < total / 2, $"{counts.Count} colours, the commonest on {counts.Values.Max()} of {total} pixels");
    }
}
