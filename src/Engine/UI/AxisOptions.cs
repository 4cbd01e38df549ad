namespace Engine.UI;

/// <summary>Which components of a <see cref="Joystick"/>'s input it reports; the others read 0.</summary>
public enum AxisOptions
{
    /// <summary>Both, within the unit circle (the default).</summary>
    Both,

    /// <summary>Left-right only.</summary>
    Horizontal,

    /// <summary>Up-down only.</summary>
    Vertical,
}
