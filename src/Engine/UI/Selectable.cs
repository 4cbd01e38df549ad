namespace Engine.UI;

/// <summary>
/// Base of controls the pointer works: an interactable flag (also off under a non-interactable canvas group), and a
/// target graphic tinted for the normal, highlighted (pointer over), pressed and disabled states. Main thread.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;

    /// <summary>Whether the control reacts to the pointer (default true).</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; UpdateTint(); }
    }

    /// <summary>The graphic tinted by state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tints of the target graphic per state (default <see cref="ColorBlock.Default"/>).</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether a pointer pressed the control and is still held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a pointer is over the control.</summary>
    public bool IsHighlighted { get; private set; }

    /// <summary>Interactable by its own flag and by its canvas groups.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UIModule.GroupsAllowInteraction(GameObject);

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        this.Rect();
        TargetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    /// <summary>Marks the control pressed (when interactable) and tints it.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        UpdateTint();
    }

    /// <summary>Marks it released and tints it.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        UpdateTint();
    }

    /// <summary>Marks it highlighted and tints it.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) { IsHighlighted = true; UpdateTint(); }

    /// <summary>Marks it not highlighted and tints it.</summary>
    public virtual void OnPointerExit(PointerEventData eventData) { IsHighlighted = false; UpdateTint(); }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsPressed = IsHighlighted = false;
        UpdateTint();
    }

    /// <summary>Sets the target graphic's state tint from the state (disabled, pressed, highlighted or
    /// normal).</summary>
    protected void UpdateTint()
    {
        if (TargetGraphic is not { } g || g.IsDestroyed) return;
        ColorBlock c = Colors;
        g.StateTint = !interactable ? c.Disabled : IsPressed ? c.Pressed : IsHighlighted ? c.Highlighted : c.Normal;
    }
}
