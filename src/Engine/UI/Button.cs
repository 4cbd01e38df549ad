namespace Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> when pressed and released on it while interactable;
/// <see cref="OnPress"/> and <see cref="OnRelease"/> at the pointer's down and up on it (for hold-to-act buttons).</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Settable so that scene files can bind the clicks.</summary>
    public UIEvent OnClick { get; set; } = new();
    public UIEvent<PointerEventData> OnPress { get; private set; } = new();
    public UIEvent<PointerEventData> OnRelease { get; private set; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) OnPress.Invoke(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed) OnRelease.Invoke(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks from code (when interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        OnClick = OnClick.Copy();
        OnPress = OnPress.Copy();
        OnRelease = OnRelease.Copy();
    }
}
