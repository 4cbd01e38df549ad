using System.Text;

namespace Engine.UI;

/// <summary>
/// Lays out a text in a box: lines broken at line breaks and, with wrapping, between words (a word longer than the
/// line is broken between characters), aligned per line and as a block, with rich-text tags &lt;color=#RRGGBB[AA]&gt;
/// or &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;u&gt; and &lt;s&gt; (unknown tags stay as text), and
/// &lt;noparse&gt;...&lt;/noparse&gt; around text shown as it stands (see <see cref="Literal"/>). Reused between
/// builds without allocating once its lists have grown. Not thread-safe.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> glyphs = new();
    private readonly List<Run> runs = new();
    private readonly List<Color?> colorStack = new();
    private readonly List<(int Start, int End, float Width)> lines = new();

    private readonly record struct Run(int Codepoint, Color? Color, FontStyles Style);

    /// <summary>The placed characters of the last build, in text order (valid until the next build).</summary>
    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;

    /// <summary>Number of lines laid out.</summary>
    public int LineCount => lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>Height of one line: the size times the line spacing of the last build.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Width of line <paramref name="index"/>.</summary>
    public float LineWidth(int index) => lines[index].Width;

    /// <summary>Builds the layout. With <paramref name="wrap"/> lines break at <paramref name="boxWidth"/>.</summary>
    public void Build(string? text, Font font, float size, bool wrap, float boxWidth, float boxHeight, TextAnchor align,
        bool richText, FontStyles style, float lineSpacing = 1.15f)
        => Build(text.AsSpan(), font, size, wrap, boxWidth, boxHeight, align, richText, style, lineSpacing);

    /// <inheritdoc cref="Build(string, Font, float, bool, float, float, TextAnchor, bool, FontStyles, float)"/>
    public void Build(ReadOnlySpan<char> text, Font font, float size, bool wrap, float boxWidth, float boxHeight, TextAnchor align,
        bool richText, FontStyles style, float lineSpacing = 1.15f)
    {
        glyphs.Clear();
        lines.Clear();
        Parse(text, richText, style);
        LineHeight = size * lineSpacing;
        BreakLines(font, size, wrap ? boxWidth : float.PositiveInfinity);
        Height = lines.Count * LineHeight;
        Width = 0;
        foreach (var l in lines) Width = MathF.Max(Width, l.Width);
        float top = (boxHeight - Height) * AnchorX.V(align);
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, w) = lines[li];
            float x = (boxWidth - w) * AnchorX.H(align);
            float y = top + li * LineHeight;
            for (int i = start; i < end; i++)
            {
                Run r = runs[i];
                if (r.Codepoint == '\n') continue;
                float adv = font.Advance(r.Codepoint, size);
                glyphs.Add(new LaidGlyph(r.Codepoint, x, y, adv, r.Color, r.Style));
                x += adv;
            }
        }
    }

    private const string NoParse = "<noparse>", NoParseEnd = "</noparse>";

    /// <summary>Rich text that shows <paramref name="text"/> literally, tags and all, inside any other
    /// markup.</summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        // A literal end tag is split so that its "<" stands in a literal section of its own.
        return NoParse + text.Replace(NoParseEnd, "</noparse><noparse><</noparse>/noparse><noparse>", StringComparison.Ordinal) + NoParseEnd;
    }

    private void Parse(ReadOnlySpan<char> text, bool rich, FontStyles baseStyle)
    {
        runs.Clear();
        colorStack.Clear();
        Color? color = null;
        FontStyles style = baseStyle;
        for (int i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<' && text[i..].StartsWith(NoParse, StringComparison.Ordinal))
            {
                int start = i + NoParse.Length, end = text[start..].IndexOf(NoParseEnd, StringComparison.Ordinal);
                end = end < 0 ? text.Length : start + end;
                for (int j = start; j < end;)
                {
                    Rune.DecodeFromUtf16(text[j..], out Rune lit, out int n);
                    runs.Add(new Run(lit.Value, color, style));
                    j += Math.Max(1, n);
                }
                i = Math.Min(text.Length, end + NoParseEnd.Length);
                continue;
            }
            if (rich && text[i] == '<' && TryTag(text, i, ref color, ref style, out int next))
            {
                i = next;
                continue;
            }
            Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used);
            runs.Add(new Run(rune.Value, color, style));
            i += Math.Max(1, used);
        }
    }

    private bool TryTag(ReadOnlySpan<char> s, int at, ref Color? color, ref FontStyles style, out int next)
    {
        next = at;
        int close = s[at..].IndexOf('>');
        if (close < 0) return false;
        close += at;
        ReadOnlySpan<char> tag = s.Slice(at + 1, close - at - 1);
        next = close + 1;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            string value = tag[6..].Trim('"').ToString();
            if (!Color.TryParseHtmlString(value, out Color c)) return false;
            colorStack.Add(color);
            color = c;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorStack.Count > 0) { color = colorStack[^1]; colorStack.RemoveAt(colorStack.Count - 1); }
            else color = null;
            return true;
        }
        bool closing = tag.Length > 0 && tag[0] == '/';
        ReadOnlySpan<char> name = closing ? tag[1..] : tag;
        FontStyles f = name.Length != 1 ? FontStyles.Normal : char.ToLowerInvariant(name[0]) switch
        {
            'b' => FontStyles.Bold,
            'i' => FontStyles.Italic,
            'u' => FontStyles.Underline,
            's' => FontStyles.Strikethrough,
            _ => FontStyles.Normal,
        };
        if (f == FontStyles.Normal) return false;
        style = closing ? style & ~f : style | f;
        return true;
    }

    private void BreakLines(Font font, float size, float maxWidth)
    {
        int lineStart = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            int cp = runs[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add((lineStart, i, width));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            float adv = font.Advance(cp, size);
            if (cp == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            if (width + adv > maxWidth + 0.01f && i > lineStart && cp != ' ')
            {
                if (lastBreak >= lineStart)
                {
                    lines.Add((lineStart, lastBreak, widthAtBreak));
                    lineStart = lastBreak + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += font.Advance(runs[k].Codepoint, size);
                }
                else
                {
                    lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += adv;
        }
        lines.Add((lineStart, runs.Count, width));
        // Trailing spaces do not count towards a wrapped line's width.
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e, w) = lines[li];
            while (e > s && runs[e - 1].Codepoint == ' ') { w -= font.Advance(' ', size); e--; }
            lines[li] = (s, e, w);
        }
    }
}
