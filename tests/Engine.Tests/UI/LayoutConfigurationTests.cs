/*
 * Checks how the layout reacts to settings that it cannot satisfy or that compete with each other.
 * Invalid numbers and conflicting components must give exactly one message, either thrown or
 * logged, that names the object, the axis and the value. The other tests cover settings that must
 * work quietly: a fitter under a group that only places its children, a minimum width larger than
 * the column, and the nine alignments. Row() builds the small scene for the refusal and fitter
 * tests, and Configure applies one named setting to it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the layout refuses, and where it gives way rather than fail.</summary>
public sealed class LayoutConfigurationTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    // A canvas "cv" with a 300 x 50 row "row" (a horizontal group) holding one item "item".
    private (RectTransform Row, RectTransform Item) Row()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform row = UIObject.Create("row", cv.Transform).Place(Vector2.Zero, new Vector2(300, 50), Vector2.Zero, Vector2.Zero);
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        RectTransform item = UIObject.Create("item", row.Transform);
        // Lays out the valid scene first, so a message that comes later is due to the setting
        // under test.
        s.Frame();
        return (row, item);
    }

    /// <summary>
    /// Each case gives the setting and three fragments that the single message must contain: the
    /// path of the object at fault, the axis with the property, and the value or component type.
    /// </summary>
    [Theory]
    [InlineData("min width NaN", "'cv/row/item'", "horizontal minimum size", "NaN")]
    [InlineData("preferred height infinite", "'cv/row/item'", "vertical preferred size", "Infinity")]
    [InlineData("flexible width minus infinite", "'cv/row/item'", "horizontal flexible weight", "-Infinity")]
    [InlineData("row spacing NaN", "'cv/row'", "horizontal spacing", "NaN")]
    [InlineData("column spacing infinite", "'cv/row/item'", "vertical spacing", "Infinity")]
    [InlineData("second group", "'cv/row'", "(horizontal); this second one (vertical)", "VerticalLayoutGroup")]
    [InlineData("fitted width the row sets too", "'cv/row/item'", "horizontal fit", "PreferredSize")]
    [InlineData("fitted height the row sets too", "'cv/row/item'", "vertical fit", "MinSize")]
    public void ALayoutItCannotHonour_IsRefusedOnce_NamingTheObjectTheAxisAndTheValue(string config, string path, string axis, string value)
    {
        var (row, item) = Row();
        var said = new List<string>();
        using (var log = new LogCapture())
        {
            try
            {
                // The second round sets the same thing again and runs another frame, so a
                // complaint repeated per frame would leave two entries and fail Assert.Single. If
                // a setter throws, the loop ends in the first round, because the catch is outside
                // it.
                for (int i = 0; i < 2; i++)
                {
                    Configure(config, row, item);
                    s.Frame();
                }
            }
            catch (ArgumentOutOfRangeException e)
            {
                said.Add(e.Message);
            }
            // Thrown and logged messages go into one list, so the test accepts either way of
            // refusing but not both for one setting.
            said.AddRange(log.Errors);
        }
        string message = Assert.Single(said);
        Assert.Contains(path, message);
        Assert.Contains(axis, message);
        Assert.Contains(value, message);
    }

    /// <summary>
    /// Runs twice per test on the same objects, so each case must be repeatable: components are
    /// looked up first and added only if absent.
    /// </summary>
    private static void Configure(string config, RectTransform row, RectTransform item)
    {
        LayoutElement Element() => item.GetComponent<LayoutElement>() ?? item.GameObject.AddComponent<LayoutElement>();
        ContentSizeFitter Fitter() => item.GetComponent<ContentSizeFitter>() ?? item.GameObject.AddComponent<ContentSizeFitter>();
        switch (config)
        {
            case "min width NaN": Element().MinWidth = float.NaN; break;
            case "preferred height infinite": Element().PreferredHeight = float.PositiveInfinity; break;
            case "flexible width minus infinite": Element().FlexibleWidth = float.NegativeInfinity; break;
            case "row spacing NaN": row.GetComponent<HorizontalLayoutGroup>()!.Spacing = float.NaN; break;
            case "column spacing infinite":
                (item.GetComponent<VerticalLayoutGroup>() ?? item.GameObject.AddComponent<VerticalLayoutGroup>()).Spacing = float.PositiveInfinity;
                break;
            case "second group":
                // The row already has its horizontal group. The check keeps the second round from
                // adding a third group, which could bring a message of its own.
                if (row.GetComponent<VerticalLayoutGroup>() is null) row.GameObject.AddComponent<VerticalLayoutGroup>();
                break;
            // The row controls its children's width by default, so this fitter would be a second
            // owner of the same size. The next test turns that control off and expects no error.
            case "fitted width the row sets too": Fitter().HorizontalFit = FitMode.PreferredSize; break;
            case "fitted height the row sets too": Fitter().VerticalFit = FitMode.MinSize; break;
            default: throw new ArgumentException(config);
        }
    }

    [Fact]
    public void AFitter_UnderARowThatOnlyPlacesItsChildren_IsQuiet_AndSizesItsObject()
    {
        var (row, item) = Row();
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        // The group now only positions the item, which leaves the fitter as the sole owner of its
        // width; the item must end at the preferred 40.
        group.ChildControlWidth = false;
        group.ChildForceExpandWidth = false;
        item.GameObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        using var log = new LogCapture();
        item.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        s.Frame();
        Assert.Empty(log.Errors);
        Assert.Equal(40f, item.Size.X, 3);
    }

    [Fact]
    public void AFlexibleChild_WiderThanItsColumn_KeepsItsMinimumWidth()
    {
        Canvas cv = s.Canvas("cv");
        RectTransform column = UIObject.Create("column", cv.Transform).Place(Vector2.Zero, new Vector2(50, 200), Vector2.Zero, Vector2.Zero);
        // Padding leaves 50 - 5 - 5 = 40 for a child whose minimum is 100. Its flexible weight
        // would fit it to the 40, but the minimum wins. The child starts at the left padding and
        // runs past the column's right edge.
        column.GameObject.AddComponent<VerticalLayoutGroup>().Padding = new RectOffset(5, 5, 0, 0);
        RectTransform wide = UIObject.Create("wide", column.Transform);
        var e = wide.GameObject.AddComponent<LayoutElement>();
        e.MinWidth = 100;
        e.FlexibleWidth = 1;
        s.Frame();
        // As along a row's main axis: a child whose minimum does not fit overflows at its minimum.
        Assert.Equal(100f, wide.Size.X, 3);
        Assert.Equal(column.GetScreenRect().XMin + 5, wide.GetScreenRect().XMin, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 200f)]
    [InlineData(TextAnchor.UpperCenter, 100f, 200f)]
    [InlineData(TextAnchor.UpperRight, 200f, 200f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 100f)]
    [InlineData(TextAnchor.MiddleRight, 200f, 100f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, 100f, 0f)]
    [InlineData(TextAnchor.LowerRight, 200f, 0f)]
    public void ChildAlignment_PlacesAChildThatDoesNotFillTheGroup(TextAnchor alignment, float x, float y)
    {
        Canvas cv = s.Canvas("cv");
        RectTransform box = UIObject.Create("box", cv.Transform).Place(Vector2.Zero, new Vector2(300, 300), Vector2.Zero, Vector2.Zero);
        // A 100 x 100 child in a 300 x 300 box leaves 200 spare on each axis, and alignment hands
        // that out as 0, 100 or 200. The y axis points up, so UpperLeft gives (0, 200) and
        // LowerRight (200, 0). Forced expansion is turned off below because it would use up the
        // slack.
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        (g.ChildForceExpandWidth, g.ChildForceExpandHeight, g.ChildAlignment) = (false, false, alignment);
        UIObject.Create("child", box.Transform).GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        box.Transform.Children[0].GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 100;
        s.Frame();
        Rect r = box.Transform.Children[0].GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal((x, y), (MathF.Round(r.XMin), MathF.Round(r.YMin)));
    }
}
