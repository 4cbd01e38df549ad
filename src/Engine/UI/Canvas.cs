using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A surface that UI elements below it are drawn on, in screen space over the 3D scene. A root canvas (no canvas
/// above it) covers the screen: its rectangle is the screen size divided by <see cref="ScaleFactor"/>. Root canvases
/// draw and hit-test by ascending <see cref="SortingOrder"/>; a nested canvas shares its parent's order unless it
/// has <see cref="OverrideSorting"/>. Graphics belong to their nearest canvas. Main thread.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrder;

    /// <summary>Order among canvases (higher draws on top and is hit first). Default 0.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>A nested canvas with this flag sorts by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            OwnerHost?.GetModule<UIModule>()?.TargetsChanged();
        }
    }

    private bool overrideSorting;

    internal override void OnDestroyQueued() => OwnerHost?.GetModule<UIModule>()?.TargetsChanged();

    // A copy finds its own targets.
    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => Targets = null;

    // The pointer targets under this canvas, kept by the module.
    internal RaycastTargets? Targets;

    /// <summary>Extra vertex data for shaders; kept, not used in drawing (default none).</summary>
    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    /// <summary>A world-space canvas keeps its own placement and size (world units) and is drawn where the main
    /// camera sees it, over the scene; it takes no pointer hits. Default screen space.</summary>
    public RenderMode RenderMode { get; set; }

    /// <summary>Screen pixels per canvas unit (root canvases; set by a <see cref="CanvasScaler"/>, else 1).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>();

    /// <summary>Whether no canvas is above this one: a root canvas covers the screen (or the world, in world space) and
    /// sorts on its own.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The root canvas this one is nested in (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas sorts on its own (root, or nested with override).</summary>
    public bool SortsOnItsOwn => IsRootCanvas || OverrideSorting;

    /// <summary>The canvas's rectangle (added to the object when it has none).</summary>
    public RectTransform RectTransform => this.Rect();

    internal int Serial;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        this.Rect();
        UIModule.Of(Host).Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Host.GetModule<UIModule>()?.Unregister(this);

    /// <summary>Fits a root canvas to the screen: size and placement (screen pixels, origin bottom-left).</summary>
    internal void FitToScreen(int width, int height)
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace) return;
        float s = ScaleFactor <= 0 ? 1f : ScaleFactor;
        Transform t = Transform;
        RectTransform r = RectTransform;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(width / s, height / s);
        // A root canvas may sit under a moving scene object: place it in world space, whatever its parent does.
        // Each frame fits every canvas: only a real change may touch the transforms below it.
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(1f, parentScale.Z));
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var centre = new Vector3(width / 2f, height / 2f, 0f);
        if (t.Position != centre) t.Position = centre;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;

    /// <summary>Brings the layout of every canvas of the current host up to date.</summary>
    /// <summary>Brings the layout of every canvas of the current host up to date now, rather than at the UI module's
    /// next update; does nothing without a host or UI module.</summary>
    public static void ForceUpdateCanvases() => Host.Current?.GetModule<UIModule>()?.UpdateLayout();
}
