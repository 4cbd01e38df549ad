using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Quib.Benchmarks.UI;

/// <summary>
/// A screen of about 500 (48 rows a column) or 4,400 (480 rows) UI elements on 3 scaled canvases (each a column laid
/// out by a vertical layout group: rows of a background image with a button, a label and an icon, plus a masked
/// scroll view). Measured: a full layout pass over every canvas and over one column; the layout update of a frame in
/// which nothing changed, of one in which one row's label changed and of one in which one row's height changed; the
/// hit test of one pointer event, alone and after the layout update; and painting every canvas through a painter that
/// draws nothing. The baseline is a plain loop that tests the screen rectangles of the same pointer targets against
/// the point; set-up checks that both find the same number of hits over a grid of points. Goals: the hit test at most
/// 10x the plain loop, a one-row change at most 10% of the column's full pass, an unchanged frame about 100 ns, and
/// 0 bytes allocated per update and per paint.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UIBenchmarks
{
    [Params(48, 480)]
    public int Rows { get; set; }

    private Host host = null!;
    private UIModule ui = null!;
    private readonly List<RaycastResult> hits = new(32);
    private readonly NullPainter painter = new();
    private Rect[] plain = null!;
    private int elements;
    private int frame;
    private RectTransform columnRect = null!;
    private Text label = null!;
    private LayoutElement row = null!;
    private readonly string[] labelTexts = ["Row 7 <color=#FFCC00>changed</color>", "Row 7 <color=#FFCC00>changed</color> again"];

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        var input = new ScriptedInput();
        input.State.ScreenWidth = 1080;
        input.State.ScreenHeight = 1920;
        host = new Host(new HostOptions { Input = input });
        for (int c = 0; c < 3; c++) BuildCanvas(c);
        ui = UIModule.Of(host);
        host.StepFrames(3);
        elements = host.Scenes.FindAll<RectTransform>().Length;
        var rects = new List<Rect>();
        foreach (Graphic g in host.Scenes.FindAll<Graphic>())
            if (g.RaycastTarget && g.GetComponentInParent<GraphicRaycaster>() is not null) rects.Add(g.RectTransform.GetScreenRect());
        plain = rects.ToArray();
        if (elements < 9 * Rows) throw new InvalidOperationException($"only {elements} UI elements");
        // Both roads must find the same hits (the scroll view's items outside its mask are the only targets a
        // plain loop counts that the mask hides: the grid keeps to the columns).
        for (int x = 20; x < 1000; x += 53)
            for (int y = 420; y < 1900; y += 47)
            {
                int a = PlainHits(new Vector2(x, y));
                ui.RaycastAll(new Vector2(x, y), hits);
                if (a != hits.Count) throw new InvalidOperationException($"plain loop {a} vs hit test {hits.Count} hits at ({x}, {y})");
            }
        columnRect = host.Scenes.FindAll<VerticalLayoutGroup>()[0].GetComponent<RectTransform>()!;
        Transform row7 = host.Scenes.FindAll<VerticalLayoutGroup>()[0].Transform.GetChild(7);
        label = row7.GetChild(0).GameObject.GetComponent<Text>()!;
        row = row7.GameObject.GetComponent<LayoutElement>()!;
    }

    private void BuildCanvas(int index)
    {
        Canvas canvas = UIObject.Create<Canvas>("Canvas " + index);
        canvas.SortingOrder = index;
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        RectTransform column = UIObject.Create("Column", canvas.Transform).Place(new Vector2(index / 3f, 1), new Vector2(340, 1500), new Vector2(10, -10), new Vector2(0, 1));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        for (int r = 0; r < Rows; r++)
        {
            Image row = UIObject.Create<Image>("Row " + r, column.Transform);
            // Rows never squeezed below their height: a one-row change resizes that row alone.
            var element = row.GameObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 28;
            element.MinHeight = 28;
            row.GameObject.AddComponent<Button>();
            Text label = UIObject.Create<Text>("Label", row.Transform);
            label.RectTransform.Stretch(40, 0, 0, 0);
            label.Value = "Row " + r + " <color=#FFCC00>of</color> canvas " + index;
            label.FontSize = 20;
            Image icon = UIObject.Create<Image>("Icon", row.Transform);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(20, 0));
        }
        Image view = UIObject.Create<Image>("View", canvas.Transform);
        view.RectTransform.Place(new Vector2(index / 3f, 0), new Vector2(340, 300), new Vector2(10, 10), Vector2.Zero);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UIObject.Create("Content", view.Transform).Place(new Vector2(0, 1), new Vector2(340, 900), Vector2.Zero, new Vector2(0, 1));
        for (int i = 0; i < 20; i++)
            UIObject.Create<Image>("Item " + i, scroll.Content.Transform).RectTransform.Place(new Vector2(0, 1), new Vector2(320, 40), new Vector2(10, -10 - 45 * i), new Vector2(0, 1));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private Vector2 Point() => new(50 + frame++ % 900, 1900 - frame % 1800);

    [Benchmark(Baseline = true, Description = "Plain loop: point in the targets' rectangles")]
    public int PlainHitTest() => PlainHits(Point());

    private int PlainHits(Vector2 p)
    {
        int n = 0;
        foreach (Rect r in plain)
            if (p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax) n++;
        return n;
    }

    [Benchmark(Description = "Hit test of one pointer event")]
    public int HitTest()
    {
        ui.RaycastAll(Point(), hits);
        return hits.Count;
    }

    [Benchmark(Description = "Full layout pass of one column")]
    public long ColumnLayout() => LayoutPass.Run(columnRect);

    [Benchmark(Description = "Full layout pass")]
    public long FullLayout()
    {
        ui.LayOutEverything();
        return ui.LaidOutCount;
    }

    [Benchmark(Description = "Layout update, nothing changed")]
    public long UnchangedLayout()
    {
        ui.UpdateLayout();
        return ui.LaidOutCount;
    }

    [Benchmark(Description = "Layout update, one label changed")]
    public long LabelChangedLayout()
    {
        label.Value = labelTexts[frame++ & 1];
        ui.UpdateLayout();
        return ui.LaidOutCount;
    }

    [Benchmark(Description = "Layout update, one row's height changed")]
    public long RowChangedLayout()
    {
        row.PreferredHeight = 28 + (frame++ & 1);
        ui.UpdateLayout();
        return ui.LaidOutCount;
    }

    [Benchmark(Description = "Layout update + hit test of one pointer event")]
    public int LayoutAndHitTest()
    {
        ui.UpdateLayout();
        ui.RaycastAll(Point(), hits);
        return hits.Count;
    }

    [Benchmark(Description = "Paint 3 canvases")]
    public int Paint()
    {
        ui.Paint(painter);
        return painter.Calls;
    }

    private sealed class NullPainter : IUIPainter
    {
        public int Calls;
        public void FillRect(Rect rect, Color color) => Calls++;
        public void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill) => Calls++;
        public void DrawTexture(Engine.Rendering.Texture2D? texture, Rect rect, Color tint) => Calls++;
        public void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint) => Calls += layout.Glyphs.Count;
        public void PushClip(Rect rect) => Calls++;
        public void PopClip() => Calls++;
    }
}
