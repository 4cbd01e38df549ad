using Engine.Rendering;

namespace Engine;

public sealed partial class Host
{
    private RenderRegistry? renderRegistry;

    internal RenderRegistry RenderRegistry => renderRegistry ??= new RenderRegistry();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera => RenderRegistry.MainCamera;

    /// <summary>The enabled renderers of the loaded scenes, in the order they were enabled (headless hosts keep them
    /// too). Read-only view; main thread.</summary>
    public IReadOnlyList<Renderer> Renderers => RenderRegistry.Renderers;

    /// <summary>The render module, or null when the host draws nothing (headless).</summary>
    public RenderModule? Rendering => GetModule<RenderModule>();
}
