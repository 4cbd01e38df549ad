using System.Numerics;

namespace Engine.UI;

public sealed partial class UIModule
{
    private readonly HitCollector hits = new();

    /// <summary>All UI graphics hit at a screen point (origin bottom-left), topmost first: higher sorting order first,
    /// then later in draw order. Only canvases whose <see cref="GraphicRaycaster"/> is enabled take part; graphics
    /// with <see cref="Graphic.RaycastTarget"/> off, outside their mask, or under a canvas group that blocks no
    /// raycasts are skipped. <paramref name="results"/> is cleared first; nothing is allocated once it has room.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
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
            Results!.Add(new RaycastResult(g.GameObject, g, raycaster, SortingOrder, depth, Point));
        }

        public void PushClip(Rect clip) { }
        public void PopClip() { }
    }
}
