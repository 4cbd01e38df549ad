using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture for UI images: a texture file (loaded by the renderer on first draw) or a generated shape. Its size in
/// pixels is its native size. Immutable; shared freely.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? texturePath, Rendering.Texture2D? texture, SpriteShape shape, Vector2 size, float cornerRadius)
    {
        Name = name;
        TexturePath = texturePath;
        Texture = texture;
        Shape = shape;
        Size = size;
        CornerRadius = cornerRadius;
    }

    public string Name { get; }

    /// <summary>Image file (PNG) relative to the assets folder or absolute; null for a generated shape.</summary>
    public string? TexturePath { get; }

    /// <summary>The texture, when the sprite was made from one or its file was loaded.</summary>
    public Rendering.Texture2D? Texture { get; private set; }

    /// <summary>The texture, loaded from <see cref="TexturePath"/> on first use (null for shapes or unreadable files,
    /// logged once).</summary>
    public Rendering.Texture2D? ResolveTexture()
    {
        if (Texture is not null || TexturePath is null || loadFailed) return Texture;
        try
        {
            string path = System.IO.Path.IsPathRooted(TexturePath) ? TexturePath : System.IO.Path.Combine(Host.Current?.AssetsRoot ?? "", TexturePath);
            Texture = Rendering.Texture2D.Load(path);
        }
        catch (Exception e)
        {
            loadFailed = true;
            Log.Warning($"Sprite {Quote.Value(Name)}: texture {Quote.Value(TexturePath)} could not be loaded: {e.Message}");
        }
        return Texture;
    }

    private bool loadFailed;

    public SpriteShape Shape { get; }

    /// <summary>Native size in pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction of the shorter side (0 to 0.5).</summary>
    public float CornerRadius { get; }

    /// <summary>Region of the texture in pixels (the whole texture by default).</summary>
    public Rect? Region { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public static Sprite FromFile(string path, Vector2 size, string? name = null) => new(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path, null, SpriteShape.Rectangle, size, 0f);

    public static Sprite FromTexture(Rendering.Texture2D texture, string? name = null) => new(name ?? texture.Name, null, texture, SpriteShape.Rectangle, new Vector2(texture.Width, texture.Height), 0f);

    /// <summary>A sprite over <paramref name="region"/> (pixels) of the texture, with its pivot and pixels per unit.</summary>
    public static Sprite FromTexture(Rendering.Texture2D texture, Rect region, float pixelsPerUnit, Vector2 pivot, string? name = null) =>
        new(name ?? texture.Name, null, texture, SpriteShape.Rectangle, region.Size, 0f) { Region = region, PixelsPerUnit = pixelsPerUnit, Pivot = pivot };

    public static Sprite CreateShape(SpriteShape shape, Vector2 size, float cornerRadius = 0.25f, string? name = null)
        => new(name ?? shape.ToString(), null, null, shape, size, Math.Clamp(cornerRadius, 0f, 0.5f));

    public override string ToString() => Name;
}
