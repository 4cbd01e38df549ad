using System.Numerics;

namespace Engine;

/// <summary>The raw device state of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    public const int MaxKeys = 512;

    /// <summary>Keys held down this frame.</summary>
    public readonly bool[] Keys = new bool[MaxKeys];

    /// <summary>Mouse buttons held (0 left, 1 right, 2 middle).</summary>
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition;

    public float MouseWheel;

    /// <summary>Real touches: finger id and position (origin bottom-left). Empty on desktop.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new();

    public bool GamepadConnected;
    public readonly bool[] GamepadButtons = new bool[16];
    public readonly float[] GamepadAxes = new float[6];

    /// <summary>Characters typed this frame (text input).</summary>
    public readonly List<char> Characters = new();

    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public float Dpi = 96f;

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

/// <summary>Fills the device state at the start of each frame (desktop backend, scripted input in tests).</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="frame"/>, which still holds the previous frame's state.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input set by code: tests and replays change <see cref="State"/> between frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputFrame State { get; } = new();

    public void Poll(InputFrame frame) => State.CopyTo(frame);

    public ScriptedInput Press(Key key) { State.Keys[(int)key] = true; return this; }
    public ScriptedInput Release(Key key) { State.Keys[(int)key] = false; return this; }
    public ScriptedInput SetMouse(Vector2 position, bool leftDown) { State.MousePosition = position; State.MouseButtons[0] = leftDown; return this; }
}
