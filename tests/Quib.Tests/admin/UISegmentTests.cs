/*
 * Checks the layout and life cycle of UISegment trees without a driver: sizes and positions,
 * inherited paddings, activity, the construct callback and lookup by id. Trees are built by hand
 * and asked for their figures, which depend on both parents and children; Root supplies the outer
 * width that the layout tests divide up. A plain segment is 120 high, so many expected numbers are
 * sums of 120 and the paddings. Only the construct test draws.
 */
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;
using Axis = Tarvox.Tarvlib.Axis;

namespace Quib.Tests.Admin;

public class UISegmentTests
{
    /// <summary>
    /// An itemPadding of -1 and a null frame both mean "inherit", which comes to zero when no
    /// ancestor sets one. The rectangle's height can be 0, because the height is worked out from
    /// the children.
    /// </summary>
    private static UISegment Root(float width, Axis axis, float itemPadding = -1, RectOffset? frame = null, params UISegment[] children) =>
        new(innerAxis: axis, itemPadding: itemPadding, framePadding: frame, outerRect: new Rect(0, 0, width, 0), isRoot: true, children: children);

    /// <summary>
    /// Padding comes off before the split: with 10, the remaining 290 makes three units of 96.667,
    /// so a gets 193.333 and b starts at 193.333 + 10 = 203.333.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 100f, 0f, 200f)]
    [InlineData(10f, 193.333f, 96.667f, 0f, 203.333f)]
    public void HorizontalRow_SplitsItsWidthByUnits(float pad, float w1, float w2, float x1, float x2)
    {
        UISegment a = new(horUnits: 2), b = new(horUnits: 1);
        Root(300, Axis.Horizontal, pad, AdminUIStyle.ZeroPadding, a, b);
        Assert.Equal([w1, w2, x1, x2], new[] { a.GetWidth(), b.GetWidth(), a.GetX(), b.GetX() }, new ApproxComparer());
    }

    [Fact]
    public void VerticalStack_InactiveChildCountsInHeight_ButActiveSiblingsMoveUpIntoItsPlace()
    {
        bool middleShown = false;
        UISegment a = new(), hidden = new(activePredicate: () => middleShown), c = new();
        UISegment root = Root(300, Axis.Vertical, 10, AdminUIStyle.Padding(5), a, hidden, c);
        // The height counts all three children, though one is inactive: 5 + 360 + 20 + 5 = 390.
        // Positions skip the inactive one, so c stands at 135 and moves to 265 once the middle one
        // is shown.
        Assert.Equal(5 + 3 * 120 + 2 * 10 + 5, root.GetHeight());
        Assert.Equal(5 + 120 + 10, c.GetY());
        middleShown = true;
        Assert.Equal(5 + 2 * (120 + 10), c.GetY());
        Assert.Equal((5f, 290f), (a.GetX(), a.GetWidth()));
    }

    [Fact]
    public void Heights_FixedOrScreenFraction_AndHorizontalTakesTheTallestChild()
    {
        // The screen height is static, so it is put back even when an assertion fails.
        float saved = GUIUtils.ScreenHeight;
        try
        {
            GUIUtils.ScreenHeight = 2000;
            Assert.Equal(120f, new UISegment().GetHeight());
            Assert.Equal(1900f, new UISegment(heightPercent: 0.95f).GetHeight(), 3);
            // The second child is 0.1 of 2000 = 200 high and beats the fixed 120; with 4 above and
            // 6 below, the row comes to 210.
            var row = new UISegment(innerAxis: Axis.Horizontal, framePadding: new RectOffset(0, 0, 4, 6),
                children: [new UISegment(), new UISegment(heightPercent: 0.1f)]);
            Assert.Equal(210f, row.GetHeight(), 3);
        }
        finally
        {
            GUIUtils.ScreenHeight = saved;
        }
    }

    [Fact]
    public void Paddings_InheritBelowMinusHalf_AndDefaultToZero()
    {
        // The limit itself is still a value: mid keeps -0.5 and hands it to the leaf, whereas -1
        // and -2 mean "ask the parent". Setting mid to -2 therefore lets the 7 of top through.
        var leaf = new UISegment(itemPadding: -1);
        var mid = new UISegment(itemPadding: -0.5f, children: [leaf]);
        var top = new UISegment(itemPadding: 7, framePadding: AdminUIStyle.Padding(3), children: [mid]);
        Assert.Equal(-0.5f, leaf.ItemPadding);
        Assert.Equal(AdminUIStyle.Padding(3), leaf.FramePadding);
        mid.ItemPadding = -2;
        Assert.Equal(7f, leaf.ItemPadding);
        Assert.Equal(0f, new UISegment().ItemPadding);
        Assert.Equal(AdminUIStyle.ZeroPadding, new UISegment().FramePadding);
        Assert.NotNull(top);
    }

