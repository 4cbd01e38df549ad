using System.Numerics;
using Engine.UI;

namespace Engine.Gui;

/// <summary>A text drawn by a control: its rectangle in window pixels (y down) and whether it was visible.</summary>
public readonly record struct GuiText(string Text, Rect Rect, bool Visible);

/// <summary>
/// The immediate-mode GUI of a host: controls are drawn and answered in the same call, once per frame, from
/// <see cref="GuiBehaviour.OnGui"/>. Rectangles are screen pixels with the origin top-left and y down, relative to
/// the enclosing scroll view. The pointer is the host's first touch (the mouse on desktop). A button
/// reports a click when the pointer is released over it after being pressed on it. Drawing is recorded and painted
/// by the renderer after the canvases. Main thread, inside the GUI pass only.
/// </summary>
public sealed partial class Gui
{
    private readonly List<GuiCommand> commands = new();
    private readonly List<TextLayout> layouts = new();
    private readonly List<Vector2> offsets = new();
    private readonly List<Rect> clips = new();
    private readonly List<GuiText> texts = new();
    private int layoutsUsed;
    private int nextId;
    private int hotControl;
    private int keyboardControl;
    private object? keyboardKey;
    private Vector2 pointer, windowPointer;
    private float scale = 1f;
    private int windowWidth, windowHeight;
    private bool pressed, released, held;
    private Host? host;

    internal IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The texts of the controls drawn in the last pass, in drawing order, with their rectangles in window
    /// pixels (y down): lets scripted input find a control by what it shows.</summary>
    public IReadOnlyList<GuiText> Texts => texts;

    /// <summary>Screen size in GUI pixels: the window's, or the virtual screen's inside <see cref="BeginVirtualScreen"/>.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in GUI pixels, as <see cref="ScreenWidth"/>.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per GUI pixel: 1, or less inside a virtual screen taller than the window.</summary>
    public float Scale => scale;

    /// <summary>
    /// Lays out what follows on a screen at least <paramref name="minHeight"/> GUI pixels high, the window's shape
    /// kept: controls sized for a tall phone screen fit a smaller window, drawn smaller, and the pointer is mapped
    /// to the same GUI pixels. A window already that tall is used as it is. Ends with <see cref="EndVirtualScreen"/>.
    /// </summary>
    public void BeginVirtualScreen(float minHeight)
    {
        scale = windowHeight >= minHeight || windowHeight <= 0 ? 1f : windowHeight / minHeight;
        ScreenWidth = (int)MathF.Round(windowWidth / scale);
        ScreenHeight = (int)MathF.Round(windowHeight / scale);
        pointer = windowPointer / scale;
    }

    /// <summary>Returns to window pixels.</summary>
    public void EndVirtualScreen()
    {
        scale = 1f;
        ScreenWidth = windowWidth;
        ScreenHeight = windowHeight;
        pointer = windowPointer;
    }

    /// <summary>Tint applied to everything drawn (default white).</summary>
    public Color ContentColor { get; set; } = Color.White;

    internal void BeginPass(Host h, int width, int height)
    {
        host = h;
        ScreenWidth = windowWidth = width;
        ScreenHeight = windowHeight = height;
        scale = 1f;
        commands.Clear();
        texts.Clear();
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
            // A cancelled touch (the window lost focus) lets go without clicking.
            released = t.Phase == TouchPhase.Ended;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            if (t.Phase == TouchPhase.Canceled) hotControl = 0;
        }
        else pointer = new Vector2(h.Input.MousePosition.X, height - h.Input.MousePosition.Y);
        windowPointer = pointer;
    }

    internal void EndPass()
    {
        EndVirtualScreen();
        if (host is not null) host.Input.KeyboardTaken = keyboardControl != 0;
        if (released || !held) hotControl = 0;
        while (clips.Count > 0) PopClip();
    }

    /// <summary>A fresh control id; ids follow call order, so a control keeps its id while the pass draws the same controls.</summary>
    public int GetControlId() => ++nextId;

    private Vector2 Offset => offsets.Count > 0 ? offsets[^1] : Vector2.Zero;

    /// <summary>A rectangle of the current scroll view's content in screen pixels.</summary>
    public Rect ToScreen(Rect r) => new(r.X + Offset.X, r.Y + Offset.Y, r.Width, r.Height);

    /// <summary>Whether the pointer is over <paramref name="r"/> (current scroll view's coordinates) and inside the current clip.</summary>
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
        commands.Add(new GuiCommand(GuiCommandKind.PushClip, c, default, Scale: scale));
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        commands.Add(new GuiCommand(GuiCommandKind.PopClip, default, default));
    }

    private static Rect Scaled(Rect r, float s) => s == 1f ? r : new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    /// <summary>Paints the recorded pass through <paramref name="painter"/>.</summary>
    internal void Replay(IUIPainter painter)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture: painter.DrawTexture(c.Texture, Scaled(c.Rect, c.Scale), c.Color); break;
                case GuiCommandKind.Text: painter.DrawText(c.Layout!, c.Font!, c.Size, c.Rect.Position * c.Scale, c.Scale, c.Color); break;
                case GuiCommandKind.PushClip: painter.PushClip(Scaled(c.Rect, c.Scale)); break;
                case GuiCommandKind.PopClip: painter.PopClip(); break;
            }
        }
    }
}
