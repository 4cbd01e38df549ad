using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of components that draw in the 3D pass. Enabled renderers on active objects of the loaded scenes draw each
/// frame when a window exists. <see cref="SharedMaterial"/> may be shared between renderers; reading
/// <see cref="Material"/> makes this renderer its own copy first (once), so that changes stay local.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base. Main thread.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    private bool ownsMaterial;

    /// <summary>The material as set, possibly shared with other renderers. Null draws with a white default.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first access a copy of the shared one replaces it.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared is null ? new Material() : new Material(shared) { Name = shared.Name + " (Instance)" };
                ownsMaterial = true;
            }
            return shared!;
        }
        set
        {
            shared = value;
            ownsMaterial = true;
        }
    }

    // A copy shares the template's material until it asks for its own, like any renderer given a shared one.
    /// <summary>A copy shares the template's material until it asks for its own.</summary>
    protected internal override void OnCloned(Component source) => ownsMaterial = false;

    /// <summary>True when the last drawn frame drew this renderer (it was inside the camera's view).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>True when what this renderer draws blends over what is behind it: it is drawn after the opaque ones,
    /// farthest first, without writing depth. By default when the material's colour is not fully opaque.</summary>
    public virtual bool IsSeeThrough => shared is { } m && m.Color.A < 1f;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Draws in the 3D pass (inside <see cref="Draw3D"/> mode); called only on the main thread with a
    /// window.</summary>
    protected internal abstract void Render(RenderContext context);

    /// <summary>Joins the host's renderers (drawn from the next frame).</summary>
    protected internal override void OnEnable() => RenderRegistry.Of(Host).Renderers.Add(this);

    /// <summary>Leaves the host's renderers; <see cref="IsVisible"/> turns false.</summary>
    protected internal override void OnDisable()
    {
        RenderRegistry.Of(Host).Renderers.Remove(this);
        IsVisible = false;
    }

    /// <summary>World box of a local box under <paramref name="localToWorld"/>.</summary>
    protected static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 c = Vector3.Transform(local.Center, localToWorld);
        Vector3 e = local.Size * 0.5f;
        // Extent of a rotated box: sum of the absolute axis contributions.
        var ext = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(c, ext * 2);
    }
}
