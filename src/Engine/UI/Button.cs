namespace Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> when pressed and released on it while interactable;
/// <see cref="OnPress"/> and <see cref="OnRelease"/> at the pointer's down and up on it (for hold-to-act buttons). Main
/// thread.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Settable so that scene files can bind the clicks.</summary>
    public UIEvent OnClick { get; set; } = new();

    /// <summary>Raised at a pointer's press on the button while it is interactable, with that pointer.</summary>
    public UIEvent<PointerEventData> OnPress { get; private set; } = new();

    /// <summary>Raised at the release of a pointer that pressed the button (also when the release is off the button, or
    /// the button stopped being interactable meanwhile).</summary>
    public UIEvent<PointerEventData> OnRelease { get; private set; } = new();

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) OnPress.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerUp(PointerEventData eventData)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed) OnRelease.Invoke(eventData);
    }

    /// <summary>Raises <see cref="OnClick"/> when interactable (the event system calls it for a press and release on
    /// the button).</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks from code (when interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        OnClick = OnClick.Copy();
        OnPress = OnPress.Copy();
        OnRelease = OnRelease.Copy();
    }
}
