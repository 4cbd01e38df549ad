/*
 * Puts a UI scene through named changes and checks two things: that the rectangles match those of
 * a full layout pass, and that only the expected number of rectangles was laid out again. The
 * constructor builds the scene and runs one frame, so each test starts from a settled layout.
 * Apply makes one change but runs no frame; the caller then calls s.Frame() and compares either
 * Take() snapshots or two readings of s.UI.LaidOutCount. The order matters: the counter has to be
 * read before the frame being measured, and the incremental snapshot taken before LayOutEverything
 * overwrites its results.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The layout update lays out only what changed, and ends where a full pass over every canvas would.</summary>
public sealed class IncrementalLayoutTests : IDisposable
{
    private readonly UITestScene s = new();
    private readonly Canvas canvas;
    private readonly CanvasScaler scaler;
    private readonly RectTransform column, panel, hidden, spacer;
    private readonly VerticalLayoutGroup group;
    private readonly ContentSizeFitter fitter;
    /// <summary>
    /// Filled by the constructor so that rows[i], labels[i] and icons[i] belong to the same row.
    /// The hidden row is in none of the three and is reached through its own field.
    /// </summary>
    private readonly List<RectTransform> rows = new();
    private readonly List<Text> labels = new();
    private readonly List<Image> icons = new();
    private readonly Text note, corner;
    private readonly Canvas other;

    // A scaled canvas with a fitted column of rows (each a row group of an icon and a label), a wrapped note and an
    // empty spacer, and a stretched panel with an anchored label, beside a second canvas that nothing here changes.
    public IncrementalLayoutTests()
    {
        canvas = s.Canvas("cv");
        scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // Matches the 1000 x 800 screen, so both the width and height ratios are 1 and the canvas
        // starts unscaled. The "screen" and "scaler" changes then move it away from 1.
        scaler.ReferenceResolution = new Vector2(1000, 800);
        // The height of 10 is only a start value, which the fitter replaces in the first frame.
        // Anchor and pivot are both at the upper-left corner, so the column grows downwards and
        // its top edge stays put.
        column = UIObject.Create("column", canvas.Transform).Place(new Vector2(0, 1), new Vector2(300, 10), new Vector2(10, -10), new Vector2(0, 1));
        group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(4, 4, 6, 6);
        group.Spacing = 3;
        // Keeps rows at their preferred height when the column is taller than its content. The
        // test with a 700-high column depends on this: stretched rows would change size whenever
        // one of them did.
        group.ChildForceExpandHeight = false;
        fitter = column.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) rows.Add(Row("row" + i, "Row " + i));
        note = UIObject.Create<Text>("note", column.Transform);
        note.Value = "a note long enough to wrap over more than one line of the column";
        note.FontSize = 18;
        spacer = UIObject.Create("spacer", column.Transform);
        hidden = Row("hidden", "Hidden");
        // Switched off only after it is fully built, so "activate" brings in a row with its icon
        // and label in place, as the last child of the column.
        hidden.GameObject.SetActive(false);

        panel = UIObject.Create("panel", canvas.Transform).Stretch(400, 100, 50, 200);
        corner = UIObject.Create<Text>("corner", panel.Transform);
        corner.RectTransform.Place(Vector2.One, new Vector2(120, 30), new Vector2(-5, -5), Vector2.One);
        corner.Value = "corner";

        other = s.Canvas("other", 1);
        UIObject.Create<Image>("untouched", other.Transform).RectTransform.Stretch(10, 10, 10, 10);
        // Settles the initial layout. Without it the first measured frame would also count the
        // building of the scene.
        s.Frame();
    }

    private RectTransform Row(string name, string text)
    {
        RectTransform row = UIObject.Create(name, column.Transform);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With forced expansion off, the icon keeps its preferred 24 and the label, the child
        // given a flexible width, takes the rest of the row.
        h.ChildForceExpandWidth = false;
        h.Spacing = 5;
        row.GameObject.AddComponent<LayoutElement>().MinHeight = 24;
        Image icon = UIObject.Create<Image>("icon", row.Transform);
        icon.GameObject.AddComponent<LayoutElement>().PreferredWidth = 24;
        Text label = UIObject.Create<Text>("label", row.Transform);
        label.Value = text;
        label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // The row made last is left out of the lists, so the indices used in Apply refer only to
        // the four rows that start active.
        if (name != "hidden")
        {
            icons.Add(icon);
            labels.Add(label);
        }
        return row;
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Makes the change that a script name stands for. An unknown name throws, so a misspelt script
    /// fails instead of passing with nothing changed.
    /// </summary>
    private void Apply(string change)
    {
        switch (change)
        {
            case "text": labels[0].Value = "a label far longer than before, long enough to wrap onto a second line"; break;
            case "font size": labels[1].FontSize = 30; break;
            case "min height": rows[2].GetComponent<LayoutElement>()!.MinHeight = 60; break;
            case "spacing": group.Spacing = 12; break;
            case "padding": group.Padding = new RectOffset(20, 0, 30, 2); break;
            // Forced width is switched off together with the alignment, because a child stretched
            // over the full width leaves no slack to be aligned in.
            case "alignment": group.ChildAlignment = TextAnchor.UpperRight; group.ChildForceExpandWidth = false; break;
            case "column width": column.SizeDelta = new Vector2(180, column.SizeDelta.Y); break;
            case "anchors": panel.AnchorMin = new Vector2(0.2f, 0.1f); break;
            case "pivot": corner.RectTransform.Pivot = new Vector2(0.5f, 0.5f); panel.Pivot = Vector2.Zero; break;
            case "offsets": panel.OffsetMax = new Vector2(-200, -20); break;
            case "deactivate": rows[1].GameObject.SetActive(false); break;
            case "activate": hidden.GameObject.SetActive(true); break;
            case "spacer off": spacer.GameObject.SetActive(false); break;
            case "add": UIObject.Create<Text>("added", column.Transform).Value = "added row"; break;
            // The lists still hold the destroyed row. In the script
            // "destroy+add,copy,spacing+text" the last frame sets the text of its label, so a
            // change to a destroyed object is covered too.
            case "destroy": GameObject.Destroy(rows[0].GameObject); break;
            case "reparent": rows[2].Transform.SetParent(panel.Transform, false); break;
            case "reorder": rows[3].Transform.SetAsFirstSibling(); break;
            case "copy": GameObject.Instantiate(rows[1], column.Transform); break;
            case "screen": s.Input.State.ScreenWidth = 700; break;
            case "scaler": scaler.ReferenceResolution = new Vector2(1200, 800); break;
            case "group off": group.Enabled = false; break;
            case "group on": group.Enabled = true; break;
            case "fitter off": fitter.Enabled = false; break;
            case "ignore": rows[1].GetComponent<LayoutElement>()!.IgnoreLayout = true; break;
            case "element off": icons[2].GetComponent<LayoutElement>()!.Enabled = false; break;
            // The preferred width of -1 takes away the fixed 24, so that the 50 x 40 sprite can
            // decide the icon's width.
            case "sprite": icons[3].GetComponent<LayoutElement>()!.PreferredWidth = -1; icons[3].Sprite = Sprite.CreateShape(SpriteShape.Rectangle, new Vector2(50, 40)); break;
            case "label off": labels[0].Enabled = false; break;
            case "wrap": note.WordWrap = false; break;
            // An enabled group places this row itself, so the offset should not outlast the
            // layout. The scripts therefore pair this change with others that do leave a lasting
            // difference for the closing NotEqual.
            case "moved by hand": rows[0].AnchoredPosition += new Vector2(30, -7); break;
            default: throw new ArgumentException(change);
        }
    }

    // Each row: changes made one per frame, separated by ",", and several in one frame joined by "+".
    [Theory]
    [InlineData("text")]
    [InlineData("font size")]
    [InlineData("min height")]
    [InlineData("spacing")]
    [InlineData("padding")]
    [InlineData("alignment")]
    [InlineData("column width")]
    [InlineData("anchors")]
    [InlineData("pivot")]
    [InlineData("offsets")]
    [InlineData("deactivate")]
    [InlineData("activate")]
    [InlineData("spacer off")]
    [InlineData("add")]
    [InlineData("destroy")]
    [InlineData("reparent")]
    [InlineData("reorder")]
    [InlineData("copy")]
    [InlineData("screen")]
    [InlineData("scaler")]
    [InlineData("group off")]
    [InlineData("ignore")]
    [InlineData("element off")]
    [InlineData("sprite")]
    [InlineData("wrap")]
    [InlineData("spacing,moved by hand")]
    [InlineData("fitter off,spacing,column width")]
    [InlineData("group off,spacing,group on")]
    [InlineData("text,label off+spacing")]
    [InlineData("text+reorder,deactivate,activate+font size")]
    [InlineData("screen+scaler,column width,anchors+pivot")]
    [InlineData("destroy+add,copy,spacing+text")]
    [InlineData("reparent+offsets,sprite+min height,deactivate")]
    // Without the column's fitter a change inside a row lays out that row and the column's placing of its rows.
    [InlineData("fitter off,text,min height,moved by hand,font size+wrap")]
    [InlineData("fitter off,deactivate,activate,add,copy,ignore")]
    [InlineData("fitter off,element off+sprite,label off,spacer off,text+min height")]
    [InlineData("fitter off,alignment,text,column width,min height")]
    public void Update_EndsWhereAFullPassWould(string script)
    {
        // Kept for the last assertion, which fails a script whose changes had no visible effect;
        // for such a script the comparisons in the loop would prove nothing.
        Snapshot start = Take();
        foreach (string frame in script.Split(','))
        {
            foreach (string change in frame.Split('+')) Apply(change);
            s.Frame();
            // Painting and hit tests bring the layout up to date too: one stands in for the frame's draw.
            s.UI.RaycastAll(Vector2.Zero, new List<RaycastResult>());
            // Has to come before LayOutEverything, which lays out the same live objects again. The
            // check runs after each frame, so a wrong intermediate state is caught even if a later
            // change would hide it.
            Snapshot incremental = Take();
            s.UI.LayOutEverything();
            Assert.Equal(Take().Rects, incremental.Rects);
        }
        Assert.NotEqual(start.Rects, Take().Rects);
    }

    [Fact]
    public void Update_LaysOutNothing_WhenNothingChanged()
    {
        long before = s.UI.LaidOutCount;
        s.Frame();
        s.UI.Paint(new NullPainter());
        s.UI.RaycastAll(new Vector2(100, 700), new List<RaycastResult>());
        // This assignment and the next two write back values the properties already hold. A setter
        // that marked the layout as changed without comparing would raise the counter in the
        // following frame.
        labels[0].Value = labels[0].Value + "";
        rows[0].SizeDelta = rows[0].SizeDelta;
        group.Spacing = group.Spacing;
        s.Frame();
        Assert.Equal(before, s.UI.LaidOutCount);
    }

    [Theory]
    // "group": the column's own rectangle (its fitter and its placing of the rows) without the rows it only moves.
    [InlineData("text", "group row0")]
    [InlineData("min height", "group row2")]
    [InlineData("deactivate", "group")]
    [InlineData("add", "group added")]
    [InlineData("spacing", "column")]
    [InlineData("pivot", "panel")]
    [InlineData("reparent", "column moved")]
    [InlineData("screen", "cv other")]
    public void Update_LaysOutOnlyTheLayoutRootsOfAChange(string change, string roots)
    {
        Apply(change);
        // Read after the change and before the frame, so only the layout work of that frame is
        // counted.
        long before = s.UI.LaidOutCount;
        s.Frame();
        // "group" counts as 1, the column's own rectangle; every other name counts its whole
        // subtree. For "text" that is 1 for the column plus row0 with its icon and label. The
        // subtrees are counted after the change, so for "reparent" the column no longer contains
        // rows[2], which "moved" adds separately. The name "other" falls to the default arm.
        int expected = roots.Split(' ').Sum(r => r == "group" ? 1 : (r switch
        {
            "column" => column, "panel" => panel, "moved" or "row2" => rows[2], "row0" => rows[0], "cv" => canvas.RectTransform,
            "added" => column.Transform.Find("added")!.GameObject.GetComponent<RectTransform>()!, _ => other.RectTransform,
        }).GetComponentsInChildren<RectTransform>().Length);
        Assert.Equal(expected, s.UI.LaidOutCount - before);
    }

    [Fact]
    public void Update_OfOneRow_InAColumnWithoutAFitter_LaysOutThatRowAndTheColumnItself()
    {
        Apply("fitter off");
        // Tall enough for every row at its preferred height: the other rows move but keep their sizes.
        column.SizeDelta = new Vector2(300, 700);
        // Uses up the layout work caused by switching the fitter off and resizing the column, so
        // that the count below covers the height change alone.
        s.Frame();
        Apply("min height");
        long before = s.UI.LaidOutCount;
        s.Frame();
        Assert.Equal(1 + rows[2].GetComponentsInChildren<RectTransform>().Length, s.UI.LaidOutCount - before);
    }

    [Fact]
    public void Update_OfALabelOutsideAnyLayoutGroup_LaysOutTheLabelAlone()
    {
        // The label sits at a fixed size under a panel without a layout group, so its new text can
        // affect no parent or sibling and the count must be exactly 1.
        corner.Value = "a new corner text";
        long before = s.UI.LaidOutCount;
        s.Frame();
        Assert.Equal(1, s.UI.LaidOutCount - before);
    }

    /// <summary>
    /// A record compares a List by reference, so the tests pass Rects itself to Assert.Equal, which
    /// compares element by element.
    /// </summary>
    private sealed record Snapshot(List<string> Rects);

    /// <summary>
    /// Writes each rectangle of every canvas as one line of text. The comparison has no tolerance:
    /// the incremental and the full pass must give the same printed numbers in the same order, and
    /// a failure shows the path of the object that differs.
    /// </summary>
    private Snapshot Take()
    {
        var rects = new List<string>();
        foreach (Canvas c in s.UI.Canvases)
            foreach (RectTransform rt in c.GetComponentsInChildren<RectTransform>())
                rects.Add($"{Path(rt)} {rt.AnchorMin} {rt.AnchorMax} {rt.Pivot} {rt.SizeDelta} {rt.Transform.LocalPosition} {rt.GetScreenRect()}");
        return new Snapshot(rects);
    }

    /// <summary>
    /// Climbs to the topmost rectangle and adds the sibling index to each name below it, as in
    /// "cv/column0/row11/label1" for the label of row1. The index tells apart children with equal
    /// names and makes a reorder visible.
    /// </summary>
    private static string Path(RectTransform rt) => rt.ParentRect is { } p ? Path(p) + "/" + rt.GameObject.Name + rt.Transform.SiblingIndex : rt.GameObject.Name;

    /// <summary>
    /// Discards what is drawn, so Paint can be called just for the layout update that it triggers.
    /// </summary>
    private sealed class NullPainter : IUIPainter
    {
        public void FillRect(Rect rect, Color color) { }
        public void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill) { }
        public void DrawTexture(Engine.Rendering.Texture2D? texture, Rect rect, Color tint) { }
        public void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
