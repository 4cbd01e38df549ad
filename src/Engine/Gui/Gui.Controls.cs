using System.Numerics;
using Engine.UI;

namespace Engine.Gui;

public sealed partial class Gui
{
    /// <summary>Text (and the style's background) over <paramref name="r"/>.</summary>
    public void Label(Rect r, string? text, GuiStyle? style = null) => Draw(r, text, style ?? GuiSkin.Label, false, false);

    /// <summary>A box: the style's background with optional text.</summary>
    public void Box(Rect r, string? text = null, GuiStyle? style = null) => Draw(r, text, style ?? GuiSkin.Box, false, false);

    /// <summary>A push button; true in the pass where it was clicked.</summary>
    public bool Button(Rect r, string? text, GuiStyle? style = null)
    {
        int id = GetControlId();
        bool over = IsPointerOver(r);
        if (pressed && over) hotControl = id;
        bool clicked = released && over && hotControl == id;
        Draw(r, text, style ?? GuiSkin.Button, over, hotControl == id && held);
        return clicked;
    }

    /// <summary>A check box with a label; returns the value after this pass (flipped when clicked).</summary>
    public bool Toggle(Rect r, bool value, string? text, GuiStyle? style = null)
    {
        int id = GetControlId();
        bool over = IsPointerOver(r);
        if (pressed && over) hotControl = id;
        if (released && over && hotControl == id) value = !value;
        GuiStyle s = style ?? GuiSkin.Toggle;
        float box = MathF.Min(r.Height - 4, s.EffectiveFontSize + 4);
        var check = new Rect(r.X + 2, r.Y + (r.Height - box) / 2, box, box);
        Fill(check, new Color(0.15f, 0.15f, 0.15f));
        if (value) Fill(new Rect(check.X + box * 0.22f, check.Y + box * 0.22f, box * 0.56f, box * 0.56f), new Color(0.3f, 0.8f, 0.45f));
        Draw(new Rect(r.X + box + 6, r.Y, r.Width - box - 6, r.Height), text, s, over, false);
        return value;
    }

    /// <summary>A single-line text field; pressing it takes the keyboard, pressing elsewhere or Enter gives it up.
    /// Returns the text after this pass's typing (the same string when nothing changed). With a
    /// <paramref name="focusKey"/> (any object that stands for the field, such as its row's state) the focus follows
    /// that object, so it stays on the field when controls before it come and go.</summary>
    public string TextField(Rect r, string? text, GuiStyle? style = null, object? focusKey = null)
    {
        int id = GetControlId();
        text ??= string.Empty;
        bool over = IsPointerOver(r);
        if (focusKey is not null && ReferenceEquals(focusKey, keyboardKey)) keyboardControl = id;
        if (pressed)
        {
            if (over) { keyboardControl = id; keyboardKey = focusKey; }
            else if (keyboardControl == id) { keyboardControl = 0; keyboardKey = null; }
        }
        bool focused = keyboardControl == id;
        if (focused && host is { } h)
        {
            InputState input = h.Input;
            if (input.GetKeyDown(Key.Enter)) { keyboardControl = 0; keyboardKey = null; }
            else text = TextEditing.Apply(text, input, controlClears: false);
        }
        GuiStyle s = style ?? GuiSkin.TextField;
        Draw(r, text, s, over, false);
        if (focused && (int)((host?.Time.UnscaledTime ?? 0f) * 2f) % 2 == 0)
        {
            // Caret after the last character, blinking twice a second.
            TextLayout l = layouts[layoutsUsed - 1];
            Rect sr = ToScreen(r);
            float end = l.Glyphs.Count > 0 ? l.Glyphs[^1].X + l.Glyphs[^1].Advance : 0f;
            var caret = new Rect(sr.X + s.Padding.Left + end, sr.Y + s.Padding.Top, 2, MathF.Max(0, sr.Height - s.Padding.Vertical));
            commands.Add(new GuiCommand(GuiCommandKind.Texture, caret, s.Normal.TextColor * ContentColor, Scale: scale));
        }
        return text;
    }

    /// <summary>A solid rectangle.</summary>
    public void Fill(Rect r, Color color)
    {
        if (color.A <= 0) return;
        commands.Add(new GuiCommand(GuiCommandKind.Texture, ToScreen(r), color * ContentColor, Scale: scale));
    }

    private void Draw(Rect r, string? text, GuiStyle s, bool over, bool active)
    {
        GuiStyleState st = active ? s.Active ?? s.Hover ?? s.Normal : over ? s.Hover ?? s.Normal : s.Normal;
        Rect sr = ToScreen(r);
        if (!string.IsNullOrEmpty(text))
        {
            bool visible = clips.Count == 0 || clips[^1].Contains(sr.Center);
            texts.Add(new GuiText(text, new Rect(sr.X * scale, sr.Y * scale, sr.Width * scale, sr.Height * scale), visible));
        }
        if (st.Background.Alive()) commands.Add(new GuiCommand(GuiCommandKind.Texture, sr, ContentColor, st.Background, Scale: scale));
        else if (st.BackgroundColor is { } bg && bg.A > 0) commands.Add(new GuiCommand(GuiCommandKind.Texture, sr, bg * ContentColor, Scale: scale));
        if (string.IsNullOrEmpty(text)) { NextLayout().Build(null, FontOf(s), 1, false, 0, 0, TextAnchor.UpperLeft, false, FontStyles.Normal); return; }
        var inner = new Rect(sr.X + s.Padding.Left, sr.Y + s.Padding.Top, MathF.Max(0, sr.Width - s.Padding.Horizontal), MathF.Max(0, sr.Height - s.Padding.Vertical));
        TextLayout l = NextLayout();
        UI.Font font = FontOf(s);
        l.Build(text, font, s.EffectiveFontSize, s.WordWrap, inner.Width, inner.Height, s.Alignment, s.RichText, s.FontStyle);
        if (s.Clip) PushClip(sr);
        commands.Add(new GuiCommand(GuiCommandKind.Text, inner, st.TextColor * ContentColor, null, l, font, s.EffectiveFontSize, scale));
        if (s.Clip) PopClip();
    }

    private UI.Font FontOf(GuiStyle s) => s.Font ?? UI.Font.GetDefault(host, (s.FontStyle & FontStyles.Bold) != 0);

    private TextLayout NextLayout()
    {
        if (layoutsUsed == layouts.Count) layouts.Add(new TextLayout());
        return layouts[layoutsUsed++];
    }
}
