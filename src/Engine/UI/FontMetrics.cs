/*
 * Parses the bytes of a TrueType file once, in the constructor, and afterwards answers from
 * memory. The table directory gives each table's offset, `hhea` and `hmtx` give the advances and
 * the vertical extent, and the chosen `cmap` subtable fills the map from codepoint to glyph index.
 * `BaseAdvance` then joins the two: codepoint to glyph, glyph to font units, font units to whole
 * pixels.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Horizontal metrics read from a TrueType file (cmap and hmtx), so that text is measured headless exactly as the
/// renderer lays it out: a glyph's advance at the base size is the font-unit advance scaled to that pixel height
/// (ascent minus descent) and truncated to whole pixels. Immutable; thread-safe.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>
    /// Filled only during construction; concurrent lookups rely on it not changing afterwards.
    /// </summary>
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float pixelScale;

    public FontMetrics(byte[] data, int baseSize)
    {
        BaseSize = baseSize;
        var tables = new Dictionary<string, int>();
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            // Directory records are 16 bytes from offset 12: tag, checksum, offset, length. A
            // required table that is absent makes the lookups below throw `KeyNotFoundException`.
            int rec = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(data, rec + 8);
        }
        int hhea = tables["hhea"], hmtx = tables["hmtx"], head = tables["head"];
        UnitsPerEm = U16(data, head + 18);
        Ascent = S16(data, hhea + 4);
        Descent = S16(data, hhea + 6);
        int numH = U16(data, hhea + 34);
        advances = new ushort[numH];
        for (int i = 0; i < numH; i++) advances[i] = U16(data, hmtx + i * 4);
        // Descent is negative below the baseline, so subtracting adds it: ascent 1900, descent
        // -500 and base size 48 give 48 / 2400 = 0.02, and an advance of 1230 units becomes 24.6,
        // cut to 24.
        pixelScale = baseSize / (float)(Ascent - Descent);
        ReadCmap(data, tables["cmap"]);
    }

    public int BaseSize { get; }
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance in pixels at the base size; missing glyphs measure as "?".</summary>
    public int BaseAdvance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int g) && !glyphOf.TryGetValue('?', out g)) return 0;
        // Glyphs past the end of the advance list share its last entry, as `hmtx` stores no
        // repeated advances for them.
        ushort adv = advances[Math.Min(g, advances.Length - 1)];
        return (int)(adv * pixelScale);
    }

    private void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int off = cmap + (int)U32(d, rec + 4);
            int format = U16(d, off);
            // The full Unicode subtable ends the search; otherwise the last matching format 4
            // subtable is used, which reaches only 0xFFFF.
            if (platform == 3 && encoding == 10 && format == 12) { best = off; bestFormat = 12; break; }
            if ((platform == 3 && encoding == 1 || platform == 0) && format == 4 && bestFormat != 12) { best = off; bestFormat = 4; }
        }
        if (best < 0) return;
        if (bestFormat == 12) ReadFormat12(d, best);
        else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int t)
    {
        int segX2 = U16(d, t + 6);
        // Four parallel arrays, one entry per segment; the extra 2 skips the padding word after
        // the end codes.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = S16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry, not from the
                    // table's start.
                    int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so leaving it out keeps `HasGlyph` false and lets
                // `BaseAdvance` fall back.
                if (g != 0) glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int t)
    {
        uint groups = U32(d, t + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = t + 16 + (int)i * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), g = U32(d, rec + 8);
            // Glyphs run in step with codepoints: start 0x1F600 with glyph 500 maps 0x1F602 to
            // 502. Codepoints from 0x30000 up are not mapped.
            for (uint c = start; c <= end && c < 0x30000; c++) glyphOf[(int)c] = (int)(g + c - start);
        }
    }

    private static ushort U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o));
    private static short S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o));
    private static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o));
}
