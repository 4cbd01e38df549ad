/*
 * Runs the render module against a headless window and reads the backend's counters instead of
 * pixels. The constructor opens the window, creates the host, adds the module and places a main
 * camera at the origin; Dispose takes these down in the opposite order. Tests then add cubes, step
 * whole frames and compare counts of draw calls, texture uploads and handles. The window is static
 * state shared by the process, so it must be closed before another can be opened.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A render module drawing into a window without a display: the frame is walked as on screen, nothing needs
/// an X display or GL.</summary>
public sealed class HeadlessWindowTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps the path unique, so a file found there can only come from this test.
    /// </summary>
    private readonly string png = Path.Combine(Path.GetTempPath(), $"engine-headless-{Guid.NewGuid():N}.png");
    private readonly RenderModule render = new();
    private readonly Host host;

    public HeadlessWindowTests()
    {
        GameWindow.OpenHeadless(320, 180);
        host = new Host();
        host.AddModule(render);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    /// <summary>
    /// The host goes first, while the window its module draws into is still open. Close must accept
    /// a window already closed, as one test closes it itself, and File.Delete accepts a missing
    /// file.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        GameWindow.Close();
        File.Delete(png);
    }

    /// <summary>
    /// Fails the test at once if the module chose another backend, so later counter checks cannot
    /// read the wrong kind.
    /// </summary>
    private HeadlessDrawBackend Backend => Assert.IsType<HeadlessDrawBackend>(render.Backend);

    private static MeshRenderer Cube(Vector3 at, Material? material)
    {
        MeshRenderer r = new GameObject("cube") { Transform = { Position = at } }.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Theory]
    [InlineData(true, 1 + 1)]   // the opaque three in one call, the see-through one apart
    [InlineData(false, 3 + 1)]
    public void AFrame_CullsGroupsAndCounts_AsAWindowDoes(bool instancing, int drawCalls)
    {
        render.Instancing = instancing;
        var stone = new Material { Color = Color.Gray };
        // Three cubes at x = -1, 0 and 1 share one material, which is what allows a single
        // instanced call. The glass needs its own call because of its alpha of 0.5.
        for (int i = 0; i < 3; i++) Cube(new Vector3(i - 1, 0, 6), stone);
        MeshRenderer glass = Cube(new Vector3(0, 1, 5), new Material { Color = Color.Cyan.WithAlpha(0.5f) });
        MeshRenderer behind = Cube(new Vector3(0, 0, -6), stone);
        int overlayWidth = 0;
        render.AddOverlay(0, () =>
        {
            overlayWidth = Draw2D.ScreenWidth;
            Draw2D.Rect(new Rect(0, 0, 10, 10), Color.Red);
            Draw2D.Text(null, "Quib", Vector2.Zero, 10, Color.White);
        });
        render.SaveScreenshot(png);
        host.StepFrames(2);

        // Three stone cubes and the glass make 4 drawn, with 12 triangles each, 48 in all. The
        // cube behind the camera is culled. These counters cover one frame, or two steps would
        // have doubled them.
        Assert.Equal((4, drawCalls, 4 * 12), (render.DrawnRenderers, render.MeshDrawCalls, render.MeshTriangles));
        Assert.Equal((true, false), (glass.IsVisible, behind.IsVisible));
        // The backend's counters add up over frames: a rectangle and a text in each of 2 frames
        // give 4 shape calls.
        Assert.Equal((320, 2 * 2, 2), (overlayWidth, Backend.ShapeCalls, Backend.Frames));
        Assert.Equal("headless", host.Device.GraphicsDeviceName);
        Assert.False(File.Exists(png), "a headless window saved a screenshot");
    }

    [Fact]
    public void Textures_GetAHandleOnce_AreSentAgainWhenChanged_AndLetGoWhenDestroyed()
    {
        Texture2D picture = Texture2D.Solid(Color.Red, 2, 2);
        Cube(new Vector3(0, 0, 6), new Material { MainTexture = picture });
        Cube(new Vector3(1, 0, 6), new Material { MainTexture = picture });
        host.StepFrames(3);
        // Two materials use the same texture over three frames, yet it is uploaded once, and both
        // cubes share one mesh handle.
        Assert.Equal((1, 1, 1), (Backend.TextureHandles, Backend.TextureUploads, Backend.MeshHandles));

        picture.SetPixel(0, 0, Color.Blue);
        picture.Apply();
        host.StepFrames(2);
        // The changed pixel costs one more upload, 2 in total, into the handle that already
        // exists.
        Assert.Equal((1, 2), (Backend.TextureHandles, Backend.TextureUploads));

        // The materials are detached first so that no renderer still refers to the texture when it
        // is destroyed. The handle is then released during the following frames.
        foreach (Renderer r in host.Renderers.ToArray()) r.SharedMaterial = null;
        EngineObject.Destroy(picture);
        host.StepFrames(2);
        Assert.Equal(0, Backend.TextureHandles);
    }

    [Fact]
    public void TheWindow_KeepsItsSize_ReportsNoMonitor_AndClosesAsAWindowDoes()
    {
        host.StepFrames(1);
        Assert.Equal((true, true, 320, 180), (GameWindow.IsOpen, GameWindow.IsHeadless, GameWindow.Width, GameWindow.Height));
        // The module reports no monitor resolution, so the device falls back to the screen size
        // with a refresh rate of 0.
        Assert.Null(render.CurrentResolution);
        Assert.Equal(new Engine.Platform.Resolution(host.Device.ScreenWidth, host.Device.ScreenHeight, 0), host.Device.CurrentResolution);
        Assert.Throws<InvalidOperationException>(() => GameWindow.OpenHeadless(320, 180));
        Assert.Throws<InvalidOperationException>(() => GameWindow.Open(320, 180, "second"));

        int closing = 0;
        void Count() => closing++;
        // The event is static and outlives this test, so the handler is removed even if Close
        // throws. It also keeps the Close in Dispose from being counted.
        GameWindow.Closing += Count;
        try { GameWindow.Close(); }
        finally { GameWindow.Closing -= Count; }
        Assert.Equal((1, false, false, 0), (closing, GameWindow.IsOpen, GameWindow.IsHeadless, GameWindow.Width));
    }
}
