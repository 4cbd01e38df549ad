using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer targets of one sorting canvas in drawing order: graphics with <see cref="Graphic.RaycastTarget"/> on,
/// enabled, under an enabled <see cref="GraphicRaycaster"/>, with the canvas groups and masks above them. Rebuilt
/// when the module's structure changes; the targets' screen rectangles are refreshed when any UI geometry changed.
/// Main thread.
/// </summary>
internal sealed class RaycastTargets
{
    internal struct Target
    {
        public Graphic Graphic;
        public GraphicRaycaster Raycaster;
        public int Depth;
        public int Scope;
        public Rect Bounds;
    }

    // A canvas group or a mask on the way down to a target; Parent is the scope above (-1 at the canvas).
    internal readonly record struct Scope(int Parent, Behaviour Modifier);

    public readonly List<Target> Items = new();
    public readonly List<Scope> Scopes = new();
    public int BuiltAt = -1;
    public int BoundsAt = -1;

    public void Build(Canvas root)
    {
        Items.Clear();
        Scopes.Clear();
        int depth = 0;
        Add(root.GameObject, root, -1, null, ref depth);
    }

    // Follows the drawing walk: nested canvases that sort on their own are left out, a canvas names the raycaster.
    private void Add(GameObject go, Canvas root, int scope, GraphicRaycaster? raycaster, ref int depth)
    {
        if (!go.ActiveInHierarchy) return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && c.SortsOnItsOwn && c.IsActiveAndEnabled:
                    return;
                case Canvas c when c.IsActiveAndEnabled:
                    raycaster = go.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true } gr ? gr : null;
                    break;
                case CanvasGroup or RectMask2D:
                    Scopes.Add(new Scope(scope, (Behaviour)comps[i]));
                    scope = Scopes.Count - 1;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            int d = depth++;
            if (raycaster is not null && g.RaycastTarget) Items.Add(new Target { Graphic = g, Raycaster = raycaster, Depth = d, Scope = scope });
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i].GameObject, root, scope, raycaster, ref depth);
    }

    /// <summary>Screen bounds of every target, a little wider than the rectangle so that the exact test decides the
    /// edges.</summary>
    public void RefreshBounds()
    {
        Span<Target> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);
        for (int i = 0; i < items.Length; i++)
        {
            Rect r = items[i].Graphic.RectTransform.GetScreenRect();
            float pad = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(r.XMax) + MathF.Abs(r.XMin), MathF.Abs(r.YMax) + MathF.Abs(r.YMin));
            items[i].Bounds = Rect.MinMax(r.XMin - pad, r.YMin - pad, r.XMax + pad, r.YMax + pad);
        }
    }

    /// <summary>The inherited state of a scope as the drawing walk computes it top-down: alpha, whether raycasts are
    /// blocked, and the clip of the masks.</summary>
    public void Resolve(int scope, ref float alpha, ref bool blocksRaycasts, ref Rect? clip)
    {
        if (scope < 0) return;
        Scope s = Scopes[scope];
        Resolve(s.Parent, ref alpha, ref blocksRaycasts, ref clip);
        switch (s.Modifier)
        {
            case CanvasGroup g when g.IsActiveAndEnabled:
                if (g.IgnoreParentGroups) { alpha = g.Alpha; blocksRaycasts = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; blocksRaycasts &= g.BlocksRaycasts; }
                break;
            case RectMask2D m when m.IsActiveAndEnabled && m.GetComponent<RectTransform>() is { } mr:
                Rect r = mr.GetScreenRect();
                clip = clip is { } prev ? UIModule.Intersect(prev, r) : r;
                break;
        }
    }

    public static bool Contains(in Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
