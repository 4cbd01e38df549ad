using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a rectangle with a colour that pointer hits can land on. Drawn in hierarchy
/// order under its nearest <see cref="Canvas"/> (later siblings on top). Main thread.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    /// <summary>Tint and opacity (default opaque white).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha { get => color.A; set => color = color with { A = value }; }

    /// <summary>Whether pointer hits can land on this graphic (default true).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            OwnerHost?.GetModule<UIModule>()?.TargetsChanged();
        }
    }

    private bool raycastTarget = true;

    // The pointer target lists count enabled, live graphics, whether or not their callbacks ran.
    private protected override void OnEnabledSet() => OwnerHost?.GetModule<UIModule>()?.TargetsChanged();
    internal override void OnDestroyQueued() => OwnerHost?.GetModule<UIModule>()?.TargetsChanged();

    /// <summary>Multiplier a selectable applies for its state (normal, pressed, disabled...); white by
    /// default.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The graphic's rectangle (added to the object when it has none).</summary>
    public RectTransform RectTransform => this.Rect();

    /// <summary>The nearest canvas in the parents (or on this object).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <inheritdoc/>
    protected internal override void Awake() => this.Rect();

    // An enabled graphic's preferred size counts in its layout group; a disabled one's does not.
    /// <inheritdoc/>
    protected internal override void OnEnable() => SetLayoutDirty();
    /// <inheritdoc/>
    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Queues a layout update for this graphic's rectangle: call it when <see cref="PreferredSize"/>
    /// changed.</summary>
    protected void SetLayoutDirty() => UI.RectTransform.SetLayoutDirty(this);

    /// <summary>Whether a screen point (y up) hits this graphic's rectangle. Hit tests offer only points inside the
    /// rectangle's screen bounds.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Draws the graphic through <paramref name="painter"/>; the context carries the screen height, the canvas
    /// scale and the inherited alpha.</summary>
    protected internal abstract void Paint(IUIPainter painter, in UIPaintContext ctx);

    /// <summary>Preferred size for layout (canvas units); 0 means no preference.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;
}