    [Fact]
    public void Activity_RootByPredicate_OthersNeedAnActiveParent()
    {
        var child = new UISegment();
        // A segment that is neither a root nor has a parent is inactive, even without a predicate.
        Assert.False(child.IsActive());
        bool on = true;
        var root = new UISegment(isRoot: true, activePredicate: () => on, children: [child]);
        Assert.True(child.IsActive());
        on = false;
        Assert.False(child.IsActive());
        Assert.True(new UISegment(isRoot: true).IsActive());
        Assert.Equal("infra (UISegment), isActive: True, children: 0", new UISegment("infra", isRoot: true).ToString());
        // A missing id prints as nothing, which leaves the leading space.
        Assert.Equal(" (UISegment), isActive: False, children: 1", root.ToString());
    }

    [Fact]
    public void Construct_RunsAtFirstPass_OnActivityChangeAndInvalidation_ThenChildrenAddedThereAreDrawn()
    {
        var calls = new List<(string, bool)>();
        bool on = false;
        UISegment? added = null;
        var seg = new UISegment("p", activePredicate: () => on, construct: (s, active, _) =>
        {
            calls.Add(("p", active));
            // Each active run appends another "c" and leaves the earlier ones in place, so two
            // active runs make two children.
            if (active) added = s.AppendChild(new UISegment("c", construct: (_, a, _) => calls.Add(("c", a))));
        });
        var root = new UISegment(isRoot: true, outerRect: new Rect(0, 0, 100, 0), children: [seg]);

        // The first pass reports the state even though it is inactive; the second draw finds no
        // change and stays silent.
        root.Draw();
        root.Draw();
        Assert.Equal([("p", false)], calls);
        on = true;
        root.Draw();
        Assert.Equal([("p", false), ("p", true), ("c", true)], calls);
        seg.Invalidate();
        root.Draw();
        // Invalidating p does not run the construct of the "c" it already had; otherwise the last
        // two calls would both come from "c".
        Assert.Equal([("p", true), ("c", true)], calls[^2..]);

        // Detached children are drawn once, inactive: each construct that last saw true runs with false.
        calls.Clear();
        seg.ClearChildren();
        Assert.Equal([("c", false), ("c", false)], calls);
        Assert.Empty(seg.Children);
        Assert.Null(added!.Parent);
    }

    [Fact]
    public void GetSegmentById_SelfFirst_ThenDepthFirstIncludingCollapsedParts()
    {
        var deep = new UISegment("x");
        var second = new UISegment("x");
        // The group is collapsed, yet the search still goes into it and finds deep ahead of
        // second, which has the same id.
        var group = new GroupSegment("g", children: [new UISegment(children: [deep])]) { DontRenderChildren = true };
        var root = new UISegment("r", children: [group, second]);
        Assert.Same(deep, root.GetSegmentById("x"));
        Assert.Same(root, root.GetSegmentById("r"));
        // A null id finds the group, which comes before the unnamed segment inside it.
        Assert.Same(group, root.GetSegmentById(null));
        Assert.Null(root.GetSegmentById("none"));

        var before = new UISegment("b");
        second.InsertBeforeThisSegment(before);
        Assert.Equal([group, before, second], root.Children);
        // Without a parent there is no list to insert into, and the call must pass without an
        // exception.
        new UISegment().InsertBeforeThisSegment(new UISegment());
    }

    [Fact]
    public void Group_CollapsedIsTitleHigh_AndEmptyGroupIsTheTitleBar()
    {
        var group = new GroupSegment("g", children: [new UISegment(), new UISegment()]);
        // An open group adds 150 to its two children of 120, 390 in all. Collapsed or empty, only
        // the 120 of the title bar remain.
        Assert.Equal(130 + 120 + 120 + 20, group.GetHeight()); // no item padding anywhere: 0
        group.DontRenderChildren = true;
        Assert.Equal(120f, group.GetHeight());
        Assert.Equal(120f, new GroupSegment("e").GetHeight());
    }

    [Fact]
    public void Host_MissingUpTheChain_FailsWithTheSegment()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new UISegment("lonely").Host);
        // The message carries the segment's ToString, so its id tells which one has no host above
        // it.
        Assert.Equal("UISegmentHost is not set for UISegment lonely (UISegment), isActive: False, children: 0", e.Message);
    }

    private sealed class ApproxComparer : IEqualityComparer<float>
    {
        /// <summary>
        /// The expected thirds are written with three decimals, hence the tolerance. The constant
        /// hash keeps two values that count as equal from having different hashes.
        /// </summary>
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 0.01f;
        public int GetHashCode(float obj) => 0;
    }
}
