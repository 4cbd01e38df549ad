using System.Numerics;

namespace Engine.UI;

/// <summary>A picture for UI images: a texture file (loaded by the renderer on first draw) or a generated shape. Its
/// size in pixels is its native size. Immutable; shared freely; its texture is loaded on the main thread.</summary>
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

    /// <summary>The sprite's name: the file's name without extension, the texture's, or the shape's unless one was
    /// given.</summary>
    public string Name { get; }

    /// <summary>Image file (PNG) relative to the assets folder or absolute; null for a generated shape.</summary>
    public string? TexturePath { get; }

    /// <summary>The texture, when the sprite was made from one or its file was loaded.</summary>
    public Rendering.Texture2D? Texture { get; private set; }

    /// <summary>The texture, loaded from <see cref="TexturePath"/> on first use (null for shapes or unreadable files,
    /// logged once as a warning). Main thread (it loads onto the GPU).</summary>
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

    /// <summary>What is drawn without a texture (<see cref="SpriteShape.Rectangle"/> for texture sprites).</summary>
    public SpriteShape Shape { get; }

    /// <summary>Native size in pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction of the shorter side (0 to 0.5).</summary>
    public float CornerRadius { get; }

    /// <summary>Region of the texture in pixels (the whole texture by default).</summary>
    public Rect? Region { get; init; }

    /// <summary>Texture pixels per world unit, for callers placing the sprite in the world (default 100; UI images
    /// ignore it).</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>The sprite's reference point as a fraction of its size (default 0.5, 0.5; UI images ignore
    /// it).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>A sprite of the image file at <paramref name="path"/> (relative to the assets folder, or absolute),
    /// read at its first draw; <paramref name="size"/> is its native size in pixels.</summary>
    public static Sprite FromFile(string path, Vector2 size, string? name = null) => new(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path, null, SpriteShape.Rectangle, size, 0f);

    /// <summary>A sprite of the whole texture, its native size the texture's.</summary>
    public static Sprite FromTexture(Rendering.Texture2D texture, string? name = null) => new(name ?? texture.Name, null, texture, SpriteShape.Rectangle, new Vector2(texture.Width, texture.Height), 0f);

    /// <summary>A sprite over <paramref name="region"/> (pixels) of the texture, with its pivot and pixels per
    /// unit.</summary>
    public static Sprite FromTexture(Rendering.Texture2D texture, Rect region, float pixelsPerUnit, Vector2 pivot, string? name = null) =>
        new(name ?? texture.Name, null, texture, SpriteShape.Rectangle, region.Size, 0f) { Region = region, PixelsPerUnit = pixelsPerUnit, Pivot = pivot };

    /// <summary>A generated shape of native size <paramref name="size"/> pixels; <paramref name="cornerRadius"/> (a
    /// rounded rectangle's, as a fraction of the shorter side) is clamped to 0 to 0.5.</summary>
    public static Sprite CreateShape(SpriteShape shape, Vector2 size, float cornerRadius = 0.25f, string? name = null)
        => new(name ?? shape.ToString(), null, null, shape, size, Math.Clamp(cornerRadius, 0f, 0.5f));

    /// <inheritdoc/>
    public override string ToString() => Name;
}
