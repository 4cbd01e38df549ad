/*
 * Checks who owns a material, how its named properties relate to the main ones, and how textures
 * are loaded, lost and scrolled. A renderer's SharedMaterial may be used by several renderers,
 * while reading Material gives that renderer a copy of its own on first access. Textures named by
 * path are read from the host's assets folder only when asked for, so that test writes a small
 * bitmap with WriteBmp and opens a second host on it. The scrolling test gives the time directly
 * and needs no frames.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Material_CopiesTheSharedOneOnFirstAccessOnly_LeavingOthersUntouched()
    {
        var shared = new Material("Lane") { Color = Color.Red };
        MeshRenderer a = new GameObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        Material own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy takes the place of the shared material on this renderer, so both properties now
        // return the same object.
        Assert.Same(own, a.SharedMaterial);
        own.SetVector("_Velocity", new Vector4(1, 2, 0, 0));
        own.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasProperty("_Velocity"));
        Assert.Same(shared, b.SharedMaterial);

        // Setting a shared material again makes the next access copy anew.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Copy_OfARendererWithItsOwnMaterial_GetsItsOwnOnFirstAccess()
    {
        MeshRenderer a = new GameObject("a").AddComponent<MeshRenderer>();
        a.Material.Color = Color.Red;
        MeshRenderer b = GameObject.Instantiate(a);
        // The clone starts out pointing at the original's own material but must not count as its
        // owner. If ownership were cloned too, the blue set below would also recolour the
        // original.
        Assert.Same(a.Material, b.SharedMaterial);

        b.Material.Color = Color.Blue;

        Assert.Equal(Color.Red, a.Material.Color);
        Assert.NotSame(a.Material, b.Material);
    }

    [Fact]
    public void Material_OfARendererWithoutOne_IsANewWhiteMaterial()
    {
        MeshRenderer r = new GameObject("a").AddComponent<MeshRenderer>();
        Assert.Null(r.SharedMaterial);
        // Reading Material where none is set creates one instead of returning null.
        Assert.Equal(Color.White, r.Material.Color);
    }

    [Fact]
    public void NamedProperties_AliasTheMainColourAndTexture_AndCopiesAreIndependent()
    {
        var m = new Material();
        var tex = Texture2D.Solid(Color.Green);
        // Values go in under one name and are read back under another: "_BaseColor" through Color
        // and "_Color", "_BaseMap" through MainTexture, and the offset of "_MainTex" through
        // MainTextureOffset.
        m.SetColor("_BaseColor", Color.Yellow);
        m.SetTexture("_BaseMap", tex);
        m.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        m.SetFloat("_Progress", 0.5f);

        Assert.Equal(Color.Yellow, m.Color);
        Assert.Equal(Color.Yellow, m.GetColor("_Color"));
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(new Vector2(0, 0.25f), m.MainTextureOffset);
        Assert.True(m.HasProperty("_Progress"));

        // The copy has its own floats and offset, so changing them leaves the source at 0.5 and
        // 0.25, but it refers to the same texture object.
        var copy = new Material(m);
        copy.SetFloat("_Progress", 1f);
        copy.MainTextureOffset = Vector2.One;
        Assert.Equal(0.5f, m.GetFloat("_Progress"));
        Assert.Equal(new Vector2(0, 0.25f), m.MainTextureOffset);
        Assert.Same(tex, copy.MainTexture);
    }

    [Fact]
    public void TexturePath_LoadsFromTheAssetsFolder_TopRowFirst_AndAMissingFileDrawsNoTexture()
    {
        string root = Directory.CreateTempSubdirectory("quib-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            // 2x2: top row red, green; bottom row blue, white.
            WriteBmp(Path.Combine(root, "textures", "face.bmp"), [[Color.Red, Color.Green], [Color.Blue, Color.White]]);
            // Declared inside the try block, this host is disposed when the block ends, before the
            // finally part deletes its folder.
            using var h = new Host(new HostOptions { AssetsRoot = root });

            var face = new Material { MainTexturePath = "textures/face" };
            Texture2D tex = face.MainTexture!;
            Assert.Equal((2, 2), (tex.Width, tex.Height));
            Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.White], [tex.GetPixel(0, 0), tex.GetPixel(1, 0), tex.GetPixel(0, 1), tex.GetPixel(1, 1)]);
            // A second material with the same path gets the same texture object, so the file is
            // not loaded into a second one.
            Assert.Same(tex, new Material { MainTexturePath = "textures/face" }.MainTexture);

            var missing = new Material { MainTexturePath = "textures/none" };
            using var log = new LogCapture();
            // Read twice on purpose: the failed load has to be remembered, or a missing file would
            // log a warning at every read. Exactly one is allowed.
            Assert.Null(missing.MainTexture);
            Assert.Null(missing.MainTexture);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("textures/none"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // A 24-bit BMP: rows stored bottom-up, each padded to four bytes.
    private static void WriteBmp(string path, Color[][] rows)
    {
        // The stride rounds the row's bytes up to a multiple of four: for w = 2, 6 + 3 = 9, and
        // clearing the low two bits gives 8.
        int h = rows.Length, w = rows[0].Length, stride = (w * 3 + 3) & ~3;
        using var bw = new BinaryWriter(File.Create(path));
        // Pixels start at 54, after a 14-byte file header and a 40-byte info header. For the 2x2
        // image the file size is 54 + 8 * 2 = 70. BinaryWriter writes little-endian, as the format
        // needs, and the casts set each field's width.
        bw.Write((byte)'B'); bw.Write((byte)'M'); bw.Write(54 + stride * h); bw.Write(0); bw.Write(54);
        bw.Write(40); bw.Write(w); bw.Write(h); bw.Write((short)1); bw.Write((short)24); bw.Write(0); bw.Write(stride * h);
        bw.Write(2835); bw.Write(2835); bw.Write(0); bw.Write(0);
        // A positive height in the header means bottom row first, so the rows are written from
        // last to first.
        for (int y = h - 1; y >= 0; y--)
        {
            foreach (Color c in rows[y])
            {
                var (r, g, b, _) = c.ToBytes();
                // The format stores blue, green, red, the reverse of the order ToBytes gives.
                bw.Write(b); bw.Write(g); bw.Write(r);
            }
            // For w = 2 this runs from 6 to 7 and adds two zero bytes.
            for (int p = w * 3; p < stride; p++) bw.Write((byte)0);
        }
    }

    [Fact]
    public void Texture_DestroyedTextureCountsAsAbsent()
    {
        var m = new Material { MainTexture = Texture2D.Solid(Color.Red, 2, 2) };
        Assert.Equal(Color.Red, m.MainTexture!.GetPixel(1, 1));
        EngineObject.Destroy(m.MainTexture);
        // No step runs after the destroy, so the material must notice a destroyed texture at the
        // read itself.
        Assert.Null(m.MainTexture);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0.52f, 0.25f)]
    [InlineData(10f, 0.2f, 0.5f)]   // 5.2 and 2.5 wrapped into [0, 1)
    public void Velocity_ScrollsTheMainTextureWithTime(float time, float x, float y)
    {
        var m = new Material { MainTextureOffset = new Vector2(0, 0) };
        Assert.Equal(new Vector2(0, 0), m.MainTextureOffsetAt(time));   // without "_Velocity" it stays put
        m.SetVector("_Velocity", new Vector4(0.52f, 0.25f, 0, 0));
        Vector2 o = m.MainTextureOffsetAt(time);
        // Three decimals are enough, as wrapping 5.2 down to 0.2 in single precision loses some of
        // the last digits.
        Assert.Equal(x, o.X, 3);
        Assert.Equal(y, o.Y, 3);
    }
}
