using _Quib.Scripts;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>Levels of detail cut the triangles of the game's start views, and the cut-down lit stages the work a pixel,
/// without changing what a player sees.</summary>
public sealed class MeshDetailWindowTest
{
    [InProcessWindowTheory]
    [InlineData("Bootstrap", 25_000)]
    [InlineData("Level-1", 40_000)]
    public void StartView_DrawsFewerTriangles_AndLooksTheSame(string scene, int maxTriangles)
    {
        string full = SceneWindow.ScreenshotPath(scene + "-full-detail"), levels = SceneWindow.ScreenshotPath(scene + "-detail-levels"),
            oneStage = SceneWindow.ScreenshotPath(scene + "-one-lit-stage");
        using var window = new SceneWindow(scene, 1280, 720);
        Host host = window.Host;
        for (int i = 0; i < 100 && scene == "Bootstrap" && LobbyManager.Instance is null; i++) host.Step(0.02f);
        host.StepFrames(30, 0.02f);

        // The same moment twice: a frame of no time moves nothing.
        window.Render.MeshDetailLevels = false;
        window.Render.SurfaceStages = false;
        window.Render.SaveScreenshot(full);
        host.Step(0f);
        int fullTriangles = window.Render.MeshTriangles;
        window.Render.MeshDetailLevels = true;
        window.Render.SaveScreenshot(oneStage);
        host.Step(0f);
        window.Render.SurfaceStages = true;
        window.Render.SaveScreenshot(levels);
        host.Step(0f);
        int triangles = window.Render.MeshTriangles;

        Assert.True(triangles <= maxTriangles && triangles * 2 < fullTriangles, $"{triangles} triangles drawn, {fullTriangles} at full detail");
        double share = DifferingShare(full, levels, 0.1f);
        Assert.True(share <= 0.02, $"{share:P2} of the pixels differ from full detail");
        // The cut-down stages compute what the full one does for their surfaces (the coins' spin moves a few dozen
        // pixels between any two frames, even of no time).
        double stageShare = DifferingShare(oneStage, levels, 0.02f);
        Assert.True(stageShare <= 0.0002, $"{stageShare:P3} of the pixels differ from the full lit shader's");
    }

    private static double DifferingShare(string first, string second, float tolerance)
    {
        ImageProbe a = ImageProbe.Load(first), b = ImageProbe.Load(second);
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > tolerance) differing++;
            }
        return (double)differing / (a.Width * a.Height);
    }
}
