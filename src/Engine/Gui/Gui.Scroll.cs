using System.Numerics;

namespace Engine.Gui;

public sealed partial class Gui
{
    private readonly List<int> scrollIds = new();
    private int dragScroll;
    private Vector2 dragStartPointer, dragStartScroll;

    /// <summary>
    /// Starts a scroll view: <paramref name="view"/> (the content's size and origin) shows through
    /// <paramref name="position"/>, moved by <paramref name="scroll"/>, until <see cref="EndScrollView"/>. Returns the
    /// scroll position kept within the content (0 up to the content size minus the view size). The scroll wheel over
    /// the view scrolls it; with <paramref name="dragToScroll"/> a pointer dragged more than 10 pixels from its press
    /// inside the view moves the content with it. Scrollbars show in the given styles when the content does not fit
    /// (or always when asked); a style with a fixed thickness of 0 hides its bar.
    /// </summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false,
        GuiStyle? horizontalScrollbar = null, GuiStyle? verticalScrollbar = null, bool dragToScroll = false)
    {
        int id = GetControlId();
        scrollIds.Add(id);
        bool over = IsPointerOver(position);
        var max = new Vector2(MathF.Max(0, view.Width - position.Width), MathF.Max(0, view.Height - position.Height));
        if (over && host is { } h && h.Input.MouseWheel != 0) scroll.Y -= h.Input.MouseWheel * 40f;
        if (dragToScroll)
        {
            if (pressed && over) { dragScroll = id; dragStartPointer = pointer; dragStartScroll = scroll; }
            if (dragScroll == id && held && Vector2.Distance(pointer, dragStartPointer) > 10f) scroll = dragStartScroll - (pointer - dragStartPointer);
            if (dragScroll == id && !held) dragScroll = 0;
        }
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        GuiStyle hs = horizontalScrollbar ?? GuiSkin.HorizontalScrollbar, vs = verticalScrollbar ?? GuiSkin.VerticalScrollbar;
        if ((alwaysShowVertical || max.Y > 0) && vs.FixedWidth > 0 && view.Height > 0)
        {
            float bar = position.Height * MathF.Min(1f, position.Height / view.Height), t = max.Y > 0 ? scroll.Y / max.Y : 0;
            Fill(new Rect(position.XMax - vs.FixedWidth, position.Y + (position.Height - bar) * t, vs.FixedWidth, bar), vs.Normal.BackgroundColor ?? Color.Gray);
        }
        if ((alwaysShowHorizontal || max.X > 0) && hs.FixedHeight > 0 && view.Width > 0)
        {
            float w = position.Width * MathF.Min(1f, position.Width / view.Width), t = max.X > 0 ? scroll.X / max.X : 0;
            Fill(new Rect(position.X + (position.Width - w) * t, position.YMax - hs.FixedHeight, w, hs.FixedHeight), hs.Normal.BackgroundColor ?? Color.Gray);
        }
        Rect screen = ToScreen(position);
        PushClip(screen);
        offsets.Add(new Vector2(screen.X - scroll.X - view.X, screen.Y - scroll.Y - view.Y));
        return scroll;
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public void EndScrollView()
    {
        if (scrollIds.Count > 0) scrollIds.RemoveAt(scrollIds.Count - 1);
        if (offsets.Count > 0) offsets.RemoveAt(offsets.Count - 1);
        PopClip();
    }
}
