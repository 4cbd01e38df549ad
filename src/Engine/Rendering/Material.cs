using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Surface look of a renderer: a colour, an optional main texture with offset and scale, and named float, vector,
/// colour and texture properties that effects read (e.g. "_Progress", "_Velocity"). "_Color" and "_BaseColor" name
/// the main colour; "_MainTex" and "_BaseMap" name the main texture. Main thread.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);
    private readonly TextureSlot main = new();

    /// <summary>A white material named "Material" (data files create materials this way).</summary>
    public Material() : this("Material") { }

    /// <summary>A white material without textures, named <paramref name="name"/>.</summary>
    public Material(string name) => Name = name;

    /// <summary>A copy of <paramref name="source"/> (properties and texture references; textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        main.CopyFrom(source.main);
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = new TextureSlot().CopyFrom(v);
    }

    /// <summary>A name for debugging and data files (its <see cref="ToString"/>); plays no part in drawing.</summary>
    public string Name { get; set; }

    /// <summary>Main colour, multiplied with the texture and the light. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Main texture; null draws the plain colour. Setting it clears <see cref="MainTexturePath"/>.</summary>
    public Texture2D? MainTexture
    {
        get => main.Resolve();
        set => main.Set(value);
    }

    /// <summary>Resource path of the main texture (relative to the assets folder, without extension, e.g.
    /// "textures/face" for a .png, .jpg, .bmp or .tga file there); loaded through the host's resources on first use.
    /// A missing or unreadable file is logged once and draws as no texture.</summary>
    public string? MainTexturePath
    {
        get => main.Path;
        set => main.SetPath(value);
    }

    /// <summary>Texture-coordinate offset of the main texture. Default (0, 0).</summary>
    public Vector2 MainTextureOffset { get => main.Offset; set => main.Offset = value; }

    /// <summary>Texture-coordinate scale (tiling) of the main texture. Default (1, 1).</summary>
    public Vector2 MainTextureScale { get => main.Scale; set => main.Scale = value; }

    /// <summary>Vector property that scrolls the main texture: its x and y are texture units per second (a conveyor's
    /// arrows).</summary>
    public const string ScrollVelocity = "_Velocity";

    /// <summary>The main texture's offset at <paramref name="time"/> seconds: <see cref="MainTextureOffset"/> moved by
    /// the "_Velocity" property's x and y per second, wrapped into [0, 1).</summary>
    public Vector2 MainTextureOffsetAt(float time)
    {
        if (!vectors.TryGetValue(ScrollVelocity, out Vector4 v)) return main.Offset;
        Vector2 o = main.Offset + new Vector2(v.X, v.Y) * time;
        // Wrapped so that a long run keeps the float precision of the texture coordinates.
        return new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }

    /// <summary>Float property that draws the surface as a radial fill of that share of a turn (0..1), clockwise from
    /// the top of the main texture around its centre (a ring filling up).</summary>
    public const string RadialProgress = "_Progress";

    /// <summary>The share of the radial fill drawn, "_Progress" held to 0..1; 1 (all of it) without the property.</summary>
    public float RadialFill => floats.TryGetValue(RadialProgress, out float p) ? (p >= 1f ? 1f : p > 0f ? p : 0f) : 1f;

    /// <summary>True when the material has a value of that name (of any kind).</summary>
    public bool HasProperty(string name) =>
        IsMainColor(name) || IsMainTexture(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>The float property <paramref name="name"/>; 0 when unset.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    /// <summary>Sets the float property <paramref name="name"/> (read from the next drawn frame).</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The vector property <paramref name="name"/>; zero when unset.</summary>
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    /// <summary>Sets the vector property <paramref name="name"/> (for instance "_Velocity", which scrolls the texture).</summary>
    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>The colour property <paramref name="name"/> (<see cref="Color"/> for "_Color" and "_BaseColor"); black when unset.</summary>
    public Color GetColor(string name) => IsMainColor(name) ? Color : colors.GetValueOrDefault(name, Color.Black);

    /// <summary>Sets the colour property <paramref name="name"/>; "_Color" and "_BaseColor" set <see cref="Color"/>.</summary>
    public void SetColor(string name, Color value)
    {
        if (IsMainColor(name)) Color = value;
        else colors[name] = value;
    }

    /// <summary>The texture in slot <paramref name="name"/> ("_MainTex" and "_BaseMap": the main texture); null when empty.</summary>
    public Texture2D? GetTexture(string name) => Slot(name, false)?.Resolve();
    /// <summary>Puts <paramref name="texture"/> in slot <paramref name="name"/> (null empties it); textures are shared, not copied.</summary>
    public void SetTexture(string name, Texture2D? texture) => Slot(name, true)!.Set(texture);

    /// <summary>The UV offset of slot <paramref name="name"/>; zero when unset.</summary>
    public Vector2 GetTextureOffset(string name) => Slot(name, false)?.Offset ?? Vector2.Zero;
    /// <summary>Sets the UV offset of slot <paramref name="name"/> (1 is the texture's whole width or height).</summary>
    public void SetTextureOffset(string name, Vector2 offset) => Slot(name, true)!.Offset = offset;

    /// <summary>The material's <see cref="Name"/>.</summary>
    public override string ToString() => Name;

    private static bool IsMainColor(string name) => name is "_Color" or "_BaseColor";
    private static bool IsMainTexture(string name) => name is "_MainTex" or "_BaseMap";

    private TextureSlot? Slot(string name, bool create)
    {
        if (IsMainTexture(name)) return main;
        if (textures.TryGetValue(name, out TextureSlot? slot)) return slot;
        if (!create) return null;
        return textures[name] = new TextureSlot();
    }

    private sealed class TextureSlot
    {
        private Texture2D? texture;
        private bool loadFailed;

        public string? Path { get; private set; }
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;

        public void Set(Texture2D? value)
        {
            texture = value;
            Path = null;
            loadFailed = false;
        }

        public void SetPath(string? path)
        {
            Path = string.IsNullOrEmpty(path) ? null : path;
            texture = null;
            loadFailed = false;
        }

        public Texture2D? Resolve()
        {
            if (texture.Alive()) return texture;
            if (Path is null || loadFailed || Host.Current is not { } host) return null;
            TextureAssets.Register(host);
            try
            {
                texture = host.Resources.Load<Texture2D>(Path);
            }
            catch (ArgumentException e)
            {
                Log.Warning($"Texture path {Quote.Value(Path)} is not a resource path: {e.Message}");
            }
            if (texture is null)
            {
                loadFailed = true;
                Log.Warning($"Texture {Quote.Value(Path)} not found under the assets folder; drawn without it");
            }
            return texture;
        }

        public TextureSlot CopyFrom(TextureSlot other)
        {
            texture = other.texture;
            Path = other.Path;
            loadFailed = other.loadFailed;
            Offset = other.Offset;
            Scale = other.Scale;
            return this;
        }
    }
}
