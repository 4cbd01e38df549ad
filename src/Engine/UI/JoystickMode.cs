namespace Engine.UI;

/// <summary>Where a <see cref="Joystick"/>'s base sits while a finger holds it.</summary>
public enum JoystickMode
{
    /// <summary>The base stays where it was placed (the default).</summary>
    Fixed,

    /// <summary>The base jumps to where the touch begins and stays there while it is held.</summary>
    Floating,

    /// <summary>Like floating, and the base follows a finger that moves beyond the range.</summary>
    Dynamic,
}
