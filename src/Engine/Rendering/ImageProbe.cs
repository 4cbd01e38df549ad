using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A decoded picture file (RGBA, rows from the top), read without a window. Tests use it to look at
/// screenshots. Any thread.</summary>
public sealed class ImageProbe
{
    private ImageProbe(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Four bytes per pixel, row by row from the top-left.</summary>
    public byte[] Rgba { get; }

    /// <summary>Pixel colour; (0, 0) is the top-left pixel. Not bounds-checked per axis: keep the point
    /// inside.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Number of different colours among the pixels (8-bit channels).</summary>
    public int CountDistinctColors()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) seen.Add(BitConverter.ToInt32(Rgba, i));
        return seen.Count;
    }

    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="InvalidDataException">The file could not be decoded.</exception>
    public static unsafe ImageProbe Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No such picture", path);
        Image image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException($"Could not decode picture {Quote.Value(path)}");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new ImageProbe(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
