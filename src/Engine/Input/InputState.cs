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

    public bool GetKey(Key key) => current.Keys[(int)key];
    public bool GetKeyDown(Key key) => current.Keys[(int)key] && !previous.Keys[(int)key];
    public bool GetKeyUp(Key key) => !current.Keys[(int)key] && previous.Keys[(int)key];

    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public float MouseWheel => current.MouseWheel;

    public bool GetGamepadButton(GamepadButton b) => current.GamepadButtons[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => current.GamepadAxes[(int)a];

    /// <summary>Text typed this frame.</summary>
    public IReadOnlyList<char> Characters => current.Characters;

    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;
    public float Dpi => current.Dpi;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Stick dead zone for the axes.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Axis value in [-1, 1]: "Horizontal", "Vertical" (keys and left stick), "Mouse X", "Mouse Y" (pixels this frame
    /// scaled by 0.1), "Right X", "Right Y" (right stick). Unknown names give 0.</summary>
    public float GetAxis(string name) => GetAxisRaw(name);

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
