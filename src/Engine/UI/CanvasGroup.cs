namespace Engine.UI;

/// <summary>Settings for a whole UI subtree: an alpha multiplied into every graphic below, and whether the subtree
/// takes pointer hits and whether its controls are interactable. Nested groups combine (alphas multiply).</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Stops the groups above from applying.</summary>
    public bool IgnoreParentGroups;
}
