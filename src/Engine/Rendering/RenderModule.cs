using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the loaded scenes at the end of every frame while a <see cref="GameWindow"/> is open: the main camera's
/// background, the enabled renderers lit by the first light, the debug draws (when <see cref="DebugDraw"/> is on),
/// then the 2D overlays by order. Without a window it does nothing but the debug-draw key, so headless hosts may
/// carry it; in a window without a display (<see cref="GameWindow.OpenHeadless"/>) it walks the same frame with
/// nothing drawn. Main thread.
/// </summary>
public sealed partial class RenderModule : EngineModule
{
    private readonly List<(int Order, int Seq, Action Draw)> overlays = new();
    private readonly List<Action> debugDraws = new();
    private readonly Plane[] planes = new Plane[6];
    private readonly List<(float Distance, Renderer Renderer)> seeThrough = new();
    private readonly MeshBatches batches = new();
    private IDrawBackend? backend;
    private RenderContext? context;
    private string? screenshotPath;
    private int overlaySeq;
    private int backendWindow;

    /// <summary>Whether the debug draws run. Toggled by <see cref="DebugDrawKey"/>. Default off.</summary>
    public bool DebugDraw { get; set; }

    /// <summary>Key that flips <see cref="DebugDraw"/>. Default F3; <see cref="Key.None"/> disables it.</summary>
    public Key DebugDrawKey { get; set; } = Key.F3;

    /// <summary>Whether opaque mesh renderers sharing a mesh and a material draw in one instanced call (where the
    /// GPU's shaders allow it). Off draws one call per renderer; the picture is the same. Default on.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Whether spheres, capsules and cylinders draw with fewer facets the smaller they show on screen (where
    /// the facets would not show). Off draws every one at full detail. Default on.</summary>
    public bool MeshDetailLevels { get; set; } = true;

    /// <summary>Whether surfaces without a texture or a radial fill draw with a lit shader that skips them: the same
    /// picture for less work a pixel (software GL shades every pixel in full under a shader that may discard). Off
    /// draws every surface with the full lit shader. Default on.</summary>
    public bool SurfaceStages { get; set; } = true;

    /// <summary>Light that reaches every surface regardless of its facing. Default a cool grey.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.44f);

    /// <summary>Screen colour when there is no camera. Default black.</summary>
    public Color EmptyBackground { get; set; } = Color.Black;

    /// <summary>Number of renderers drawn in the last frame (those inside the camera's view).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Mesh draw calls of the last frame; an instanced group counts once.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame (instanced copies counted each).</summary>
    public int MeshTriangles { get; private set; }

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

    /// <summary>Lets the host's texture assets load by path.</summary>
    protected internal override void OnAttached() => TextureAssets.Register(Host);

    /// <summary>Toggles <see cref="DebugDraw"/> when <see cref="DebugDrawKey"/> went down this frame.</summary>
    protected internal override void OnFrameStart()
    {
        if (DebugDrawKey != Key.None && Host.Input.GetKeyDown(DebugDrawKey)) DebugDraw = !DebugDraw;
    }

    /// <summary>Draws the frame into the window (nothing without one); a new window gets fresh GPU resources.</summary>
    protected internal override void OnFrameEnd()
    {
        if (!GameWindow.IsOpen) return;
        // A new window is a new GL context: what was uploaded for the old one is gone with it.
        if (backend is null || backendWindow != GameWindow.Generation)
        {
            backendWindow = GameWindow.Generation;
            backend = GameWindow.IsHeadless ? new HeadlessDrawBackend(GameWindow.Width, GameWindow.Height) : new RaylibDrawBackend();
            context = new RenderContext(backend);
            Draw3D.Backend = backend;
            Host.Device.GraphicsDeviceName = backend.DeviceName;
        }
        DrawFrame();
    }

    private static void Guard(Action draw)
    {
        try { draw(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The backend drawing the current window's frames; null before the first frame drawn in it.</summary>
    internal IDrawBackend? Backend => backend is not null && backendWindow == GameWindow.Generation ? backend : null;

    /// <summary>Frees what this module's backend holds for the current window (GPU copies of meshes and textures).</summary>
    public override void Dispose()
    {
        if (backend is not null && GameWindow.IsOpen && backendWindow == GameWindow.Generation) backend.Dispose();
        if (Draw3D.Backend == backend) Draw3D.Backend = null;
        backend = null;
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
