using System.Collections.Concurrent;

namespace Engine.UI;

/// <summary>
/// A TrueType font for UI text, measured headless from its file and drawn by the renderer from the same file at
/// <see cref="BaseSize"/> pixels (scaled to each label's size). Fonts are loaded once per path and shared;
/// thread-safe. The default font is DejaVu Sans from the assets folder.
/// </summary>
public sealed class Font
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 48;

    private static readonly ConcurrentDictionary<string, Font> Loaded = new(StringComparer.Ordinal);
    private readonly FontMetrics metrics;

    private Font(string path)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        metrics = new FontMetrics(File.ReadAllBytes(path), BaseSize);
    }

    /// <summary>The file's name without its extension ("DejaVuSans").</summary>
    public string Name { get; }

    /// <summary>Full path of the font file.</summary>
    public string Path { get; }

    /// <summary>Loads (or returns the loaded) font at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Font Load(string path) => Loaded.GetOrAdd(System.IO.Path.GetFullPath(path), static p => new Font(p));

    /// <summary>DejaVu Sans from the assets folder of <paramref name="host"/> (the assets folder beside the program
    /// when null), regular or <paramref name="bold"/>. Main thread.</summary>
    /// <exception cref="IOException">The font file cannot be read.</exception>
    public static Font GetDefault(Host? host, bool bold = false)
    {
        string root = host?.AssetsRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        // Labels ask every frame; keep the answer for the last assets folder.
        (string Root, Font Regular, Font Bold)? last = lastDefault;
        if (last is not { } l || !ReferenceEquals(l.Root, root))
        {
            l = (root, Load(System.IO.Path.Combine(root, "fonts", "DejaVuSans.ttf")), Load(System.IO.Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf")));
            lastDefault = l;
        }
        return bold ? l.Bold : l.Regular;
    }

    private static (string Root, Font Regular, Font Bold)? lastDefault;

    /// <summary>Whether the font has a glyph for the Unicode <paramref name="codepoint"/> (a missing one is drawn as
    /// the font's fallback box).</summary>
    public bool HasGlyph(int codepoint) => metrics.HasGlyph(codepoint);

    /// <summary>Advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size) => metrics.BaseAdvance(codepoint) * (size / BaseSize);

    /// <summary>Width of a single-line text at <paramref name="size"/> pixels (no rich-text parsing).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (System.Text.Rune r in text.EnumerateRunes()) w += Advance(r.Value, size);
        return w;
    }
}
