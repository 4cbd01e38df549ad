namespace Engine.UI;

/// <summary>An on/off control. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others off,
/// and the last one on cannot be switched off unless the group allows it. <see cref="Graphic"/> (a checkmark) shows
/// while on. Main thread.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new value after every change (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Whether it is on (default false). Setting it raises <see cref="OnValueChanged"/> on a change; a group
    /// may keep it on.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group it belongs to, or null; joining while on turns the group's other toggles off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, true);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (the group still turns others off,
    /// silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>Flips <see cref="IsOn"/> when interactable.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled && (isOn || !group.AnyTogglesOn() && !group.AllowSwitchOff))
        {
            isOn = true;
            group.NotifyToggleOn(this, notify);
        }
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Enabled = isOn;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        ShowGraphic();
        group?.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => group?.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        OnValueChanged = OnValueChanged.Copy();
        group?.Register(this);
    }
}
