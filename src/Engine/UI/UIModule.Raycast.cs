using System.Numerics;

namespace Engine.UI;

public sealed partial class UIModule
{
    private readonly HitCollector hits = new();

    /// <summary>All UI graphics hit at a screen point (origin bottom-left), topmost first: higher sorting order first,
    /// then later in draw order. Only canvases whose <see cref="GraphicRaycaster"/> is enabled take part; graphics with
    /// <see cref="Graphic.RaycastTarget"/> off, outside their mask, or under a canvas group that blocks no raycasts are
    /// skipped. <paramref name="results"/> is cleared first; nothing is allocated once it has room.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        List<Canvas> order = SortedCanvases();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            Canvas c = order[i];
            if (c.RootCanvas.RenderMode == RenderMode.WorldSpace) continue;
            RaycastTargets targets = TargetsOf(c);
            ReadOnlySpan<RaycastTargets.Target> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets.Items);
            RaycastVisits += items.Length;
            // Topmost first: later in drawing order first.
            for (int k = items.Length - 1; k >= 0; k--)
            {
                ref readonly RaycastTargets.Target t = ref items[k];
                if (!RaycastTargets.Contains(t.Bounds, screenPoint)) continue;
                Graphic g = t.Graphic;
                if (g.IsDestroyed || !g.Enabled) continue;
                float alpha = 1f;
                bool blocks = true;
                Rect? clip = null;
                targets.Resolve(t.Scope, ref alpha, ref blocks, ref clip);
                if (!blocks) continue;
                if (clip is { } r && !RaycastTargets.Contains(r, screenPoint)) continue;
                if (t.Raycaster.AlphaThreshold > 0 && g.Color.A * alpha < t.Raycaster.AlphaThreshold) continue;
                if (!g.HitTest(screenPoint)) continue;
                results.Add(new RaycastResult(g.GameObject, g, t.Raycaster, c.SortingOrder, t.Depth));
            }
        }
    }

    /// <summary>Pointer targets looked at by hit tests since the module started (tests read the difference).</summary>
    internal long RaycastVisits { get; private set; }

    /// <summary>Bumped by every change of a rectangle's place or size (transforms included).</summary>
    internal int GeometryVersion;

    private int targetsVersion;

    /// <summary>The pointer targets may have changed (graphics, canvases, raycasters added, removed, switched, moved
    /// in the hierarchy): the flat lists are rebuilt at the next hit test.</summary>
    internal void TargetsChanged() => targetsVersion++;

    private RaycastTargets TargetsOf(Canvas c)
    {
        RaycastTargets t = c.Targets ??= new RaycastTargets();
        if (t.BuiltAt != targetsVersion)
        {
            t.Build(c);
            t.BuiltAt = targetsVersion;
            t.BoundsAt = GeometryVersion - 1;
        }
        if (t.BoundsAt != GeometryVersion)
        {
            t.RefreshBounds();
            t.BoundsAt = GeometryVersion;
        }
        return t;
    }

    /// <summary>The hit test as a walk over every graphic (tests check the target lists against it).</summary>
    internal void RaycastAllByWalk(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        List<Canvas> order = SortedCanvases();
        hits.Results = results;
        hits.Point = screenPoint;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            Canvas c = order[i];
            if (c.RootCanvas.RenderMode == RenderMode.WorldSpace) continue;
            int from = results.Count;
            hits.Depth = 0;
            hits.SortingOrder = c.SortingOrder;
            Walk(c, hits);
            results.Reverse(from, results.Count - from);
        }
        hits.Results = null;
    }

    private sealed class HitCollector : IGraphicVisitor
    {
        public List<RaycastResult>? Results;
        public Vector2 Point;
        public int Depth;
        public int SortingOrder;

        public void Visit(Graphic g, float alpha, bool blocksRaycasts, Rect? clip, GraphicRaycaster? raycaster)
        {
            int depth = Depth++;
            if (raycaster is null || !blocksRaycasts || !g.RaycastTarget) return;
            if (clip is { } r && !(Point.X >= r.XMin && Point.X <= r.XMax && Point.Y >= r.YMin && Point.Y <= r.YMax)) return;
            if (raycaster.AlphaThreshold > 0 && g.Color.A * alpha < raycaster.AlphaThreshold) return;
            if (!g.HitTest(Point)) return;
            Results!.Add(new RaycastResult(g.GameObject, g, raycaster, SortingOrder, depth));
        }

        public void PushClip(Rect clip) { }
        public void PopClip() { }
    }
}
