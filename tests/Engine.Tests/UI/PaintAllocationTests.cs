/*
 * Checks what reaches the painter when the UI is painted, using small IUIPainter classes in place
 * of real drawing. One test repeats frames and paints over a masked, scrolling list and requires
 * that they allocate no managed memory once warmed up. The others record the position and scale of
 * drawn text, for a scaled object on a screen canvas and for a world-space canvas seen by a
 * camera.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A painter that only counts what it is asked to draw (glyphs one by one).</summary>
internal sealed class CountingPainter : IUIPainter
{
    public int Calls;
    public void FillRect(Rect rect, Color color) => Calls++;
    public void DrawTexture(Engine.Rendering.Texture2D? texture, Rect rect, Color tint) => Calls++;
    public void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill) => Calls++;
    /// <summary>
    /// Adds the number of glyphs, so a label without glyphs adds nothing.
    /// </summary>
    public void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint) => Calls += layout.Glyphs.Count;
    public void PushClip(Rect rect) => Calls++;
    public void PopClip() => Calls++;
}

public sealed class PaintAllocationTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void FramesAndPaint_InSteadyState_AllocateNothing()
    {
        Canvas cv = s.Canvas("cv");
        cv.GameObject.AddComponent<CanvasScaler>();
        var view = s.Box<Image>("view", cv.Transform, 0, 0, 300, 300);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        RectTransform content = UIObject.Create("content", view.Transform).Place(new Vector2(0, 1), new Vector2(300, 900), Vector2.Zero, new Vector2(0, 1));
        scroll.Content = content;
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 20; i++)
        {
            Text t = UIObject.Create<Text>("t" + i, content.Transform);
            // Colour and strikethrough tags are included so that the steady state covers rich text
            // as well as plain.
            t.Value = "Row <color=#FF0000>" + i + "</color> <s>old</s>";
            t.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        s.Box<Image>("b", cv.Transform, 400, 0, 100, 50).GameObject.AddComponent<Button>();
        var painter = new CountingPainter();
        // Warms up with the same input as the measured loop, so first-time work such as building
        // text layouts and growing lists is not counted. The point (450, 25) is the centre of the
        // button, and the parity of i alternates press and release.
        for (int i = 0; i < 10; i++) { s.Mouse(450, 25, i % 2 == 0); s.UI.Paint(painter); }
        // Counts the current thread only, so allocations by tests running in parallel on other
        // threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            s.Mouse(450, 25, i % 2 == 0);
            s.UI.Paint(painter);
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        // Without this check, a paint that drew nothing would satisfy the allocation test.
        Assert.True(painter.Calls > 0);
        Assert.Equal(0, perFrame);
    }
}

public sealed class WorldCanvasTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Keeps the position and scale of each text drawn and ignores other calls. Entries pile up
    /// over several paints, so a test clears Texts before it paints again.
    /// </summary>
    private sealed class TextRecorder : IUIPainter
    {
        public readonly List<(Vector2 At, float Scale)> Texts = new();
        public void FillRect(Rect rect, Color color) { }
        public void DrawTexture(Engine.Rendering.Texture2D? texture, Rect rect, Color tint) { }
        public void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill) { }
        public void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint) => Texts.Add((topLeft, scale));
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void Text_UnderAScaledObject_IsDrawnAtTheCanvasScaleTimesThatScale()
    {
        Canvas cv = s.Canvas("cv");
        cv.ScaleFactor = 2;
        RectTransform panel = UIObject.Create("panel", cv.Transform).Place(Vector2.Zero, new Vector2(400, 100), Vector2.Zero);
        Text plain = UIObject.Create<Text>("plain", panel.Transform);
        plain.RectTransform.Stretch();
        plain.Value = "as laid out";
        s.Frame();
        var rec = new TextRecorder();
        s.UI.Paint(rec);
        // The panel is still unscaled, so the text gets the canvas scale alone, 2 * 1. Below, the
        // panel's 0.5 makes it 2 * 0.5 = 1.
        Assert.Equal(2, Assert.Single(rec.Texts).Scale);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        s.Frame();
        rec.Texts.Clear();
        s.UI.Paint(rec);
        Assert.Equal(1, Assert.Single(rec.Texts).Scale, 3);
    }

    [Fact]
    public void WorldSpaceCanvas_IsDrawnWhereTheCameraSeesIt_AndTakesNoHits()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        // The camera sits 10 units in front of the canvas at the origin and looks along positive
        // z. Moving the canvas to z = -20 later puts it behind the camera.
        cam.Transform.Position = new Vector3(0, 0, -10);
        Canvas world = UIObject.Create<Canvas>("label");
        world.RenderMode = RenderMode.WorldSpace;
        world.GameObject.AddComponent<GraphicRaycaster>();
        // Sizes here are world units, as is the font size of 0.5, so the camera's projection must
        // enlarge the text to pixels; hence the check that the scale exceeds 10.
        world.RectTransform.SizeDelta = new Vector2(2, 1);
        Text t = UIObject.Create<Text>("value", world.Transform);
        t.RectTransform.Stretch();
        t.Value = "+100";
        t.FontSize = 0.5f;
        s.Frame();
        var rec = new TextRecorder();
        s.UI.Paint(rec);
        var (at, scale) = Assert.Single(rec.Texts);
        // Centred on screen: the canvas's centre is on the camera's axis.
        Assert.InRange(at.X, 300, 500);
        Assert.True(scale > 10, $"scale {scale}");
        var hits = new List<RaycastResult>();
        // Aims at the middle of the screen, where the canvas is drawn. The canvas does have a
        // raycaster, so the empty result comes from its world-space mode and not from a missing
        // component.
        s.UI.RaycastAll(new Vector2(500, 400), hits);
        Assert.Empty(hits);
        // Behind the camera nothing is drawn.
        world.Transform.Position = new Vector3(0, 0, -20);
        rec.Texts.Clear();
        // No frame runs after the move, so Paint itself must pick up the new position.
        s.UI.Paint(rec);
        Assert.Empty(rec.Texts);
    }
}
