using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A directional light shining along its transform's forward (+Z). The first enabled light shades every mesh
/// (Lambert diffuse plus the render module's ambient colour). Main thread.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>. Default 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels, world space, unit length.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>Joins the host's lights (the first enabled one shades).</summary>
    protected internal override void OnEnable() => RenderRegistry.Of(Host).Lights.Add(this);
    /// <summary>Leaves the host's lights.</summary>
    protected internal override void OnDisable() => RenderRegistry.Of(Host).Lights.Remove(this);
}
