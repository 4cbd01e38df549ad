/*
 * Compares scaling, anchoring, layout groups and text with results worked out by hand on a 1000 x
 * 800 screen whose y axis points up. Most tests build a small tree, run s.Frame() to lay it out,
 * and then read sizes or screen rectangles. The text tests read Layout directly instead, which has
 * to reflect the latest property values without a frame. Inside a text layout y grows downwards,
 * opposite to the screen rectangles.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The expected values imply a reference of 1080 x 1920. Match 0 uses the width ratio 1000 /
    /// 1080 = 0.92593 and match 1 the height ratio 800 / 1920 = 0.41667. Match 0.5 is their
    /// geometric mean, sqrt(0.92593 * 0.41667) = 0.62113, whereas a plain average would give
    /// 0.6713.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0f, 1000f / 1080f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 800f / 1920f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0.5f, 0.62113f)]
    [InlineData(ScaleMode.ConstantPixelSize, 0f, 1f)]
    public void CanvasScaler_ScalesTheRootCanvasToTheScreen(ScaleMode mode, float match, float expected)
    {
        Canvas cv = s.Canvas("cv");
        var scaler = cv.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = mode;
        scaler.MatchWidthOrHeight = match;
        s.Frame();
        Assert.Equal(expected, cv.ScaleFactor, 4);
        // The canvas is measured in its own units, so a smaller scale makes it larger: at match 0
        // it is 1000 / 0.92593 = 1080 wide.
        Assert.Equal(1000f / expected, cv.RectTransform.Size.X, 1);
        // A full-screen child covers the screen in pixels whatever the scale.
        RectTransform full = UIObject.Create("full", cv.Transform).Stretch();
        // No frame runs between creating the child and this read, so its rectangle must be right
        // on demand.
        Rect r = full.GetScreenRect();
        Assert.Equal(new Rect(0, 0, 1000, 800), r with { X = MathF.Round(r.X), Y = MathF.Round(r.Y), Width = MathF.Round(r.Width), Height = MathF.Round(r.Height) });
    }

    [Fact]
    public void ACopy_KeepsItsAnchoredPositions_WhenItsRootIsFittedToTheScreen()
    {
        // A root laid out at size zero (as a template is read), its child in the upper-left corner.
        RectTransform root = UIObject.Create("root").Stretch();
        // Anchor and pivot are both the upper-left corner, so (196, -24) means 196 to the right of
        // and 24 below the parent's corner, whatever size the parent has.
        RectTransform corner = UIObject.Create("corner", root.Transform).Place(Vector2.UnitY, new Vector2(300, 64), new Vector2(196, -24), Vector2.UnitY);
        RectTransform copy = GameObject.Instantiate(root);
        copy.GameObject.AddComponent<Canvas>();
        s.Frame();
        Rect r = copy.Transform.Children[0].GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The copy's root now fills the screen, which puts the child's top edge at 800 - 24 = 776.
        // Had the offset been worked out again from the zero-sized root, the child would land
        // elsewhere.
        Assert.Equal((196f, 800f - 24f), (r.XMin, r.YMax));
        Assert.Equal(new Vector2(196, -24), corner.AnchoredPosition);
    }

    [Fact]
    public void Anchors_FollowTheParentWhenTheScreenResizes()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform corner = UIObject.Create("corner", cv.Transform).Place(Vector2.One, new Vector2(50, 50), new Vector2(-10, -10), Vector2.One);
        s.Frame();
        // The upper-right corner of the screen is (1000, 800), and the offset of -10 on both axes
        // gives (990, 790). After the width drops to 600 the right edge must follow to 590 with
        // the stored offset unchanged.
        Assert.Equal(new Vector2(990, 790), corner.GetScreenRect().Position + corner.GetScreenRect().Size);
        s.Input.State.ScreenWidth = 600;
        s.Frame();
        Rect r = corner.GetScreenRect();
        Assert.Equal(590f, r.XMax, 3);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
    }

    [Fact]
    public void VerticalLayoutGroup_StacksChildren_AndFitterSizesTheContent()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform column = UIObject.Create("column", cv.Transform).Place(new Vector2(0, 1), new Vector2(200, 10), Vector2.Zero, new Vector2(0, 1));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 4;
        // Without this, spare height would be shared among the rows, and their positions could no
        // longer be told from preferred heights alone.
        group.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            RectTransform row = UIObject.Create("row" + i, column.Transform);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        }
        s.Frame();
        // Padding, three rows, two gaps and padding add up to 118. There is one gap fewer than
        // there are rows.
        Assert.Equal(10 + 30 * 3 + 4 * 2 + 10, column.Size.Y);
        RectTransform second = column.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
        Rect col = column.GetScreenRect(), r = second.GetScreenRect();
        Assert.Equal(190f, r.Width, 3);
        // The second row starts below the padding of 10, the first row of 30 and one gap of 4, so
        // 44 under the column's top. Its width above is 200 less 5 of padding on each side.
        Assert.Equal(col.YMax - 10 - 34, r.YMax, 3);
        Assert.Equal(col.XMin + 5, r.XMin, 3);
    }

    [Fact]
    public void HorizontalLayoutGroup_SharesExtraWidthByFlexibleWeight()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform row = UIObject.Create("row", cv.Transform).Place(Vector2.Zero, new Vector2(300, 50), Vector2.Zero, Vector2.Zero);
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        // The children have no minimum or preferred width, so all 300 is shared by weight: 2/3
        // gives 200 and 1/3 gives 100, and the second child starts where the first one ends.
        float[] flex = [2, 1];
        foreach (float f in flex) UIObject.Create("c", row.Transform).GameObject.AddComponent<LayoutElement>().FlexibleWidth = f;
        s.Frame();
        var kids = row.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        Assert.Equal(200f, kids[0].Width, 3);
        Assert.Equal(100f, kids[1].Width, 3);
        Assert.Equal(200f, kids[1].XMin, 3);
    }

    [Fact]
    public void LayoutGroup_Copies_MeasureTheirOwnChildren()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform column = UIObject.Create("column", cv.Transform).Place(Vector2.Zero, new Vector2(500, 500), Vector2.Zero, Vector2.Zero);
        column.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        RectTransform row = UIObject.Create("row", column.Transform);
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        UIObject.Create("cell", row.Transform).GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        RectTransform tall = GameObject.Instantiate(row, column.Transform);
        // Changes only the copy's cell. If the copied group still measured the cell of its source,
        // both rows would come out 30 high.
        tall.Transform.Children[0].GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 80;
        s.Frame();
        Assert.Equal([30f, 80f], new[] { row.Size.Y, tall.Size.Y });
    }

    [Fact]
    public void Text_WrapsBetweenWords_AndAligns()
    {
        Canvas cv = s.Canvas("cv");
        Text t = s.Box<Text>("label", cv.Transform, 0, 0, 10, 200);
        t.FontSize = 20;
        t.Value = "alpha beta gamma";
        // Takes the wider of the two outer words so that a box of that width holds either one on a
        // line. The 1 added to the widths below keeps rounding from breaking a line that just
        // fits.
        float alpha = MathF.Max(t.ActiveFont.Measure("alpha", 20), t.ActiveFont.Measure("gamma", 20)), beta = t.ActiveFont.Measure("alpha beta", 20);
        t.RectTransform.SizeDelta = new Vector2(beta + 1, 200);
        TextLayout layout = t.Layout;
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(beta, layout.LineWidth(0), 3);
        // The first glyph with y above 0 opens the second line, so this shows that the break fell
        // before "gamma".
        Assert.Equal('g', (char)layout.Glyphs.First(g => g.Y > 0).Codepoint);

        t.RectTransform.SizeDelta = new Vector2(alpha + 1, 200);
        Assert.Equal(3, t.Layout.LineCount);

        t.Alignment = TextAnchor.MiddleRight;
        LaidGlyph last = t.Layout.Glyphs[^1];
                Assert.Equal(alpha + 1, last.X + last.Advance, 2);
        // Three lines are centred as a block in a height of 200, and the last begins two line
        // heights below the block's top. With a line height of 24 that would be (200 - 72) / 2 +
        // 48 = 112.
        Assert.Equal((200 - 3 * t.Layout.LineHeight) / 2 + 2 * t.Layout.LineHeight, last.Y, 2);

        t.WordWrap = false;
        Assert.Equal(1, t.Layout.LineCount);
        Assert.Equal(MathF.Ceiling(t.ActiveFont.Measure("alpha beta gamma", 20)), t.PreferredSize.X);
    }

    [Fact]
    public void Text_CopiesOfOneLabel_EachShowTheirOwnText()
    {
        Canvas cv = s.Canvas("cv");
        Text template = s.Box<Text>("label", cv.Transform, 0, 0, 200, 50);
        template.Value = "template";
        // Makes the template build its layout before it is copied, so copies that shared a built
        // layout would show each other's text below.
        _ = template.Layout;
        Text a = GameObject.Instantiate(template, cv.Transform), b = GameObject.Instantiate(template, cv.Transform);
        a.Value = "a";
        b.Value = "bb";

        static string Shown(Text t) => string.Concat(t.Layout.Glyphs.Select(g => (char)g.Codepoint));
        Assert.Equal(["a", "bb", "template"], new[] { Shown(a), Shown(b), Shown(template) });
    }

    [Fact]
    public void Text_RichTextColoursAndStrikethrough()
    {
        var layout = new TextLayout();
        Font f = Font.GetDefault(s.Host);
        layout.Build("a<color=#FF0000>b</color><s>c</s><nope>", f, 20, false, 100, 20, TextAnchor.UpperLeft, true, FontStyles.Normal);
        // Known tags vanish from the glyphs while the unknown <nope> stays as plain text, so glyph
        // 3 is its "<". The checks by index below depend on this.
        Assert.Equal("ab" + "c<nope>", string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint)));
        Assert.Null(layout.Glyphs[0].TagColor);
        Assert.Equal(Color.Red, layout.Glyphs[1].TagColor);
        Assert.True(layout.Glyphs[2].Style.HasFlag(FontStyles.Strikethrough));
        Assert.False(layout.Glyphs[3].Style.HasFlag(FontStyles.Strikethrough));
        // The tag supplies red, green and blue, but the alpha of 0.5 comes from the colour passed
        // in, so coloured words fade together with their label.
        Assert.Equal(new Color(1, 0, 0, 0.5f), layout.Glyphs[1].ColorFor(new Color(0, 1, 0, 0.5f)));
    }

    [Fact]
    public void Font_MeasuresWideAndNarrowCharactersDifferently()
    {
        Font f = Font.GetDefault(s.Host);
        Assert.True(f.Measure("WWW", 20) > f.Measure("iii", 20) * 2);
        // Precision 0 compares the widths rounded to whole units, so the accented letter may
        // differ slightly from the plain one.
        Assert.Equal(f.Measure("é", 40), f.Measure("e", 40), 0);
        Assert.True(f.HasGlyph('Ж'));
    }
}
