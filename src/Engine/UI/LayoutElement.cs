namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from its object (values below 0 are unset, the default), or takes
/// the object out of layout. Sizes are canvas units, flexible sizes weights of the extra space. A NaN or infinite value
/// is refused with an <see cref="ArgumentOutOfRangeException"/> naming the object and the axis. Main thread.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool ignoreLayout;
    private float minWidth = -1, minHeight = -1;
    private float preferredWidth = -1, preferredHeight = -1;
    private float flexibleWidth = -1, flexibleHeight = -1;

    /// <summary>Takes the object out of its parent's layout group: the group neither sizes nor places it, nor counts it
    /// (default false).</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => RectTransform.SetLayoutInput(this, ref ignoreLayout, value); }

    /// <summary>The width the group never goes below (below 0: unset, the object's own minimum; default -1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float MinWidth { get => minWidth; set => RectTransform.SetLayoutInput(this, ref minWidth, LayoutErrors.Finite(this, "minimum size", Axis.Horizontal, value)); }

    /// <summary>The height the group never goes below (below 0: unset, the object's own minimum; default -1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float MinHeight { get => minHeight; set => RectTransform.SetLayoutInput(this, ref minHeight, LayoutErrors.Finite(this, "minimum size", Axis.Vertical, value)); }

    /// <summary>The width the group gives when there is room (below 0: unset, the object's own; default -1). Below the
    /// minimum, the minimum counts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float PreferredWidth { get => preferredWidth; set => RectTransform.SetLayoutInput(this, ref preferredWidth, LayoutErrors.Finite(this, "preferred size", Axis.Horizontal, value)); }

    /// <summary>The height the group gives when there is room (below 0: unset, the object's own; default -1). Below the
    /// minimum, the minimum counts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float PreferredHeight { get => preferredHeight; set => RectTransform.SetLayoutInput(this, ref preferredHeight, LayoutErrors.Finite(this, "preferred size", Axis.Vertical, value)); }

    /// <summary>The object's weight in sharing the row's extra width, or in filling a column's width (below 0: unset,
    /// 0; default -1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float FlexibleWidth { get => flexibleWidth; set => RectTransform.SetLayoutInput(this, ref flexibleWidth, LayoutErrors.Finite(this, "flexible weight", Axis.Horizontal, value)); }

    /// <summary>The object's weight in sharing the column's extra height, or in filling a row's height (below 0: unset,
    /// 0; default -1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float FlexibleHeight { get => flexibleHeight; set => RectTransform.SetLayoutInput(this, ref flexibleHeight, LayoutErrors.Finite(this, "flexible weight", Axis.Vertical, value)); }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RectTransform.SetLayoutDirty(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);
}
