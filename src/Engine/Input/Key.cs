namespace Engine;

/// <summary>Keyboard keys by their place on a US layout (values match the desktop backend's key codes; they index
/// <see cref="InputFrame.Keys"/>).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>The ' key.</summary>
    Apostrophe = 39,
    /// <summary>The , key.</summary>
    Comma = 44,
    /// <summary>The - key.</summary>
    Minus = 45,
    /// <summary>The . key.</summary>
    Period = 46,
    /// <summary>The / key.</summary>
    Slash = 47,
    /// <summary>The 0 key of the main row.</summary>
    Zero = 48,
    /// <summary>The 1 key of the main row.</summary>
    One = 49,
    /// <summary>The 2 key of the main row.</summary>
    Two = 50,
    /// <summary>The 3 key of the main row.</summary>
    Three = 51,
    /// <summary>The 4 key of the main row.</summary>
    Four = 52,
    /// <summary>The 5 key of the main row.</summary>
    Five = 53,
    /// <summary>The 6 key of the main row.</summary>
    Six = 54,
    /// <summary>The 7 key of the main row.</summary>
    Seven = 55,
    /// <summary>The 8 key of the main row.</summary>
    Eight = 56,
    /// <summary>The 9 key of the main row.</summary>
    Nine = 57,
    /// <summary>The ; key.</summary>
    Semicolon = 59,
    /// <summary>The = key.</summary>
    Equal = 61,
    /// <summary>The A key.</summary>
    A = 65,
    /// <summary>The B key.</summary>
    B = 66,
    /// <summary>The C key.</summary>
    C = 67,
    /// <summary>The D key.</summary>
    D = 68,
    /// <summary>The E key.</summary>
    E = 69,
    /// <summary>The F key.</summary>
    F = 70,
    /// <summary>The G key.</summary>
    G = 71,
    /// <summary>The H key.</summary>
    H = 72,
    /// <summary>The I key.</summary>
    I = 73,
    /// <summary>The J key.</summary>
    J = 74,
    /// <summary>The K key.</summary>
    K = 75,
    /// <summary>The L key.</summary>
    L = 76,
    /// <summary>The M key.</summary>
    M = 77,
    /// <summary>The N key.</summary>
    N = 78,
    /// <summary>The O key.</summary>
    O = 79,
    /// <summary>The P key.</summary>
    P = 80,
    /// <summary>The Q key.</summary>
    Q = 81,
    /// <summary>The R key.</summary>
    R = 82,
    /// <summary>The S key.</summary>
    S = 83,
    /// <summary>The T key.</summary>
    T = 84,
    /// <summary>The U key.</summary>
    U = 85,
    /// <summary>The V key.</summary>
    V = 86,
    /// <summary>The W key.</summary>
    W = 87,
    /// <summary>The X key.</summary>
    X = 88,
    /// <summary>The Y key.</summary>
    Y = 89,
    /// <summary>The Z key.</summary>
    Z = 90,
    /// <summary>The [ key.</summary>
    LeftBracket = 91,
    /// <summary>The \ key.</summary>
    Backslash = 92,
    /// <summary>The ] key.</summary>
    RightBracket = 93,
    /// <summary>The ` key.</summary>
    Grave = 96,
    /// <summary>The space bar.</summary>
    Space = 32,
    /// <summary>Escape.</summary>
    Escape = 256,
    /// <summary>Enter (Return).</summary>
    Enter = 257,
    /// <summary>Tab.</summary>
    Tab = 258,
    /// <summary>Backspace.</summary>
    Backspace = 259,
    /// <summary>Insert.</summary>
    Insert = 260,
    /// <summary>Delete.</summary>
    Delete = 261,
    /// <summary>Right arrow.</summary>
    Right = 262,
    /// <summary>Left arrow.</summary>
    Left = 263,
    /// <summary>Down arrow.</summary>
    Down = 264,
    /// <summary>Up arrow.</summary>
    Up = 265,
    /// <summary>Page Up.</summary>
    PageUp = 266,
    /// <summary>Page Down.</summary>
    PageDown = 267,
    /// <summary>Home.</summary>
    Home = 268,
    /// <summary>End.</summary>
    End = 269,
    /// <summary>Function key F1.</summary>
    F1 = 290,
    /// <summary>Function key F2.</summary>
    F2 = 291,
    /// <summary>Function key F3.</summary>
    F3 = 292,
    /// <summary>Function key F4.</summary>
    F4 = 293,
    /// <summary>Function key F5.</summary>
    F5 = 294,
    /// <summary>Function key F6.</summary>
    F6 = 295,
    /// <summary>Function key F7.</summary>
    F7 = 296,
    /// <summary>Function key F8.</summary>
    F8 = 297,
    /// <summary>Function key F9.</summary>
    F9 = 298,
    /// <summary>Function key F10.</summary>
    F10 = 299,
    /// <summary>Function key F11.</summary>
    F11 = 300,
    /// <summary>Function key F12.</summary>
    F12 = 301,
    /// <summary>Left Shift.</summary>
    LeftShift = 340,
    /// <summary>Left Control.</summary>
    LeftControl = 341,
    /// <summary>Left Alt.</summary>
    LeftAlt = 342,
    /// <summary>Right Shift.</summary>
    RightShift = 344,
    /// <summary>Right Control.</summary>
    RightControl = 345,
    /// <summary>Right Alt.</summary>
    RightAlt = 346,
}

/// <summary>Gamepad buttons in the common face layout (South is the bottom face button).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    South,
    /// <summary>Right face button.</summary>
    East,
    /// <summary>Left face button.</summary>
    West,
    /// <summary>Top face button.</summary>
    North,
    /// <summary>Left shoulder button (bumper).</summary>
    LeftShoulder,
    /// <summary>Right shoulder button (bumper).</summary>
    RightShoulder,
    /// <summary>Left trigger pressed as a button.</summary>
    LeftTrigger,
    /// <summary>Right trigger pressed as a button.</summary>
    RightTrigger,
    /// <summary>The left middle button (Select, Back, View).</summary>
    Select,
    /// <summary>The right middle button (Start, Menu).</summary>
    Start,
    /// <summary>Left stick pressed in.</summary>
    LeftStick,
    /// <summary>Right stick pressed in.</summary>
    RightStick,
    /// <summary>D-pad up.</summary>
    DpadUp,
    /// <summary>D-pad down.</summary>
    DpadDown,
    /// <summary>D-pad left.</summary>
    DpadLeft,
    /// <summary>D-pad right.</summary>
    DpadRight,
}

/// <summary>Gamepad axes; they index <see cref="InputFrame.GamepadAxes"/>.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, -1 left to 1 right.</summary>
    LeftX,
    /// <summary>Left stick, -1 up to 1 down (the device's sign; the "Vertical" axis turns it).</summary>
    LeftY,
    /// <summary>Right stick, -1 left to 1 right.</summary>
    RightX,
    /// <summary>Right stick, -1 up to 1 down.</summary>
    RightY,
    /// <summary>Left trigger, 0 released to 1 fully pressed.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 released to 1 fully pressed.</summary>
    RightTrigger,
}

/// <summary>Where a touch is in its life in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Put down this frame.</summary>
    Began,
    /// <summary>Held and moved since the last frame.</summary>
    Moved,
    /// <summary>Held without moving.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Taken away by the system (e.g. the window lost focus): lifted without a click.</summary>
    Canceled,
}

/// <summary>One finger (or the mouse acting as one) in one frame. Positions are in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, float DeltaTime);
