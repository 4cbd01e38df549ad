/*
 * Draws one scene twice in one window, first through the engine's Host and RenderModule, then
 * through a plain program from the benchmarks, and compares the two screenshots pixel by pixel.
 * The engine's steps come first because the plain scene draws into the window that GameWindow.Open
 * made. Both pictures go through temporary files, which Dispose removes after closing the window.
 */
using Engine;
using Engine.Rendering;
using Quib.Benchmarks.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>The rendering benchmarks' plain programs draw the picture the engine draws: a ratio against a baseline
/// that draws less means nothing.</summary>
public sealed class BenchBaselineWindowTests : IDisposable
{
    private readonly string enginePng = Path.Combine(Path.GetTempPath(), $"quib-bench-engine-{Guid.NewGuid():N}.png");
    private readonly string plainPng = Path.Combine(Path.GetTempPath(), $"quib-bench-plain-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        GameWindow.Close();
        File.Delete(enginePng);
        File.Delete(plainPng);
    }

    [InProcessWindowTheory]
    [InlineData("drawn frame", true)]
    [InlineData("cubes", true)]
    [InlineData("cubes", false)]
    public void PlainBaseline_DrawsTheEnginesLitPicture(string scene, bool instanced)
    {
        GameWindow.Open(320, 180, "Quib test");
        using (var host = new Host())
        {
            var render = host.AddModule(new RenderModule { DebugDraw = true, Instancing = instanced });
            var grid = new CubeGrid(400);
            if (scene == "cubes") BenchScenes.Cubes(host, grid);
            else BenchScenes.DrawnFrame(host, render);
            host.StepFrames(2);
            render.SaveScreenshot(enginePng);
            // SaveScreenshot only asks for a picture, which is written at the end of the next
            // frame, so without this step there would be no engine picture to load.
            host.StepFrames(1);

            if (scene == "cubes")
            {
                using var plain = new PlainCubes(grid, instanced);
                plain.DrawFrame();
                plain.DrawFrame(plainPng);
            }
            else
            {
                using var plain = new PlainRaylibScene();
                plain.DrawFrame();
                plain.DrawFrame(plainPng);
            }
        }

        ImageProbe engine = ImageProbe.Load(enginePng), plainImage = ImageProbe.Load(plainPng);
        // The cubes' lit faces are reddish; the sky, the ground and the wire boxes are not.
        double litShare = Share(plainImage, (p, _) => p.R > p.G + 0.15f && p.R > p.B + 0.15f);
        // The index runs row by row: at width 320, pixel 321 is column 1 of row 1. Both pictures
        // must have the same size for an index to mean the same place.
        double differing = Share(plainImage, (p, i) => Distance(p, engine.GetPixel(i % engine.Width, i / engine.Width)) > 0.1f);
        // Two empty pictures would match perfectly, so the baseline must first show lit cubes: at
        // 320 by 180, more than 2880 of 57600 pixels.
        Assert.True(litShare > 0.05, $"{litShare:P1} of the baseline's pixels are lit cube faces");
        Assert.True(differing < 0.02, $"{differing:P1} of the pixels differ");
    }

    private static double Share(ImageProbe image, Func<Color, int, bool> test)
    {
        int n = 0, total = image.Width * image.Height;
        for (int i = 0; i < total; i++)
            if (test(image.GetPixel(i % image.Width, i / image.Width), i)) n++;
        return (double)n / total;
    }

    /// <summary>
    /// The largest difference in one channel counts, not the sum, so slight shifts in all three
    /// stay below the limit.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
