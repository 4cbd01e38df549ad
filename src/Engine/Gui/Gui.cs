using System.Numerics;
using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// The immediate-mode GUI of a host: controls are drawn and answered in the same call, once per frame, from
/// <see cref="GuiBehaviour.OnGui"/>. Rectangles are screen pixels with the origin top-left and y down, relative to
/// the enclosing group or scroll view. The pointer is the host's first touch (the mouse on desktop). A button
/// reports a click when the pointer is released over it after being pressed on it. Drawing is recorded and painted
/// by the renderer after the canvases. Main thread, inside the GUI pass only.
/// </summary>
public sealed partial class Gui
{
    private readonly List<GuiCommand> commands = new();
    private readonly List<TextLayout> layouts = new();
    private readonly List<Vector2> offsets = new();
    private readonly List<Rect> clips = new();
    private int layoutsUsed;
    private int nextId;
    private int hotControl;
    private int keyboardControl;
    private Vector2 pointer;
    private bool pressed, released, held;
    private Host? host;

    internal IReadOnlyList<GuiCommand> Commands => commands;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Pointer position (screen pixels, top-left origin).</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>The pointer went down, is held, or came up this frame.</summary>
    public bool PointerPressed => pressed;
    public bool PointerHeld => held;
    public bool PointerReleased => released;

    /// <summary>The control being pressed (0 for none).</summary>
    public int HotControl => hotControl;

    /// <summary>The text field taking keyboard input (0 for none).</summary>
    public int KeyboardControl { get => keyboardControl; set => keyboardControl = value; }

    /// <summary>Tint applied to everything drawn (default white).</summary>
    public Color ContentColor { get; set; } = Color.White;

    internal void BeginPass(Host h, int width, int height)
    {
        host = h;
        ScreenWidth = width;
        ScreenHeight = height;
        commands.Clear();
        offsets.Clear();
        clips.Clear();
        layoutStack.Clear();
        layoutsUsed = 0;
        nextId = 0;
        pressed = released = false;
        IReadOnlyList<Touch> touches = h.Input.Touches;
        held = false;
        if (touches.Count > 0)
        {
            Touch t = touches[0];
            pointer = new Vector2(t.Position.X, height - t.Position.Y);
            pressed = t.Phase == TouchPhase.Began;
            released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !released;
        }
        else pointer = new Vector2(h.Input.MousePosition.X, height - h.Input.MousePosition.Y);
    }

    internal void EndPass()
    {
        if (released || !held) hotControl = 0;
        while (clips.Count > 0) PopClip();
    }

    /// <summary>A fresh control id; ids follow call order, so a control keeps its id while the pass draws the same controls.</summary>
    public int GetControlId() => ++nextId;

    private Vector2 Offset => offsets.Count > 0 ? offsets[^1] : Vector2.Zero;

    /// <summary>A rectangle of the current group in screen pixels.</summary>
    public Rect ToScreen(Rect r) => new(r.X + Offset.X, r.Y + Offset.Y, r.Width, r.Height);

    /// <summary>Whether the pointer is over <paramref name="r"/> (current group coordinates) and inside the current clip.</summary>
    public bool IsPointerOver(Rect r)
    {
        Rect s = ToScreen(r);
        if (clips.Count > 0 && !clips[^1].Contains(pointer)) return false;
        return s.Contains(pointer);
    }

    private void PushClip(Rect screen)
    {
        Rect c = clips.Count > 0 ? UIModule.Intersect(clips[^1], screen) : screen;
        clips.Add(c);
        commands.Add(new GuiCommand(GuiCommandKind.PushClip, c, default));
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        commands.Add(new GuiCommand(GuiCommandKind.PopClip, default, default));
    }

    /// <summary>Places the contents of <paramref name="r"/> in their own coordinates (clipped to it) until <see cref="EndGroup"/>.</summary>
    public void BeginGroup(Rect r)
    {
        Rect s = ToScreen(r);
        PushClip(s);
        offsets.Add(new Vector2(s.X, s.Y));
    }

    public void EndGroup()
    {
        if (offsets.Count > 0) offsets.RemoveAt(offsets.Count - 1);
        PopClip();
    }

    /// <summary>Paints the recorded pass through <paramref name="painter"/>.</summary>
    internal void Replay(IUIPainter painter)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture: painter.DrawTexture(c.Texture, c.Rect, c.Color); break;
                case GuiCommandKind.Text: painter.DrawText(c.Layout!, c.Font!, c.Size, c.Rect.Position, 1f, c.Color); break;
                case GuiCommandKind.PushClip: painter.PushClip(c.Rect); break;
                case GuiCommandKind.PopClip: painter.PopClip(); break;
            }
        }
    }
}
