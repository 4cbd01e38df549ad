/*
 * Walks a canvas's object tree depth first and hands each enabled graphic to a visitor, together
 * with the alpha, raycast blocking, clip and raycaster it inherits. Painting and the walking hit
 * test share this path, so they agree on draw order and masking. GroupsAllowInteraction answers
 * its question separately, by climbing from an object to its ancestors.
 */
namespace Engine.UI;

public sealed partial class UIModule
{
    /// <summary>Inherited state while walking a canvas's subtree.</summary>
    private struct WalkState
    {
        public float Alpha;
        public bool BlocksRaycasts;
        public bool Interactable;
        public Rect? Clip;
        public GraphicRaycaster? Raycaster;
    }

    /// <summary>Visits the graphics of a sorting group in draw order (later on top), with inherited state. Nested
    /// canvases that sort on their own are left to their own walk.</summary>
    private void Walk(Canvas root, IGraphicVisitor visitor)
    {
        var state = new WalkState { Alpha = 1f, BlocksRaycasts = true, Interactable = true };
        WalkObject(root.GameObject, root, state, visitor);
    }

    /// <summary>
    /// The state is a struct passed by value: changes made here reach this object's graphics and
    /// its descendants, but not its siblings.
    /// </summary>
    private void WalkObject(GameObject go, Canvas root, WalkState state, IGraphicVisitor visitor)
    {
        if (!go.ActiveInHierarchy) return;
        bool clipped = false;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Leaving here skips the whole subtree. No clip has been pushed yet, so there is
                // nothing to pop.
                case Canvas c when c != root && c.SortsOnItsOwn && c.IsActiveAndEnabled:
                    return;
                case Canvas c when c.IsActiveAndEnabled:
                    // A nested canvas replaces the inherited raycaster, even with null: without an
                    // active one of its own, the graphics below it can't be hit.
                    state.Raycaster = go.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true } gr ? gr : null;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    // Nested groups multiply, so alpha 0.5 over 0.4 gives 0.2, while a group that
                    // ignores its parents starts again from its own values.
                    if (g.IgnoreParentGroups) { state.Alpha = g.Alpha; state.BlocksRaycasts = g.BlocksRaycasts; state.Interactable = g.Interactable; }
                    else { state.Alpha *= g.Alpha; state.BlocksRaycasts &= g.BlocksRaycasts; state.Interactable &= g.Interactable; }
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && go.GetComponent<RectTransform>() is { } mr:
                    Rect r = mr.GetScreenRect();
                    state.Clip = state.Clip is { } prev ? Intersect(prev, r) : r;
                    clipped = true;
                    break;
            }
        }
        if (clipped) visitor.PushClip(state.Clip!.Value);
        // A second pass, so that a mask or group affects the graphics on its own object whatever
        // the component order. They come before the children and so lie beneath them.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) visitor.Visit(g, state.Alpha, state.BlocksRaycasts, state.Clip, state.Raycaster);
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) WalkObject(children[i].GameObject, root, state, visitor);
        if (clipped) visitor.PopClip();
    }

    /// <summary>Whether controls under <paramref name="go"/> are interactable by their canvas groups.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        // The nearest group is asked first. One that isn't interactable decides at once, even if
        // it also ignores its parents.
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>
    /// Rectangles that don't meet give an empty one, not a negative size: x ranges 0 to 10 and 20
    /// to 30 give 20 to 20.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private interface IGraphicVisitor
    {
        void Visit(Graphic g, float alpha, bool blocksRaycasts, Rect? clip, GraphicRaycaster? raycaster);
        void PushClip(Rect clip);
        void PopClip();
    }
}
