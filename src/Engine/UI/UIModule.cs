namespace Engine.UI;

/// <summary>The host's UI: it keeps the canvases, fits root canvases to the screen (through their
/// <see cref="CanvasScaler"/>), lays out what changed since the last layout update, hands pointer input to the
/// <see cref="EventSystem"/> at the frame start, hit-tests, and paints canvases in sorting order when the renderer
/// asks. Added on first use by the first canvas. Main thread.</summary>
public sealed partial class UIModule : EngineModule
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private int serial;
    private EventSystem? eventSystem;
    private IDisposable? overlay;
    private DrawUIPainter? painter;

    /// <summary>Overlay order of the canvases in the render module (after the 3D scene; the immediate-mode GUI draws at
    /// 200).</summary>
    public const int OverlayOrder = 100;

    /// <summary>The module of <paramref name="host"/>, added when missing.</summary>
    public static UIModule Of(Host host) => host.GetOrAddModule(static () => new UIModule());

    /// <summary>The module's pointer event system (made on first use).</summary>
    public EventSystem EventSystem => eventSystem ??= new EventSystem(this);

    /// <summary>The canvases alive now, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Screen size the canvases are fitted to: the input's screen size unless overridden (tests,
    /// benchmarks).</summary>
    public (int Width, int Height)? ScreenSizeOverride { get; set; }

    /// <summary>Width in pixels the root canvases are fitted to.</summary>
    public int ScreenWidth => ScreenSizeOverride?.Width ?? Host.Input.ScreenWidth;

    /// <summary>Height in pixels the root canvases are fitted to.</summary>
    public int ScreenHeight => ScreenSizeOverride?.Height ?? Host.Input.ScreenHeight;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Serial = ++serial;
        canvases.Add(c);
        c.RectTransform.SetLayoutDirty();
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <inheritdoc/>
    protected internal override void OnAttached() => WatchHierarchy(true);

    /// <inheritdoc/>
    public override void Dispose()
    {
        WatchHierarchy(false);
        overlay?.Dispose();
        overlay = null;
    }

    /// <inheritdoc/>
    protected internal override void OnFrameStart()
    {
        if (overlay is null && Host.GetModule<Rendering.RenderModule>() is { } render)
            overlay = render.AddOverlay(OverlayOrder, () => Paint(painter ??= new DrawUIPainter()));
        UpdateLayout();
        EventSystem.Process();
    }

    /// <inheritdoc/>
    protected internal override void OnAfterLateUpdate() => UpdateLayout();

    /// <summary>Fits root canvases to the screen and lays out what changed since the last update (layout groups,
    /// fitters, anchors): each changed subtree, with the layout groups its sizes feed.</summary>
    public void UpdateLayout()
    {
        FitRootCanvases();
        LayOutQueued();
    }

    /// <summary>Fits root canvases to the screen; hit tests and painting do it first, since a canvas's parent may
    /// have moved, or the screen changed, since the layout update.</summary>
    private void FitRootCanvases()
    {
        int w = ScreenWidth, h = ScreenHeight;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            if (c.GetComponent<CanvasScaler>() is { } scaler && scaler.Enabled) scaler.Apply(c, w, h);
            c.FitToScreen(w, h);
        }
    }

    /// <summary>Canvases that sort on their own and are active, by ascending sorting order (ties: creation
    /// order).</summary>
    internal List<Canvas> SortedCanvases()
    {
        UpdateLayout();
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.SortsOnItsOwn) sorted.Add(c);
        }
        // A cached comparison: sorting with an IComparer would wrap it in a new delegate on every call.
        sorted.Sort(CanvasOrder);
        return sorted;
    }

    // World-space canvases belong to the scene: they go under every screen canvas (a pop-up over a coin never
    // covers the HUD), whatever their sorting orders.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        int c = IsInWorld(b).CompareTo(IsInWorld(a));
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    private static bool IsInWorld(Canvas c) => c.RootCanvas.RenderMode == RenderMode.WorldSpace;
}
