using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Paints UI (and the immediate-mode GUI) through <see cref="Draw2D"/> inside a render overlay: sprites as
/// textures or shapes, text glyph by glyph at the laid-out positions, nested clips as intersected scissor rectangles.
/// Main thread.</summary>
public sealed class DrawUIPainter : IUIPainter
{
    private readonly List<Rect> clips = new();

    // Glyphs are rasterised at a few sizes so that large text is not a blown-up small bitmap: the base size holds
    // the whole glyph set; the larger sizes only the characters drawn at them so far (a few digits for a score
    // pop-up), since a full set at those sizes would be several megabytes of atlas. Shared by every painter.
    private static readonly int[] SizeBuckets = [Font.BaseSize, Font.BaseSize * 2, Font.BaseSize * 4];
    private static readonly Dictionary<(Font Font, int Size), SizedFont> Fonts = new();

    /// <inheritdoc/>
    public void FillRect(Rect rect, Color color) => Draw2D.Rect(rect, color);

    /// <inheritdoc/>
    public void DrawTexture(Texture2D? texture, Rect rect, Color tint)
    {
        if (texture.Alive()) Draw2D.Texture(texture, rect, tint);
        else Draw2D.Rect(rect, tint);
    }

    /// <inheritdoc/>
    public void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill)
    {
        if (color.A <= 0f) return;
        if (fill.Method is { } m && fill.Amount < 1f)
        {
            if (m == FillMethod.Radial360)
            {
                float start = -90f + (fill.Reverse ? -360f * fill.Amount : 0f);
                Draw2D.CircleSector(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, start, start + 360f * fill.Amount, color);
                return;
            }
            rect = m == FillMethod.Horizontal
                ? new Rect(fill.Reverse ? rect.XMax - rect.Width * fill.Amount : rect.X, rect.Y, rect.Width * fill.Amount, rect.Height)
                : new Rect(rect.X, fill.Reverse ? rect.Y : rect.YMax - rect.Height * fill.Amount, rect.Width, rect.Height * fill.Amount);
        }
        if (sprite?.ResolveTexture() is { } tex)
        {
            Rect src = sprite.Region ?? new Rect(0, 0, tex.Width, tex.Height);
            Draw2D.Texture(tex, rect, color, src);
            return;
        }
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Circle:
                Draw2D.Circle(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, color);
                break;
            case SpriteShape.Ring:
                float r = MathF.Min(rect.Width, rect.Height) / 2f;
                Draw2D.Ring(rect.Center, r * 0.8f, r, color);
                break;
            case SpriteShape.RoundedRectangle:
                Draw2D.RoundedRect(rect, sprite!.CornerRadius * 2f, color);
                break;
            default:
                Draw2D.Rect(rect, color);
                break;
        }
    }

    /// <inheritdoc/>
    public void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint)
    {
        float px = size * scale, offset = (layout.LineHeight - size) / 2f * scale;
        IReadOnlyList<LaidGlyph> glyphs = layout.Glyphs;
        Rendering.Font rf = RenderFont(font, px, glyphs);
        for (int i = 0; i < glyphs.Count; i++)
        {
            LaidGlyph g = glyphs[i];
            Color c = g.ColorFor(tint);
            var at = new Vector2(topLeft.X + g.X * scale, topLeft.Y + g.Y * scale + offset);
            if (g.Codepoint != ' ') Draw2D.Glyph(rf, g.Codepoint, at, px, c);
            if ((g.Style & FontStyles.Strikethrough) != 0)
                Draw2D.Rect(new Rect(at.X, at.Y + px * 0.55f, g.Advance * scale, MathF.Max(1f, px / 14f)), c);
            if ((g.Style & FontStyles.Underline) != 0)
                Draw2D.Rect(new Rect(at.X, at.Y + px * 0.95f, g.Advance * scale, MathF.Max(1f, px / 14f)), c);
        }
    }

    /// <inheritdoc/>
    public void PushClip(Rect rect)
    {
        Rect r = clips.Count > 0 ? UIModule.Intersect(clips[^1], rect) : rect;
        if (clips.Count > 0) Draw2D.EndClip();
        clips.Add(r);
        Draw2D.BeginClip(r);
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        Draw2D.EndClip();
        if (clips.Count > 0) Draw2D.BeginClip(clips[^1]);
    }

    /// <summary>The rasterised font for text drawn at <paramref name="px"/> pixels: the smallest size at least about
    /// as large (the largest past it), with <paramref name="glyphs"/> in it.</summary>
    private static Rendering.Font RenderFont(Font font, float px, IReadOnlyList<LaidGlyph> glyphs)
    {
        int bucket = SizeBuckets[^1];
        foreach (int b in SizeBuckets)
            if (px <= b * 1.1f) { bucket = b; break; }
        if (!Fonts.TryGetValue((font, bucket), out SizedFont? sized))
            Fonts[(font, bucket)] = sized = new SizedFont(font, bucket, bucket == Font.BaseSize ? GlyphSet(font) : ['?']);
        if (bucket != Font.BaseSize)
            for (int i = 0; i < glyphs.Count; i++)
                if (Drawable(font, glyphs[i].Codepoint)) sized.Add(glyphs[i].Codepoint);
        return sized.Get();
    }

    private sealed class SizedFont(Font font, int size, int[] initial)
    {
        private readonly SortedSet<int> codepoints = new(initial);
        private Rendering.Font? loaded;

        public void Add(int codepoint)
        {
            if (!codepoints.Add(codepoint)) return;
            loaded?.Unload();
            loaded = null;
        }

        public Rendering.Font Get() => loaded ??= Rendering.Font.FromFile(font.Path, size, [.. codepoints]);
    }

    private static readonly (int From, int To)[] Ranges =
    [
        (32, 126), (160, 591), (0x370, 0x3FF), (0x400, 0x4FF), (0x2010, 0x2044), (0x20AC, 0x20AC), (0x2122, 0x2122),
        (0x2190, 0x21FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF),
    ];

    internal static int[] GlyphSet(Font font)
    {
        var list = new List<int>();
        foreach (var (from, to) in Ranges)
            for (int c = from; c <= to; c++)
                if (Drawable(font, c)) list.Add(c);
        return list.ToArray();
    }

    private static bool Drawable(Font font, int c)
    {
        if (c < 32) return false;
        if (c < 127) return true;
        foreach (var (from, to) in Ranges)
            if (c >= from && c <= to) return font.HasGlyph(c) && !IsCombiningMark(c);
        return false;
    }

    // Text is drawn glyph after glyph with no shaping: a mark meant to sit on the letter before it cannot be laid
    // out, and its outline (drawn around that letter) overflows the rasterised size.
    private static bool IsCombiningMark(int c) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;
}
