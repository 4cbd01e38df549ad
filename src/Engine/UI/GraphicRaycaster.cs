namespace Engine.UI;

/// <summary>The pointer hit tester of the canvas on its object: while enabled, pointer events reach that canvas's
/// graphics. Switch it off to let the canvas ignore the pointer. Main thread.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics with a colour alpha below this are not hit (0: every graphic is hit, the default).</summary>
    public float AlphaThreshold;

    /// <summary>The canvas on the same object, or null when it has none (then the raycaster finds nothing).</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    internal override void OnDestroyQueued() => OwnerHost?.GetModule<UIModule>()?.TargetsChanged();
}
