/*
 * Paints the sorted canvases with one reused visitor. Paint loads it with the painter and each
 * canvas's height, scale and camera, and Walk then calls it back for graphics and mask clips.
 * Those fields are shared state, so they must be set before Walk starts.
 */
namespace Engine.UI;

public sealed partial class UIModule
{
    private readonly PaintVisitor painterVisitor = new();

    /// <summary>Paints every canvas, lowest sorting order first, through <paramref name="painter"/> for a screen of
    /// the module's size. Allocates nothing in steady state. Main thread, inside the renderer's overlay pass.</summary>
    public void Paint(IUIPainter painter)
    {
        List<Canvas> order = SortedCanvases();
        painterVisitor.Painter = painter;
        for (int i = 0; i < order.Count; i++)
        {
            Canvas c = order[i];
            Canvas root = c.RootCanvas;
            painterVisitor.Height = ScreenHeight;
            painterVisitor.Scale = root.ScaleFactor;
            painterVisitor.Camera = root.RenderMode == RenderMode.WorldSpace ? Host.MainCamera : null;
            if (root.RenderMode == RenderMode.WorldSpace && painterVisitor.Camera is null) continue;
            Walk(c, painterVisitor);
        }
        painterVisitor.Painter = null;
    }

    private sealed class PaintVisitor : IGraphicVisitor
    {
        public IUIPainter? Painter;
        public int Height;
        public float Scale;
        public Rendering.Camera? Camera;

        public void Visit(Graphic g, float alpha, bool blocksRaycasts, Rect? clip, GraphicRaycaster? raycaster)
        {
            if (alpha <= 0f) return;
            // A graphic that throws is logged and the walk goes on, so later graphics still paint
            // and a clip already pushed is still popped.
            try { g.Paint(Painter!, new UIPaintContext(Height, Scale, alpha, Camera)); }
            catch (Exception e) { Log.Exception(e); }
        }

        /// <summary>
        /// Clips arrive with y up and leave with y down: at height 720, a clip from y 100 to 150 is
        /// pushed at 720 - 150 = 570.
        /// </summary>
        public void PushClip(Rect clip) => Painter!.PushClip(new Rect(clip.X, Height - clip.YMax, clip.Width, clip.Height));
        public void PopClip() => Painter!.PopClip();
    }
}
