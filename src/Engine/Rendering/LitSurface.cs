namespace Engine.Rendering;

/// <summary>Which fragment stage of the lit shader a surface draws with (see <see cref="LitShader.SurfaceFor"/>).</summary>
internal enum LitSurface
{
    /// <summary>The full stage: texture and radial fill.</summary>
    RadialFill,

    /// <summary>Texture, drawn whole.</summary>
    Textured,

    /// <summary>Colour only, drawn whole.</summary>
    Flat,
}
