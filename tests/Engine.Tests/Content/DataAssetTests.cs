/*
 * Checks records, sprites and button calls that come from JSON files, together with the errors for
 * bad ones. MenuAssets prepares a menu scene with its records for several tests, each of which
 * opens its own host; the others write the few files they need. The helpers at the end write a
 * real PNG, with its chunks and checksums, so that a sprite can be loaded from disk.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.Content;

/// <summary>
/// A plain class, not a behaviour; its field names are spelled like the keys in the JSON.
/// </summary>
public sealed class LevelRecord
{
    public string title = "";
    public int coins;
    public Sprite? preview;
}

public sealed class LevelList : Behaviour
{
    public List<LevelRecord> levels = new();
    public Sprite? badge;
    public int clicks;

    /// <summary>
    /// Buttons reach this by the name in their data, so renaming it, hiding it or giving it a
    /// parameter breaks the scenes in the tests below.
    /// </summary>
    public void Count() => clicks++;
}

public sealed class DataAssetTests
{
    // Two level records (one with a picture, one broken at line 2) and a menu scene listing them and a missing one.
    private static Host MenuAssets()
    {
        var assets = new AssetsFolder()
            .Write("levels/One.asset.json", """{ "title": "One", "coins": 12, "preview": { "$resource": "pictures/dot" } }""")
            .Write("levels/Bad.asset.json", "{ \"title\": \"Bad\",\n  \"coins\": \"many\" }")
            .Write("scenes/Menu.scene.json", """
                { "objects": [ { "id": "list", "name": "List", "components": [ { "type": "LevelList", "fields": {
                    "levels": [ { "$resource": "levels/One" }, { "$resource": "levels/Bad" }, { "$resource": "levels/None" } ],
                    "badge": { "shape": "RoundedRectangle", "size": { "x": 40, "y": 20 }, "cornerRadius": 0.5 } } } ] },
                  { "name": "Button", "components": [ { "type": "Button", "fields": {
                    "OnClick": [ { "target": { "$ref": "list" }, "method": "Count" } ] } } ] } ] }
                """);
        // Width and height differ, so a sprite size with the two swapped would be noticed.
        WritePng(Path.Combine(assets.Root, "pictures", "dot.png"), 3, 2);
        return assets.NewHost();
    }

    [Fact]
    public void PlainRecord_LoadsByPath_WithItsPicture_AndAMissingOneIsNull()
    {
        using Host host = MenuAssets();

        var one = host.Resources.Load<LevelRecord>("levels/One")!;
        Assert.Equal(("One", 12, new Vector2(3, 2)), (one.title, one.coins, one.preview!.Size));
        Assert.Null(host.Resources.Load<LevelRecord>("levels/None"));
    }

    [Fact]
    public void ScenesListOfRecords_DropsOnlyTheBrokenAndMissingOnes_NamingEach_AndKeepsItsShapeField()
    {
        // Capturing starts before the scene loads, because that is when the broken and missing
        // records are reported.
        using var logs = new LogCapture();
        using Host host = MenuAssets();

        host.LoadFirstScene("Menu");
        var list = host.Scenes.FindFirst<LevelList>()!;
        // The scene's entry and a direct load must be one object, so a record is read once and
        // then shared within the host.
        Assert.Same(host.Resources.Load<LevelRecord>("levels/One"), list.levels[0]);
        // A bad entry becomes null in its own place instead of being removed, so the list keeps
        // its length and its indexes.
        Assert.Equal([false, true, true], list.levels.Select(l => l is null));
        Assert.Contains(logs.Errors, e => e.Contains("Bad.asset.json(2,"));
        Assert.Contains(logs.Errors, e => e.Contains("levels/None"));
        Assert.Equal((SpriteShape.RoundedRectangle, new Vector2(40, 20), 0.5f), (list.badge!.Shape, list.badge.Size, list.badge.CornerRadius));
    }

    [Fact]
    public void ScenesButton_CallsTheMethodItsDataNames()
    {
        using Host host = MenuAssets();
        host.LoadFirstScene("Menu");

        // The data's target is the object with id "list", not a component, so the call has to find
        // Count on the LevelList attached to it.
        host.Scenes.FindFirst<Button>()!.Click();
        Assert.Equal(1, host.Scenes.FindFirst<LevelList>()!.clicks);
    }

    [Fact]
    public void ACopiedTemplatesButton_CallsItsOwnCopy()
    {
        var assets = new AssetsFolder().Write("templates/Card.json", """
            { "id": "card", "name": "Card", "components": [ { "type": "LevelList" } ], "children": [
              { "name": "Button", "components": [ { "type": "Button", "fields": {
                "OnClick": [ { "target": { "$ref": "card/LevelList" }, "method": "Count" } ] } } ] } ] }
            """).Write("scenes/Empty.scene.json", """{ "objects": [] }""");
        using Host host = assets.NewHost();
        host.LoadFirstScene("Empty");
        GameObject template = host.Resources.Load<GameObject>("Card")!;
        // The reference "card/LevelList" means the LevelList on the object with id "card". Each
        // copy must point it at its own component. Different click counts, one for a, two for b
        // and none for the template, show up a target that is shared or swapped.
        GameObject a = GameObject.Instantiate(template), b = GameObject.Instantiate(template);

        b.GetComponentInChildren<Button>()!.Click();
        b.GetComponentInChildren<Button>()!.Click();
        a.GetComponentInChildren<Button>()!.Click();
        Assert.Equal((1, 2, 0), (a.GetComponent<LevelList>()!.clicks, b.GetComponent<LevelList>()!.clicks, template.GetComponent<LevelList>()!.clicks));
    }

    [Theory]
    [InlineData("""[ { "target": { "$ref": "list" }, "method": "Nope" } ]""", "has no public method Nope()")]
    [InlineData("""[ { "method": "Count" } ]""", "a call needs a \"target\"")]
    [InlineData("""{ "shape": "Blob" }""", "'Blob' is not a member of SpriteShape")]
    public void BadCallsAndShapes_NameTheFileAndPosition(string value, string message)
    {
        // A value that starts with '[' is a list of calls for a Button's OnClick; otherwise it is
        // a shape for LevelList's badge.
        string field = value.StartsWith('[') ? "\"OnClick\"" : "\"badge\"";
        string type = value.StartsWith('[') ? "Button" : "LevelList";
        var assets = new AssetsFolder().Write("scenes/S.scene.json", $$"""
            { "objects": [ { "id": "list", "components": [ { "type": "LevelList" }, { "type": "{{type}}", "fields": { {{field}}: {{value}} } } ] } ] }
            """);
        using Host host = assets.NewHost();
        var e = Assert.Throws<ContentException>(() => host.LoadFirstScene("S"));
        Assert.Contains(message, e.Message);
        Assert.Equal(1, e.Line);
    }

    [Fact]
    public void FindProblem_NamesAMalformedSceneFileWithLineAndColumn_WithoutLoadingIt()
    {
        var assets = new AssetsFolder().Write("scenes/Good.scene.json", """{ "objects": [] }""")
            .Write("scenes/Broken.scene.json", "{ \"objects\": [\n  { \"name\": } ] }").Write("scenes/Empty.scene.json", "{ }");
        using Host host = assets.NewHost();
        Assert.Null(host.Scenes.FindProblem("Good"));
        Assert.Contains("Broken.scene.json(2,", host.Scenes.FindProblem("Broken"));
        // "{ }" is valid JSON, so this problem concerns the scene's content and not its syntax.
        Assert.Contains("needs an \"objects\" list", host.Scenes.FindProblem("Empty"));
        Assert.Equal("Scene 'None' is not known", host.Scenes.FindProblem("None"));
    }

    /// <summary>
    /// Writes an opaque white picture of 8-bit RGBA: signature, header, one compressed data chunk
    /// and the end chunk.
    /// </summary>
    internal static void WritePng(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row of a PNG starts with a filter byte, 0 for none. A 3 by 2 picture is thus 2
            // * (1 + 12) = 26 bytes before compression.
            raw.WriteByte(0);
            for (int x = 0; x < width * 4; x++) raw.WriteByte(255);
        }
        var z = new MemoryStream();
        // The ZLibStream must be disposed before z is read, since it writes its last block and
        // checksum only then; the final argument keeps z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) raw.WriteTo(zs);
        using var f = File.Create(file);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // After the size come 8 bits per channel, colour type 6 for RGBA, and zeros for
        // compression, filter method and no interlacing.
        Chunk(f, "IHDR", [.. Be(width), .. Be(height), 8, 6, 0, 0, 0]);
        Chunk(f, "IDAT", z.ToArray());
        Chunk(f, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(Be(data.Length));
        s.Write(t);
        s.Write(data);
        s.Write(Be((int)Crc([.. t, .. data])));
    }

    /// <summary>
    /// The standard CRC-32 that PNG asks for, worked out bit by bit: it starts with all bits set,
    /// uses the reflected polynomial and inverts the result.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Big-endian, as PNG requires: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static byte[] Be(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
}
