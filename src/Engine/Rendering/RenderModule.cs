using System.Numerics;
using Engine.Physics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the loaded scenes at the end of every frame while a <see cref="GameWindow"/> is open: the main camera's
/// background, the enabled renderers lit by the first light, the debug draws (when <see cref="DebugDraw"/> is on),
/// then the 2D overlays by order. Without a window it does nothing but the debug-draw key, so headless hosts may
/// carry it. Main thread.
/// </summary>
public sealed partial class RenderModule : EngineModule
{
    private readonly List<(int Order, int Seq, Action Draw)> overlays = new();
    private readonly List<Action> debugDraws = new();
    private readonly Plane[] planes = new Plane[6];
    private GpuResources? gpu;
    private RenderContext? context;
    private string? screenshotPath;
    private int overlaySeq;

    /// <summary>Whether the debug draws run. Toggled by <see cref="DebugDrawKey"/>. Default off.</summary>
    public bool DebugDraw { get; set; }

    /// <summary>Key that flips <see cref="DebugDraw"/>. Default F3; <see cref="Key.None"/> disables it.</summary>
    public Key DebugDrawKey { get; set; } = Key.F3;

    /// <summary>Light that reaches every surface regardless of its facing. Default a cool grey.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.44f);

    /// <summary>Screen colour when there is no camera. Default black.</summary>
    public Color EmptyBackground { get; set; } = Color.Black;

    /// <summary>Number of renderers drawn in the last frame (those inside the camera's view).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Adds a 2D drawing layer called after the 3D pass each frame, lower <paramref name="order"/> first
    /// (same order: the order added). It draws with <see cref="Draw2D"/>. Dispose the result to remove it.</summary>
    public IDisposable AddOverlay(int order, Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var entry = (order, overlaySeq++, draw);
        int i = 0;
        while (i < overlays.Count && overlays[i].Order <= order) i++;
        overlays.Insert(i, entry);
        return new Removal(() => overlays.Remove(entry));
    }

    /// <summary>Adds a debug drawing called inside the 3D pass while <see cref="DebugDraw"/> is on; it draws with
    /// <see cref="Draw3D"/>. Dispose the result to remove it.</summary>
    public IDisposable AddDebugDraw(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        debugDraws.Add(draw);
        return new Removal(() => debugDraws.Remove(draw));
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created). Nothing is
    /// saved without a window.</summary>
    public void SaveScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    protected internal override void OnAttached() => TextureAssets.Register(Host);

    protected internal override void OnFrameStart()
    {
        if (DebugDrawKey != Key.None && Host.Input.GetKeyDown(DebugDrawKey)) DebugDraw = !DebugDraw;
    }

    protected internal override void OnFrameEnd()
    {
        if (!GameWindow.IsOpen) return;
        if (gpu is null)
        {
            gpu = new GpuResources();
            context = new RenderContext(gpu);
            Draw3D.Gpu = gpu;
            Host.Device.GraphicsDeviceName = $"OpenGL ({Rlgl.GetVersion()})";
        }
        DrawFrame();
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        Camera? cam = Host.MainCamera;
        Raylib.ClearBackground(GpuResources.ToRaylib(cam?.BackgroundColor ?? EmptyBackground));
        DrawnRenderers = 0;
        if (cam is not null) Draw3DPass(cam);
        else ClearVisibility();
        for (int i = 0; i < overlays.Count; i++) Guard(overlays[i].Draw);
        if (screenshotPath is not null) Capture(screenshotPath);
        screenshotPath = null;
        Raylib.EndDrawing();
        gpu!.ReleaseDestroyed();
    }

    private void Draw3DPass(Camera cam)
    {
        Begin3D(cam);
        Light? light = RenderRegistry.Of(Host).MainLight;
        Vector3 lightColor = Vector3.Zero, lightDir = -Vector3.UnitY;
        if (light is not null)
        {
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            lightDir = light.Direction;
        }
        gpu!.SetLight(Mirror.Point(lightDir), lightColor, new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B));
        cam.GetFrustumPlanes(planes);
        context!.Camera = cam;
        // Opaque first, then see-through materials over them.
        DrawRenderers(transparent: false);
        DrawRenderers(transparent: true);
        if (DebugDraw)
            for (int i = 0; i < debugDraws.Count; i++) Guard(debugDraws[i]);
        Raylib.EndMode3D();
    }

    private void DrawRenderers(bool transparent)
    {
        List<Renderer> renderers = RenderRegistry.Of(Host).Renderers;
        Scene active = Host.Scenes.ActiveScene, persistent = Host.Scenes.PersistentScene;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            bool seeThrough = r.SharedMaterial is { } m && m.Color.A < 1f;
            if (seeThrough != transparent) continue;
            Scene s = r.GameObject.Scene;
            if ((s != active && s != persistent) || !InPlanes(r.Bounds))
            {
                r.IsVisible = false;
                continue;
            }
            r.IsVisible = true;
            DrawnRenderers++;
            try { r.Render(context!); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void ClearVisibility()
    {
        List<Renderer> renderers = RenderRegistry.Of(Host).Renderers;
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
    }

    private bool InPlanes(Bounds b)
    {
        foreach (Plane p in planes)
        {
            var corner = new Vector3(p.Normal.X >= 0 ? b.Max.X : b.Min.X, p.Normal.Y >= 0 ? b.Max.Y : b.Min.Y, p.Normal.Z >= 0 ? b.Max.Z : b.Min.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0) return false;
        }
        return true;
    }

    /// <summary>Loads the camera's view and projection into rlgl (what BeginMode3D does for raylib's own camera).</summary>
    private static unsafe void Begin3D(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = cam.ProjectionMatrix;
        // raylib world = S · our world, so its view is S · ours (row-vector form); rlgl takes column-major floats,
        // which is exactly the memory order of a row-vector System.Numerics matrix.
        Matrix4x4 view = Mirror.S * cam.WorldToCameraMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    private static void Capture(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The 2D batch is still pending until EndDrawing; flush it so that the overlays are in the picture.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot could not be written to '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Guard(Action draw)
    {
        try { draw(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override void Dispose()
    {
        if (gpu is not null && GameWindow.IsOpen) gpu.Dispose();
        if (Draw3D.Gpu == gpu) Draw3D.Gpu = null;
        gpu = null;
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? remove = remove;

        public void Dispose()
        {
            remove?.Invoke();
            remove = null;
        }
    }
}
