using Engine;
using Engine.Rendering;

namespace Tarvox.Tarvlib;

public static partial class SceneObjectExtensions
{
    /// <summary>
    /// Whether the object is seen: by its renderers' own visibility (drawn by some camera last frame), by the frustum
    /// of <paramref name="cam"/> (the main camera of the object's host when null) around <paramref name="bounds"/> or the renderers'
    /// bounds, or both.
    /// </summary>
    /// <exception cref="NullReferenceException">A frustum test without a camera.</exception>
    public static bool IsVisible(this GameObject obj, VisibilityCheckType checkType = VisibilityCheckType.Both,
        bool includeInactiveChildren = false, Bounds? bounds = null, Camera? cam = null)
    {
        Renderer[] renderers = obj.GetComponentsInChildren<Renderer>(includeInactiveChildren);
        if (checkType is VisibilityCheckType.Both or VisibilityCheckType.ByRenderers)
        {
            bool visible = renderers.Any(r => r.IsVisible);
            if (checkType == VisibilityCheckType.ByRenderers || !visible) return visible;
        }
        Camera camera = cam ?? obj.Host.MainCamera ?? throw new NullReferenceException("No main camera for a frustum test");
        if (bounds is { } box) return camera.IsInFrustum(box);
        return renderers.Any(r => camera.IsInFrustum(r.Bounds));
    }
}
