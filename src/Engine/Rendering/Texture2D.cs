namespace Engine.Rendering;

/// <summary>
/// An RGBA picture held in memory (8 bits per channel, rows from the top). Works without a window; the renderer
/// uploads it on first draw and again after <see cref="Apply"/>. Destroy it with <see cref="EngineObject.Destroy"/>
/// to release it; a destroyed texture draws as absent. Main thread.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly byte[] pixels;

    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Name = "Texture2D";
    }

    internal Texture2D(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
        rgba.CopyTo(pixels, 0);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    internal ReadOnlySpan<byte> Pixels => pixels;

    // A texture belongs to no scene: its destruction goes to the running host.
    internal override Host? OwnerHost => null;

    /// <summary>Pixel colour; (0, 0) is the top-left pixel.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The point is outside the texture.</exception>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets a pixel ((0, 0) the top-left one); before the texture's first draw (see the type).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The point is outside the texture.</exception>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels changed so that the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Loads a PNG, JPEG, BMP or TGA file.</summary>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a picture this build can read.</exception>
    public static Texture2D Load(string path)
    {
        ImageProbe image = ImageProbe.Load(path);
        return new Texture2D(image.Width, image.Height, image.Rgba) { Name = Path.GetFileNameWithoutExtension(path) };
    }

    /// <summary>A new texture of one colour (default 1 by 1).</summary>
    public static Texture2D Solid(Color color, int width = 1, int height = 1)
    {
        var t = new Texture2D(width, height);
        t.Fill(color);
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }
}
