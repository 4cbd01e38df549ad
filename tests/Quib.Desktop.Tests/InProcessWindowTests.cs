using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>Each test opens a small window in this process; it closes (and the screenshot goes) on dispose.</summary>
public sealed class InProcessWindowTests : IDisposable
{
    private readonly string png = Path.Combine(Path.GetTempPath(), $"quib-window-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        GameWindow.Close();
        File.Delete(png);
    }

    private static Host OpenWindowHost(RenderModule render, bool demo)
    {
        GameWindow.Open(320, 180, "Quib test");
        var host = new Host();
        host.AddModule(render);
        if (demo)
        {
            host.Scenes.Register(DemoScene.Name, DemoScene.Build);
            host.LoadFirstScene(DemoScene.Name);
        }
        return host;
    }

    [InProcessWindowFact]
    public void Screenshot_HoldsTheOverlays_DrawnByOrder_OverTheScene()
    {
        var render = new RenderModule();
        using Host host = OpenWindowHost(render, demo: true);
        // Added in the reverse of their order: the later order must end on top.
        render.AddOverlay(5, () => Draw2D.Rect(new Rect(10, 10, 40, 40), Color.Red));
        IDisposable removed = render.AddOverlay(9, () => Draw2D.Rect(new Rect(0, 0, 320, 180), Color.Black));
        render.AddOverlay(1, () => Draw2D.Rect(new Rect(10, 10, 80, 80), Color.Blue));
        removed.Dispose();
        render.SaveScreenshot(png);
        host.StepFrames(2);

        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal(Color.Red, image.GetPixel(20, 20));
        Assert.Equal(Color.Blue, image.GetPixel(70, 70));
        Assert.NotEqual(Color.Black, image.GetPixel(200, 150));
    }

    [InProcessWindowFact]
    public void DrawnFrames_InSteadyState_AllocateNothing()
    {
        var render = new RenderModule { DebugDraw = true };
        using Host host = OpenWindowHost(render, demo: true);
        // See-through renderers take the sorted path.
        NewCube("glass 1", new Vector3(0, 1, 0)).SharedMaterial = new Material { Color = Color.Cyan.WithAlpha(0.4f) };
        NewCube("glass 2", new Vector3(1, 1, 1)).SharedMaterial = new Material { Color = Color.Yellow.WithAlpha(0.4f) };
        render.AddDebugDraw(() => Draw3D.WireBox(new Vector3(0, 1, 0), Vector3.One, Quaternion.Identity, Color.Red));
        render.AddOverlay(0, () =>
        {
            Draw2D.Rect(new Rect(4, 4, 60, 14), Color.Black.WithAlpha(0.5f));
            Draw2D.Text(null, "Quib", new Vector2(6, 6), 10, Color.White);
        });
        host.StepFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        Assert.Equal(0, perFrame);
        Assert.True(render.DrawnRenderers >= 6, $"{render.DrawnRenderers} renderers drawn");
    }

    [InProcessWindowFact]
    public void Renderers_ReportVisible_OnlyWhenDrawnInsideTheView()
    {
        using Host host = OpenWindowHost(new RenderModule(), demo: false);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        MeshRenderer ahead = NewCube("ahead", new Vector3(0, 0, 5));
        MeshRenderer behind = NewCube("behind", new Vector3(0, 0, -5));
        MeshRenderer off = NewCube("off", new Vector3(0, 0, 5));
        host.StepFrames(1);
        Assert.Equal((true, false, true), (ahead.IsVisible, behind.IsVisible, off.IsVisible));

        off.Enabled = false;
        ahead.Transform.Position = new Vector3(0, 0, -5);
        host.StepFrames(1);
        Assert.Equal((false, false), (ahead.IsVisible, off.IsVisible));
    }

    [InProcessWindowFact]
    public void SeeThroughRenderers_BlendFarthestFirst_WhateverTheOrderAdded()
    {
        // No light and a white ambient: surfaces show their material colour as it is.
        var render = new RenderModule { AmbientColor = Color.White };
        using Host host = OpenWindowHost(render, demo: false);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.Black;
        NewCube("near", new Vector3(0, 0, 5)).SharedMaterial = new Material { Color = Color.Red.WithAlpha(0.5f) };
        NewCube("far", new Vector3(0, 0, 8)).SharedMaterial = new Material { Color = Color.Blue.WithAlpha(0.5f) };
        render.SaveScreenshot(png);
        host.StepFrames(1);

        // Blue over black, then red over that: red 1/2, blue 1/4. Near first would hide the blue by depth or,
        // without depth, put blue on top (red 1/4, blue 1/2).
        Color c = ImageProbe.Load(png).GetPixel(160, 90);
        Assert.True(MathF.Abs(c.R - 0.5f) < 0.05f && MathF.Abs(c.B - 0.25f) < 0.05f, $"centre pixel {c}");
    }

    private static MeshRenderer NewCube(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>();
    }
}
