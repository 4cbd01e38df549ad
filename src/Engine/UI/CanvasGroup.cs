namespace Engine.UI;

/// <summary>Settings for a whole UI subtree: an alpha multiplied into every graphic below, and whether the subtree
/// takes pointer hits and whether its controls are interactable. Nested groups combine (alphas multiply). Read at each
/// paint and hit test, so a change shows at once. Main thread.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into every graphic of the subtree, 0 to 1 (default 1).</summary>
    public float Alpha = 1f;

    /// <summary>Whether the selectables of the subtree respond (default true); false with any group above makes them
    /// not interactable.</summary>
    public bool Interactable = true;

    /// <summary>Whether the graphics of the subtree take pointer hits (default true); false lets the pointer through to
    /// what lies below.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Stops the groups above from applying (default false).</summary>
    public bool IgnoreParentGroups;
}
