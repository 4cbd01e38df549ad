/*
 * Tests the render module by drawing small scenes at 320 by 180 and checking pixels, allocations,
 * draw-call counts or visibility flags. OpenWindowHost opens the window, creates the host and
 * attaches the module; a test then adds objects, often through NewCube, and steps the frames
 * itself. A screenshot is requested before the step that draws it, and is loaded from the png path
 * afterwards. The host is disposed as the test method ends, and only then does Dispose close the
 * window and delete the picture.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>Each test opens a small window in this process; it closes (and the screenshot goes) on dispose.</summary>
public sealed class InProcessWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so the new Guid gives each one its own file.
    /// </summary>
    private readonly string png = Path.Combine(Path.GetTempPath(), $"quib-window-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        // File.Delete accepts a missing file, so tests that take no screenshot need no special
        // case here.
        GameWindow.Close();
        File.Delete(png);
    }

    /// <summary>
    /// The caller passes the module in, so it can configure it first and keep it for overlays,
    /// screenshots and counters. Without the demo scene a test must add its own camera. Headless
    /// mode needs no display, which is why the visibility test can be a plain Fact.
    /// </summary>
    private static Host OpenWindowHost(RenderModule render, bool demo, bool headless = false)
    {
        if (headless) GameWindow.OpenHeadless(320, 180);
        else GameWindow.Open(320, 180, "Quib test");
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
        // This overlay covers the whole window and has the highest order, so if disposing its
        // registration did not remove it, each sampled pixel would be black.
        IDisposable removed = render.AddOverlay(9, () => Draw2D.Rect(new Rect(0, 0, 320, 180), Color.Black));
        render.AddOverlay(1, () => Draw2D.Rect(new Rect(10, 10, 80, 80), Color.Blue));
        removed.Dispose();
        render.SaveScreenshot(png);
        host.StepFrames(2);

        ImageProbe image = ImageProbe.Load(png);
        // Pixel (20, 20) lies in both squares. The red one ends at 50 and the blue one at 90, so
        // (70, 70) is blue alone, and (200, 150) is outside both and must show the scene.
        Assert.Equal(Color.Red, image.GetPixel(20, 20));
        Assert.Equal(Color.Blue, image.GetPixel(70, 70));
        Assert.NotEqual(Color.Black, image.GetPixel(200, 150));
    }

    [InProcessWindowFact]
    public void TheDevice_ReportsTheMonitorModeAndWindowedMode_FromTheOpenWindow()
    {
        using Host host = OpenWindowHost(new RenderModule(), demo: false);

        Engine.Platform.Resolution mode = host.Device.CurrentResolution;

        // The virtual display is larger than the window: the mode is the monitor's, not the window's size.
        Assert.True(mode.Width >= 320 && mode.Height >= 180 && (mode.Width, mode.Height) != (320, 180), mode.ToString());
        Assert.True(mode.RefreshRate >= 0, mode.ToString());
        Assert.Equal(Engine.Platform.FullScreenMode.Windowed, host.Device.FullScreenMode);
    }

    [InProcessWindowFact]
    public void DrawnFrames_InSteadyState_AllocateNothing()
    {
        var render = new RenderModule { DebugDraw = true };
        using Host host = OpenWindowHost(render, demo: true);
        // See-through renderers take the sorted path.
        NewCube("glass 1", new Vector3(0, 1, 0)).SharedMaterial = new Material { Color = Color.Cyan.WithAlpha(0.4f) };
        // A second see-through cube gives the sort a pair to put in order during the measured
        // frames.
        NewCube("glass 2", new Vector3(1, 1, 1)).SharedMaterial = new Material { Color = Color.Yellow.WithAlpha(0.4f) };
        render.AddDebugDraw(() => Draw3D.WireBox(new Vector3(0, 1, 0), Vector3.One, Quaternion.Identity, Color.Red));
        render.AddOverlay(0, () =>
        {
            Draw2D.Rect(new Rect(4, 4, 60, 14), Color.Black.WithAlpha(0.5f));
            Draw2D.Text(null, "Quib", new Vector2(6, 6), 10, Color.White);
        });
        // Lets first-use allocations happen before the counter is read.
        host.StepFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60);
        // One 24-byte object allocated in each frame would make this 24 and fail the test.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        Assert.Equal(0, perFrame);
        // Guards against an empty success: frames that draw nothing would also allocate nothing.
        Assert.True(render.DrawnRenderers >= 6, $"{render.DrawnRenderers} renderers drawn");
    }

    [Fact]
    public void Renderers_ReportVisible_OnlyWhenDrawnInsideTheView()
    {
        using Host host = OpenWindowHost(new RenderModule(), demo: false, headless: true);
        // The camera stays at the origin looking along +Z, so z = 5 is in front of it and z = -5
        // behind.
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        MeshRenderer ahead = NewCube("ahead", new Vector3(0, 0, 5));
        MeshRenderer behind = NewCube("behind", new Vector3(0, 0, -5));
        MeshRenderer off = NewCube("off", new Vector3(0, 0, 5));
        host.StepFrames(1);
        Assert.Equal((true, false, true), (ahead.IsVisible, behind.IsVisible, off.IsVisible));

        // Both renderers were visible in the last frame, so this checks that the flag is cleared
        // again, once by disabling the renderer and once by moving it out of view.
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
        // Created after the near cube, so drawing in creation order would blend the two the wrong
        // way round.
        NewCube("far", new Vector3(0, 0, 8)).SharedMaterial = new Material { Color = Color.Blue.WithAlpha(0.5f) };
        render.SaveScreenshot(png);
        host.StepFrames(1);

        // Blue over black, then red over that: red 1/2, blue 1/4. Near first would hide the blue by depth or,
        // without depth, put blue on top (red 1/4, blue 1/2).
        Color c = ImageProbe.Load(png).GetPixel(160, 90);
        Assert.True(MathF.Abs(c.R - 0.5f) < 0.05f && MathF.Abs(c.B - 0.25f) < 0.05f, $"centre pixel {c}");
    }

    [InProcessWindowFact]
    public void ProgressMaterial_DrawsAsARadialFill_ClockwiseFromTheTop()
    {
        var render = new RenderModule { AmbientColor = Color.White };
        using Host host = OpenWindowHost(render, demo: false);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.Black;
        var quarter = new Material { Color = Color.Red };
        quarter.SetFloat(Material.RadialProgress, 0.25f);
        var full = new Material { Color = Color.Blue };
        // Progress outside 0 to 1 must be clamped: 1.5 has to draw like 1, and the -1 below like
        // 0.
        full.SetFloat(Material.RadialProgress, 1.5f);
        var none = new Material { Color = Color.Green };
        none.SetFloat(Material.RadialProgress, -1f);
        // A square facing the camera, its picture upright and unmirrored (u along +X, v along +Y).
        MeshRenderer ring = NewCube("quarter", new Vector3(0, 0, 2.5f));
        Vector3 toCamera = -Vector3.UnitZ;
        // Triangles 0-2-1 and 0-3-2 both run clockwise as seen from the camera, with +X to the
        // right and +Y up.
        ring.Mesh = new Mesh("square", [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            [toCamera, toCamera, toCamera, toCamera], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [0, 2, 1, 0, 3, 2]);
        ring.SharedMaterial = quarter;
        NewCube("full", new Vector3(1.5f, 0, 4)).SharedMaterial = full;
        NewCube("none", new Vector3(-1.5f, 0, 4)).SharedMaterial = none;
        render.SaveScreenshot(png);
        host.StepFrames(1);

        ImageProbe image = ImageProbe.Load(png);
        // The near face spans about 60 pixels around the centre: only its top-right quarter is drawn.
        Assert.Equal(Color.Red, image.GetPixel(175, 75));
        // The samples sit 15 pixels either side of the centre (160, 90), one in each quadrant. A
        // counterclockwise fill would colour this top-left one instead of the top-right.
        Assert.Equal(Color.Black, image.GetPixel(145, 75));
        Assert.Equal(Color.Black, image.GetPixel(145, 105));
        Assert.Equal(Color.Black, image.GetPixel(175, 105));
        Assert.Equal(Color.Blue, image.GetPixel(240, 90));   // held to a whole turn
        Assert.Equal(Color.Black, image.GetPixel(80, 90));   // held to nothing
    }

    /// <summary>
    /// Draws one unchanging scene twice, first with Instancing off and then on, and compares the
    /// pictures channel by channel. The scene mixes repeated meshes with cases that are easy to get
    /// wrong: mirrored and uneven scales, texture tiling, small groups and a see-through cube.
    /// </summary>
    [InProcessWindowFact]
    public void InstancedDrawing_ShowsTheSamePicture_AsOneCallPerObject()
    {
        var render = new RenderModule();
        using Host host = OpenWindowHost(render, demo: false);
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -7);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = QuaternionX.Euler(40, 30, 0);
        sun.Color = new Color(1f, 0.9f, 0.8f);
        var brick = new Material { Color = new Color(0.8f, 0.4f, 0.3f) };
        var checker = new Texture2D(2, 2);
        checker.SetPixel(0, 0, Color.White);
        checker.SetPixel(1, 1, Color.White);
        checker.SetPixel(1, 0, Color.Blue);
        checker.SetPixel(0, 1, Color.Blue);
        // With this scale and offset, an instanced path that dropped the texture transform would
        // show a visibly different pattern.
        var tiled = new Material { MainTexture = checker, MainTextureScale = new Vector2(3, 2), MainTextureOffset = new Vector2(0.25f, 0) };
        for (int i = 0; i < 12; i++)
        {
            // The integer division i / 6 is done first and gives the row: brick 8 is column 2 of
            // row 1, at x = -0.7 and z = 1.6.
            MeshRenderer r = NewCube("brick " + i, new Vector3((i % 6 - 2.5f) * 1.4f, 0.5f, i / 6 * 1.6f));
            r.SharedMaterial = brick;
            r.Transform.Rotation = QuaternionX.Euler(i * 7, i * 25, 0);
        }
        // A negative scale reverses the triangles' winding, so face culling must allow for it in
        // both paths.
        host.Scenes.ActiveScene.Find("brick 8")!.Transform.LocalScale = new Vector3(-1, 1, 1);
        for (int i = 0; i < 5; i++) NewCube("tile " + i, new Vector3(i * 1.4f - 2.8f, 0.4f, -1.8f)).SharedMaterial = tiled;
        for (int i = 0; i < 4; i++)
        {
            MeshRenderer ball = NewCube("ball " + i, new Vector3(i * 2 - 3, 1.8f, 3.5f));
            ball.Primitive = PrimitiveType.Sphere;
            ball.Transform.Rotation = QuaternionX.Euler(0, 0, i * 30);
        }
        // Uneven and mirroring scales: the instanced normals must turn like the plain ones.
        host.Scenes.ActiveScene.Find("ball 1")!.Transform.LocalScale = new Vector3(1.8f, 0.6f, 1);
        // Too few to instance, and the instanced mesh again with another material afterwards.
        for (int i = 0; i < 2; i++) NewCube("pill " + i, new Vector3(i * 9 - 4.5f, 1, 1.5f)).Primitive = PrimitiveType.Capsule;
        NewCube("odd one", new Vector3(4.5f, 0.5f, -1.8f)).SharedMaterial = new Material { Color = Color.Green };
        NewCube("glass", new Vector3(0.7f, 1.5f, 0.8f)).SharedMaterial = new Material { Color = Color.Cyan.WithAlpha(0.5f) };
        string plainPng = Path.ChangeExtension(png, ".plain.png");
        try
        {
            render.Instancing = false;
            render.SaveScreenshot(plainPng);
            host.StepFrames(1);
            // Read before the next frame is drawn, since that frame brings its own count.
            int plainCalls = render.MeshDrawCalls;
            render.Instancing = true;
            render.SaveScreenshot(png);
            host.StepFrames(1);

            // At least 11 calls must be saved: 40 plain calls would allow 29 instanced ones at
            // most.
            Assert.True(render.MeshDrawCalls < plainCalls - 10, $"{render.MeshDrawCalls} draw calls instanced, {plainCalls} plain");
            ImageProbe plain = ImageProbe.Load(plainPng), instanced = ImageProbe.Load(png);
            // Two blank pictures would also match, so the plain one must first prove to have
            // content.
            Assert.True(plain.CountDistinctColors() > 30, "the plain picture is (nearly) flat");
            int differing = 0, worst = 0;
            for (int i = 0; i < plain.Rgba.Length; i++)
            {
                int d = Math.Abs(plain.Rgba[i] - instanced.Rgba[i]);
                worst = Math.Max(worst, d);
                // A difference of 2 passes as rounding and 3 counts as a mismatch; the worst one
                // is kept only for the failure message.
                if (d > 2) differing++;
            }
            Assert.True(differing == 0, $"{differing} channels differ by more than 2 (worst {worst})");
        }
        finally
        {
            // Dispose deletes only the png path, so the second picture is removed here, even when
            // an assertion fails.
            File.Delete(plainPng);
        }
    }

    [InProcessWindowTheory]
    [InlineData(1f)]
    [InlineData(0.6f)]  // see-through, as water is: drawn after the particles
    public void AParticle_IsASoftDisc_ItsQuadCornersShowThePlainBackground(float backgroundAlpha)
    {
        var render = new RenderModule { AmbientColor = Color.White };
        using Host host = OpenWindowHost(render, demo: false);
        // The input's screen size is set to the window's, so that projected screen points line up
        // with picture pixels.
        var input = (ScriptedInput)host.Input.Source!;
        (input.State.ScreenWidth, input.State.ScreenHeight) = (320, 180);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.Black;
        MeshRenderer wall = NewCube("wall", new Vector3(0, 0, 10));
        wall.Transform.LocalScale = new Vector3(30, 30, 1);
        wall.SharedMaterial = new Material { Color = Color.Blue.WithAlpha(backgroundAlpha) };
        var puff = new GameObject("puff").AddComponent<Engine.Effects.ParticleSystem>();
        // Automatic play is off and Emit(1) adds a single particle. With no speed, spread,
        // shrinking or fading, and a lifetime of 100, it is still a full-size white disc at the
        // system's position when the frame is drawn.
        puff.PlayOnAwake = false;
        (puff.StartSpeed, puff.StartSize, puff.StartLifetime, puff.ShapeRadius) = (0f, 2f, 100f, 0f);
        (puff.EndSizeFactor, puff.FadeOut, puff.StartColor) = (1f, false, Color.White);
        puff.Transform.Position = new Vector3(0, 0, 4);
        puff.Emit(1);
        render.SaveScreenshot(png);
        host.StepFrames(1);

        ImageProbe image = ImageProbe.Load(png);
        Camera cam = host.MainCamera!;
        // Projects a world point to the screen, then flips Y because image rows count from the
        // top.
        Color At(Vector3 world)
        {
            Vector3 p = cam.WorldToScreenPoint(world);
            return image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
        }
        // A corner pixel far from the particle serves as the reference. At alpha 0.6 over black
        // the wall's blue is about 0.6, still above the limit of 0.5.
        Color background = image.GetPixel(5, 5);
        Assert.True(background.B > 0.5f, $"background pixel {background}");
        // Just inside each corner of the 2-unit quad.
        foreach (Vector3 corner in new[] { new Vector3(-0.95f, -0.95f, 4), new Vector3(0.95f, -0.95f, 4), new Vector3(-0.95f, 0.95f, 4), new Vector3(0.95f, 0.95f, 4) })
            Assert.Equal(background, At(corner));
        // The wall has no red or green, so these must come from the particle. A see-through wall
        // blended over it would cut them to about 0.4.
        Color centre = At(new Vector3(0, 0, 4));
        Assert.True(centre.R > 0.8f && centre.G > 0.8f, $"centre pixel {centre}");
    }

    /// <summary>
    /// A new renderer draws a cube unless the caller sets another Primitive or Mesh.
    /// </summary>
    private static MeshRenderer NewCube(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>();
    }
}
