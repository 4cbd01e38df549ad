using System.Numerics;

namespace Engine;

/// <summary>
/// Input as game code reads it during a frame: keys with their edges, the mouse as touch 0 (when the device has
/// no real touches), axes "Horizontal" and "Vertical" (WASD, arrows, left stick) and "Mouse X"/"Mouse Y",
/// gamepad buttons with edges, and the screen size. Sampled once at the start of each frame; main thread.
/// </summary>
public sealed class InputState
{
    private InputFrame current = new();
    private InputFrame previous = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastTouchPos = new();
    private bool mouseTouchDown;
    private Vector2 mouseTouchLast;
    private float dt;
    private bool sampled;

    /// <summary>Where the state comes from (null, the default: nothing is pressed); read once per frame.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>When true (default) the left mouse button is reported as touch 0 while no real touch is present.</summary>
    public bool SimulateTouchWithMouse { get; set; } = true;

    private bool guiKeyboardTaken;
    private int editedInputFields;

    /// <summary>A text field holds the keyboard (the GUI's, set each frame, or a retained input field being edited):
    /// game keys (movement, shortcuts) ignore the keys while it is true, so typing "w" into a field does not walk.</summary>
    public bool KeyboardTaken
    {
        get => guiKeyboardTaken || editedInputFields > 0;
        set => guiKeyboardTaken = value;
    }

    /// <summary>A retained input field starts or stops editing.</summary>
    internal void CountEditedInputField(bool editing) => editedInputFields = Math.Max(0, editedInputFields + (editing ? 1 : -1));

    /// <summary>Whether <paramref name="key"/> is held this frame.</summary>
    public bool GetKey(Key key) => current.Keys[(int)key];

    /// <summary>Whether <paramref name="key"/> went down this frame (held now, not in the last frame).</summary>
    public bool GetKeyDown(Key key) => current.Keys[(int)key] && !previous.Keys[(int)key];

    /// <summary>Whether <paramref name="key"/> came up this frame (held in the last frame, not now).</summary>
    public bool GetKeyUp(Key key) => !current.Keys[(int)key] && previous.Keys[(int)key];

    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    public Vector2 MousePosition => current.MousePosition;

    /// <summary>Mouse movement since the last frame in pixels (y up); zero in the first frame.</summary>
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;

    /// <summary>Wheel movement this frame in notches (positive away from the user).</summary>
    public float MouseWheel => current.MouseWheel;

    /// <summary>Whether gamepad button <paramref name="b"/> is held this frame.</summary>
    public bool GetGamepadButton(GamepadButton b) => current.GamepadButtons[(int)b];

    /// <summary>Gamepad axis <paramref name="a"/> as the device reports it, without dead zone (sticks -1 to 1,
    /// triggers 0 to 1; 0 without a gamepad).</summary>
    public float GetGamepadAxis(GamepadAxis a) => current.GamepadAxes[(int)a];

    /// <summary>Text typed this frame.</summary>
    public IReadOnlyList<char> Characters => current.Characters;

    /// <summary>Window width in pixels (1280 until a source reports one).</summary>
    public int ScreenWidth => current.ScreenWidth;

    /// <summary>Window height in pixels (720 until a source reports one).</summary>
    public int ScreenHeight => current.ScreenHeight;

    /// <summary>Screen dots per inch (96 until a source reports one).</summary>
    public float Dpi => current.Dpi;

    /// <summary>This frame's touches (the mouse as touch 0 when simulated), each with its phase.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Number of <see cref="Touches"/>.</summary>
    public int TouchCount => touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No touch at the index.</exception>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Stick dead zone for the axes, 0 to 1 of the stick's travel (default 0.15): stick values below it in size read as 0,
    /// larger ones pass unchanged.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Axis value in [-1, 1]: "Horizontal", "Vertical" (keys and left stick), "Mouse X", "Mouse Y" (pixels this frame
    /// scaled by 0.1), "Right X", "Right Y" (right stick). Unknown names give 0.</summary>
    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>The same as <see cref="GetAxis"/> (the axes are not smoothed).</summary>
    public float GetAxisRaw(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                float k = (Key(Engine.Key.D) || Key(Engine.Key.Right) ? 1 : 0) - (Key(Engine.Key.A) || Key(Engine.Key.Left) ? 1 : 0);
                return k != 0 ? k : Dz(GetGamepadAxis(GamepadAxis.LeftX));
            }
            case "Vertical":
            {
                float k = (Key(Engine.Key.W) || Key(Engine.Key.Up) ? 1 : 0) - (Key(Engine.Key.S) || Key(Engine.Key.Down) ? 1 : 0);
                return k != 0 ? k : -Dz(GetGamepadAxis(GamepadAxis.LeftY));
            }
            case "Mouse X": return MouseDelta.X * 0.1f;
            case "Mouse Y": return MouseDelta.Y * 0.1f;
            case "Right X": return Dz(GetGamepadAxis(GamepadAxis.RightX));
            case "Right Y": return -Dz(GetGamepadAxis(GamepadAxis.RightY));
            default: return 0f;
        }
    }

    private bool Key(Key k) => current.Keys[(int)k];
    private float Dz(float v) => MathF.Abs(v) < DeadZone ? 0f : v;

    /// <summary>Reads the source and derives edges and touches; called by the frame loop.</summary>
    internal void Sample(float deltaTime)
    {
        dt = deltaTime;
        (previous, current) = (current, previous);
        // The swapped-in frame is two frames old: sources are promised the last frame's state to update.
        previous.CopyTo(current);
        Source?.Poll(current);
        // The first frame has no earlier mouse position: its delta is 0, not the distance from the corner.
        if (!sampled)
        {
            sampled = true;
            previous.MousePosition = current.MousePosition;
        }
        BuildTouches();
    }

    private void BuildTouches()
    {
        touches.Clear();
        // Fingers lifted this frame still need their Ended report before the mouse takes over again.
        if (current.Touches.Count > 0 || lastTouchPos.Count > 0 || !SimulateTouchWithMouse)
        {
            var seen = new HashSet<int>();
            foreach (var (id, pos) in current.Touches)
            {
                seen.Add(id);
                if (lastTouchPos.TryGetValue(id, out Vector2 last))
                    touches.Add(new Touch(id, pos == last ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - last, dt));
                else touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero, dt));
                lastTouchPos[id] = pos;
            }
            foreach (int id in lastTouchPos.Keys.Where(k => !seen.Contains(k)).ToArray())
            {
                touches.Add(new Touch(id, TouchPhase.Ended, lastTouchPos[id], Vector2.Zero, dt));
                lastTouchPos.Remove(id);
            }
            return;
        }
        bool down = current.MouseButtons[0];
        Vector2 p = current.MousePosition;
        if (down && !mouseTouchDown) touches.Add(new Touch(0, TouchPhase.Began, p, Vector2.Zero, dt));
        else if (down) touches.Add(new Touch(0, p == mouseTouchLast ? TouchPhase.Stationary : TouchPhase.Moved, p, p - mouseTouchLast, dt));
        else if (mouseTouchDown) touches.Add(new Touch(0, TouchPhase.Ended, p, p - mouseTouchLast, dt));
        mouseTouchDown = down;
        mouseTouchLast = p;
    }

    /// <summary>Reports every held touch as cancelled this frame (focus loss); they begin again when pressed anew.</summary>
    public void CancelTouches()
    {
        for (int i = 0; i < touches.Count; i++) touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
        lastTouchPos.Clear();
        mouseTouchDown = false;
    }
}
