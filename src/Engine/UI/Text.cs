using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label: UTF-8/UTF-16 text in a font at a size (canvas units), colour, alignment, optional word wrap and
/// rich-text tags (see <see cref="TextLayout"/>), and styles such as strikethrough. The layout is rebuilt only when
/// something it depends on changed. Main thread.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout layout = new();
    private TextLayout measure = new();
    private int builtVersion = -1;
    private (Font?, float, bool, Vector2, TextAnchor, bool, FontStyles, float, bool, float) builtKey;

    private string? value = string.Empty;
    // Text set as characters (SetValue) lives here until someone asks for the string; the version counts changes.
    private char[]? chars;
    private int charCount;
    private bool inChars;
    private int version;
    private Font? font;
    private float fontSize = 14f;
    private FontStyles fontStyle;
    private bool wordWrap = true;
    private bool richText = true;
    private float lineSpacing = 1.15f;
    private bool bestFit;
    private float minFontSize = 8f;
    private float builtSize;

    // Everything but the alignment changes the preferred size.
    /// <summary>The text (default empty). Setting a different text queues a layout update: every setting but the
    /// alignment changes the preferred size.</summary>
    public string? Value
    {
        get
        {
            if (inChars)
            {
                value = new string(chars!, 0, charCount);
                inChars = false;
            }
            return value;
        }
        set
        {
            if (inChars ? value is not null && Content.SequenceEqual(value) : this.value == value)
            {
                if (inChars) (this.value, inChars) = (value, false);
                return;
            }
            this.value = value;
            inChars = false;
            Changed();
        }
    }

    /// <summary>Sets the text from characters, making no string: a label rewritten often (a clock) stays free of
    /// garbage. <see cref="Value"/> builds its string when it is next read.</summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        if ((inChars || value is not null) && Content.SequenceEqual(text)) return;
        if (chars is null || chars.Length < text.Length) chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(chars);
        charCount = text.Length;
        inChars = true;
        value = null;
        Changed();
    }

    /// <summary>The text as it stands, without making a string.</summary>
    public ReadOnlySpan<char> Content => inChars ? chars.AsSpan(0, charCount) : value.AsSpan();

    private void Changed()
    {
        version++;
        UI.RectTransform.SetLayoutDirty(this);
    }

    /// <summary>The font; null: the default font (its bold face for bold text).</summary>
    public Font? Font { get => font; set => UI.RectTransform.SetLayoutInput(this, ref font, value); }

    /// <summary>Size in canvas units (default 14).</summary>
    public float FontSize { get => fontSize; set => UI.RectTransform.SetLayoutInput(this, ref fontSize, value); }

    /// <summary>Styles of the whole text (default <see cref="FontStyles.Normal"/>); rich-text tags add to
    /// them.</summary>
    public FontStyles FontStyle { get => fontStyle; set => UI.RectTransform.SetLayoutInput(this, ref fontStyle, value); }

    /// <summary>Where the text block sits in the rectangle and how its lines align (default
    /// <see cref="TextAnchor.UpperLeft"/>).</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wrap lines between words at the rectangle's width (default true).</summary>
    public bool WordWrap { get => wordWrap; set => UI.RectTransform.SetLayoutInput(this, ref wordWrap, value); }

    /// <summary>Parse rich-text tags (default true).</summary>
    public bool RichText { get => richText; set => UI.RectTransform.SetLayoutInput(this, ref richText, value); }

    /// <summary>Line height as a multiple of the font size (default 1.15).</summary>
    public float LineSpacing { get => lineSpacing; set => UI.RectTransform.SetLayoutInput(this, ref lineSpacing, value); }

    /// <summary>Shrink the text to fit its rectangle (default false): it is drawn at the largest size from
    /// <see cref="FontSize"/> down to <see cref="MinFontSize"/> at which it fits; below that it overflows.</summary>
    public bool BestFit { get => bestFit; set => UI.RectTransform.SetLayoutInput(this, ref bestFit, value); }

    /// <summary>The smallest size <see cref="BestFit"/> shrinks to (default 8, canvas units).</summary>
    public float MinFontSize { get => minFontSize; set => UI.RectTransform.SetLayoutInput(this, ref minFontSize, value); }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller with <see cref="BestFit"/>.</summary>
    public float DrawnFontSize
    {
        get
        {
            _ = Layout;
            return builtSize;
        }
    }

    /// <summary>The font in use: <see cref="Font"/> or the default (bold variant for bold text).</summary>
    public Font ActiveFont => Font ?? UI.Font.GetDefault(Host, (FontStyle & FontStyles.Bold) != 0);

    /// <summary>The layout for the current rectangle (rebuilt when stale).</summary>
    public TextLayout Layout
    {
        get
        {
            Vector2 size = RectTransform.Size;
            var key = (ActiveFont, FontSize, WordWrap, size, Alignment, RichText, FontStyle, LineSpacing, BestFit, MinFontSize);
            if (builtVersion != version || key != builtKey)
            {
                builtSize = FontSize;
                layout.Build(Content, key.Item1, builtSize, WordWrap, size.X, size.Y, Alignment, RichText, FontStyle, LineSpacing);
                // Wrapped text does not shrink in proportion: a few tries at the size that would fit if it did.
                for (int i = 0; i < 4 && BestFit && builtSize > MinFontSize && !Fits(size); i++)
                {
                    float scale = MathF.Min(size.X / MathF.Max(layout.Width, 1e-3f), size.Y / MathF.Max(layout.Height, 1e-3f));
                    builtSize = MathF.Max(MinFontSize, MathF.Floor(builtSize * MathF.Min(scale, 0.95f)));
                    layout.Build(Content, key.Item1, builtSize, WordWrap, size.X, size.Y, Alignment, RichText, FontStyle, LineSpacing);
                }
                builtVersion = version;
                builtKey = key;
            }
            return layout;
        }
    }

    private bool Fits(Vector2 size) => layout.Width <= size.X + 0.5f && layout.Height <= size.Y + 0.5f;

    private int measuredVersion = -1;
    private (Font?, float, bool, float, bool, FontStyles, float) measuredKey;
    private Vector2 measured;

    /// <summary>Width of the text on one line, and its height wrapped at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var key = (ActiveFont, FontSize, WordWrap, RectTransform.Size.X, RichText, FontStyle, LineSpacing);
            if (measuredVersion == version && key == measuredKey) return measured;
            measuredVersion = version;
            measuredKey = key;
            return measured = Measure();
        }
    }

    private Vector2 Measure()
    {
        {
            measure.Build(Content, ActiveFont, FontSize, false, 0, 0, TextAnchor.UpperLeft, RichText, FontStyle, LineSpacing);
            float w = measure.Width;
            float width = RectTransform.Size.X;
            if (WordWrap && width > 0 && width < w)
                measure.Build(Content, ActiveFont, FontSize, true, width, 0, TextAnchor.UpperLeft, RichText, FontStyle, LineSpacing);
            return new Vector2(MathF.Ceiling(w), MathF.Ceiling(measure.Height));
        }
    }

    // The layouts and the character buffer are this label's alone; a copy sharing them would show whichever text
    // was built or set last.
    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        layout = new TextLayout();
        measure = new TextLayout();
        builtVersion = measuredVersion = -1;
        if (chars is not null) chars = (char[])chars.Clone();
    }

    /// <inheritdoc/>
    protected internal override void Paint(IUIPainter painter, in UIPaintContext ctx)
    {
        if (Content.IsEmpty) return;
        Rect r = ctx.ScreenRect(RectTransform);
        if (r.Width <= 0 || r.Height <= 0) return;
        TextLayout laid = Layout;
        painter.DrawText(laid, ActiveFont, builtSize, new Vector2(r.X, r.Y), ctx.ScaleFor(RectTransform, r), ctx.Tint(Color, this));
    }
}
