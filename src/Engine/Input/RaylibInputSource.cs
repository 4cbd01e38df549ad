using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine;

/// <summary>
/// Input from the <see cref="GameWindow"/>: keys, mouse (y flipped to a bottom-left origin), wheel, typed
/// characters, gamepad 0, real touches, screen size and DPI. <see cref="Attach"/> also turns window focus and
/// minimising into <see cref="Host.SetWindowState"/> and a close request into <see cref="Host.Quit"/>. Main thread.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly int[] keyCodes = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).Distinct().ToArray();

    // Our GamepadButton order (South, East, West, North, shoulders, triggers, Select, Start, sticks, d-pad).
    private static readonly RlButton[] buttons =
    [
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1, RlButton.LeftTrigger2, RlButton.RightTrigger2,
        RlButton.MiddleLeft, RlButton.MiddleRight, RlButton.LeftThumb, RlButton.RightThumb,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    ];

    /// <summary>Gamepad index read. Default 0.</summary>
    public int Gamepad { get; set; }

    /// <summary>Adds the window-event hook to <paramref name="host"/> (focus and close).</summary>
    public void Attach(Host host) => host.AddModule(new WindowEvents());

    /// <summary>Reads the window's devices into <paramref name="frame"/>; leaves it as it was while no window is open.</summary>
    public void Poll(InputFrame frame)
    {
        if (!GameWindow.IsNative) return;
        foreach (int k in keyCodes) frame.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);

        int height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        Vector2 mouse = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.MouseWheel = Raylib.GetMouseWheelMove();

        frame.Characters.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(cp, out Rune rune)) continue;
            int n = rune.EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) frame.Characters.Add(utf16[i]);
        }

        PollTouches(frame, mouse, height);
        PollGamepad(frame);
    }

    private static void PollTouches(InputFrame frame, Vector2 mouse, int height)
    {
        frame.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        // The desktop backend mirrors the mouse as touch 0; the input state already makes the mouse a touch, so
        // that one is not a real touch.
        if (count == 1 && Raylib.GetTouchPosition(0) == mouse) return;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            frame.Touches.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }
    }

    private void PollGamepad(InputFrame frame)
    {
        bool connected = Raylib.IsGamepadAvailable(Gamepad);
        frame.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(frame.GamepadButtons);
            Array.Clear(frame.GamepadAxes);
            return;
        }
        for (int i = 0; i < buttons.Length; i++) frame.GamepadButtons[i] = Raylib.IsGamepadButtonDown(Gamepad, buttons[i]);
        int axes = Raylib.GetGamepadAxisCount(Gamepad);
        for (int a = 0; a < frame.GamepadAxes.Length; a++)
        {
            float v = a < axes ? Raylib.GetGamepadAxisMovement(Gamepad, (Raylib_cs.GamepadAxis)a) : 0f;
            // Triggers rest at -1 in raylib; ours run from 0 (released) to 1.
            frame.GamepadAxes[a] = a >= (int)GamepadAxis.LeftTrigger ? (a < axes ? (v + 1f) * 0.5f : 0f) : v;
        }
    }

    /// <summary>Turns the window's focus and close request into host calls at the start of each frame.</summary>
    private sealed class WindowEvents : EngineModule
    {
        protected internal override void OnFrameStart()
        {
            if (!GameWindow.IsNative) return;
            // A minimised window is a paused app; restoring it resumes.
            Host.SetWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            if (Raylib.WindowShouldClose()) Host.Quit();
        }
    }
}
