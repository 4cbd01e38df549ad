using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A font for <see cref="Draw2D.Text"/>: a TrueType/OpenType file rasterised at <see cref="BaseSize"/> pixels, or
/// the built-in pixel font (<see cref="Default"/>). The file is read when first drawn with a window open; a file
/// that cannot be read falls back to the built-in font (logged once). Main thread.
/// </summary>
public sealed class Font
{
    private Raylib_cs.Font font;
    // The window generation the font was loaded for; a new window has a new GL context and new textures.
    private int loadedFor;

    private Font(string? path, int baseSize)
    {
        Path = path;
        BaseSize = baseSize;
    }

    /// <summary>The built-in font.</summary>
    public static Font Default { get; } = new(null, 10);

    /// <summary>A font file rasterised for the given characters (raylib's default set is printable ASCII only).</summary>
    public static Font FromFile(string path, int baseSize, int[] codepoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        return new Font(path, baseSize) { Codepoints = codepoints };
    }

    /// <summary>Characters rasterised; null for printable ASCII.</summary>
    public int[]? Codepoints { get; private init; }

    /// <summary>The font file, as given; null for the built-in font.</summary>
    public string? Path { get; }
    /// <summary>Pixel height the glyphs are rasterised at (10 for the built-in font); other sizes scale from it.</summary>
    public int BaseSize { get; }

    internal static unsafe Vector2 MeasureLoaded(Raylib_cs.Font f, ReadOnlySpan<char> text, float size, float spacing)
    {
        float scale = size / f.BaseSize, width = 0, line = 0;
        int lines = 1, glyphsOnLine = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, line);
                line = 0;
                glyphsOnLine = 0;
                lines++;
                continue;
            }
            int i = Raylib.GetGlyphIndex(f, rune.Value);
            float advance = f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width;
            line += advance * scale + (glyphsOnLine++ > 0 ? spacing : 0);
        }
        // raylib advances lines by the size plus a fixed gap.
        return new Vector2(MathF.Max(width, line), lines * size + (lines - 1) * 2);
    }

    /// <summary>Frees the rasterised glyphs (what is already queued to draw with them is drawn first); the next draw
    /// loads them again.</summary>
    public void Unload()
    {
        if (loadedFor == 0) return;
        if (GameWindow.IsNative && loadedFor == GameWindow.Generation && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(font);
        }
        loadedFor = 0;
        font = default;
    }

    internal bool TryGet(out Raylib_cs.Font f)
    {
        if (!GameWindow.IsNative)
        {
            f = default;
            return false;
        }
        if (loadedFor != GameWindow.Generation)
        {
            loadedFor = GameWindow.Generation;
            font = Raylib.GetFontDefault();
            if (Path is not null)
            {
                string file0 = System.IO.Path.IsPathRooted(Path) ? Path : System.IO.Path.Combine(Host.Current?.AssetsRoot ?? "", Path);
                Raylib_cs.Font file = !File.Exists(file0) ? default
                    : Codepoints is { } cps ? Raylib.LoadFontEx(file0, BaseSize, cps, cps.Length)
                    : Raylib.LoadFontEx(file0, BaseSize, null!, 0);
                if (file.Texture.Id != 0 && file.GlyphCount > 0)
                {
                    font = file;
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    Log.Warning($"Font {Quote.Value(Path)} could not be loaded; using the built-in font");
                }
            }
        }
        f = font;
        return true;
    }
}
