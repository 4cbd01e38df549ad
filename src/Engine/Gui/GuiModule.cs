using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// Runs the host's immediate-mode GUI pass after LateUpdate (headless too, so controls answer input in tests) and
/// paints the recorded pass in the render overlay above the canvases. Added on first use. Main thread.
/// </summary>
public sealed class GuiModule : EngineModule
{
    /// <summary>Overlay order of the GUI (after the canvases at <see cref="UIModule.OverlayOrder"/>).</summary>
    public const int OverlayOrder = 200;

    private readonly List<GuiBehaviour> drawers = new();
    private readonly List<GuiBehaviour> pass = new();
    private IDisposable? overlay;
    private DrawUIPainter? painter;

    /// <summary>The module of <paramref name="host"/>, added on first use.</summary>
    public static GuiModule Of(Host host) => host.GetOrAddModule(static () => new GuiModule());

    /// <summary>The host's GUI, the one passed to every <see cref="GuiBehaviour.OnGui"/>.</summary>
    public Gui Gui { get; } = new();

    /// <summary>Screen size for the pass: the input's unless overridden.</summary>
    public (int Width, int Height)? ScreenSizeOverride { get; set; }

    internal void Add(GuiBehaviour b)
    {
        if (!drawers.Contains(b)) drawers.Add(b);
    }

    internal void Remove(GuiBehaviour b) => drawers.Remove(b);

    /// <summary>Runs the frame's pass (and joins the render overlay once a renderer exists).</summary>
    protected internal override void OnAfterLateUpdate()
    {
        if (overlay is null && Host.GetModule<Rendering.RenderModule>() is { } render)
            overlay = render.AddOverlay(OverlayOrder, () => Gui.Replay(painter ??= new DrawUIPainter()));
        RunPass();
    }

    /// <summary>Runs one GUI pass now (the frame loop does this every frame).</summary>
    public void RunPass()
    {
        int w = ScreenSizeOverride?.Width ?? Host.Input.ScreenWidth, h = ScreenSizeOverride?.Height ?? Host.Input.ScreenHeight;
        Gui.BeginPass(Host, w, h);
        pass.Clear();
        pass.AddRange(drawers);
        pass.Sort(static (a, b) => b.GuiDepth.CompareTo(a.GuiDepth));
        foreach (GuiBehaviour d in pass)
        {
            if (!d.IsActiveAndEnabled) continue;
            try { d.OnGui(Gui); }
            catch (Exception e) { Log.Exception(e); }
        }
        Gui.EndPass();
    }

    /// <summary>Paints the last pass through <paramref name="target"/> (the renderer does this in its overlay).</summary>
    public void Paint(IUIPainter target) => Gui.Replay(target);

    /// <summary>Leaves the render overlay.</summary>
    public override void Dispose()
    {
        overlay?.Dispose();
        overlay = null;
    }
}
