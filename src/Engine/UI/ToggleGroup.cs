namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on. Without <see cref="AllowSwitchOff"/>, clicking the toggle that is on
/// leaves it on. Main thread.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on (default false).</summary>
    public bool AllowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle off (raising their change events when <paramref name="notify"/>).</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (Toggle t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>Whether any live toggle of the group is on.</summary>
    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn && !t.IsDestroyed);

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        // Toggles copied along point at this copy; the template's own toggles stay with the template.
        toggles.RemoveAll(t => t.Group != this);
    }
}
