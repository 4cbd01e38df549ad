using System.Numerics;

namespace Engine;

/// <summary>The raw device state of one frame, filled by an <see cref="IInputSource"/>. Not thread-safe: sources fill
/// it on the main thread.</summary>
public sealed class InputFrame
{
    /// <summary>Length of <see cref="Keys"/>: every <see cref="Key"/> value is below it.</summary>
    public const int MaxKeys = 512;

    /// <summary>Keys held down this frame.</summary>
    public readonly bool[] Keys = new bool[MaxKeys];

    /// <summary>Mouse buttons held (0 left, 1 right, 2 middle).</summary>
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel movement this frame in notches (positive away from the user).</summary>
    public float MouseWheel;

    /// <summary>Real touches: finger id and position (origin bottom-left). Empty on desktop.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new();

    /// <summary>Whether the gamepad read is present.</summary>
    public bool GamepadConnected;

    /// <summary>Gamepad buttons held, indexed by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] GamepadButtons = new bool[16];

    /// <summary>Gamepad axes, indexed by <see cref="GamepadAxis"/> (sticks -1 to 1, triggers 0 to 1).</summary>
    public readonly float[] GamepadAxes = new float[6];

    /// <summary>Characters typed this frame (text input).</summary>
    public readonly List<char> Characters = new();

    /// <summary>Window width in pixels (default 1280).</summary>
    public int ScreenWidth = 1280;

    /// <summary>Window height in pixels (default 720).</summary>
    public int ScreenHeight = 720;

    /// <summary>Screen dots per inch (default 96).</summary>
    public float Dpi = 96f;

    /// <summary>Copies every field into <paramref name="other"/> (its arrays and lists are filled, not replaced).</summary>
    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, MaxKeys);
        Array.Copy(MouseButtons, other.MouseButtons, 3);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.Characters.Clear();
        other.Characters.AddRange(Characters);
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Dpi = Dpi;
    }
}

/// <summary>Fills the device state at the start of each frame (desktop backend, scripted input in tests). Polled on
/// the main thread.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="frame"/>, which still holds the previous frame's state.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input set by code: tests and replays change <see cref="State"/> between frames, on the main thread.</summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>The state every poll reports until changed (nothing pressed, 1280 × 720 by default).</summary>
    public InputFrame State { get; } = new();

    /// <summary>Copies <see cref="State"/> into <paramref name="frame"/>.</summary>
    public void Poll(InputFrame frame) => State.CopyTo(frame);

    /// <summary>Holds <paramref name="key"/> from the next frame on; returns this source.</summary>
    public ScriptedInput Press(Key key) { State.Keys[(int)key] = true; return this; }

    /// <summary>Lets go of <paramref name="key"/> from the next frame on; returns this source.</summary>
    public ScriptedInput Release(Key key) { State.Keys[(int)key] = false; return this; }

    /// <summary>Puts the mouse at <paramref name="position"/> (pixels, origin bottom-left) with the left button down
    /// or up; returns this source.</summary>
    public ScriptedInput SetMouse(Vector2 position, bool leftDown) { State.MousePosition = position; State.MouseButtons[0] = leftDown; return this; }
}
