/*
 * Checks scrolling, row recycling and the on-screen joystick by stepping a headless host and
 * comparing positions with hand-worked numbers. The scroll and list tests start from the Scroll
 * helper, which builds a 200 x 200 view with taller content, and then move it by normalized
 * position or by mouse. The list tests add a BoundList, whose overridden bind method records the
 * indices it is asked to show. Components need a frame to start and to take in changes, so most
 * tests call Frame between setting something and reading the result.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollAndJoystickTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    private ScrollRect Scroll(out RectTransform content, float contentHeight = 1000)
    {
        Canvas cv = s.Canvas("cv");
        var view = s.Box<Image>("view", cv.Transform, 0, 0, 200, 200);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Anchor and pivot are both the top left corner, so AnchoredPosition.Y is 0 at the top and
        // grows as the content is scrolled up.
        content = UIObject.Create("content", view.Transform).Place(new Vector2(0, 1), new Vector2(200, contentHeight), Vector2.Zero, new Vector2(0, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        s.Frame();
        return scroll;
    }

    [Fact]
    public void NormalizedPosition_MapsOverTheHiddenPart()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = 0f;
        // The hidden part is 1000 - 200 = 800, and the offset is (1 - position) * 800: position 0
        // gives 800, 0.25 gives 600, and an offset of 400 reads back as 0.5.
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        content.AnchoredPosition = new Vector2(0, 400);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void NormalizedPosition_ContentSmallerThanView_CountsAsViewSized()
    {
        ScrollRect scroll = Scroll(out RectTransform content, 100);
        // Content of 100 in a view of 200 hides nothing, so the position reads 0 and setting 0.7
        // moves nothing.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0.7f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Drag_MovesContent_ClampedAtTheEnds_AndReportsChanges()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        s.Mouse(100, 100, true);
        s.Mouse(100, 150, true);
        s.Mouse(100, 250, true);
        // The content follows the pointer from the press at 100 to 250, so the 50 of the first
        // step is included. The reports below are 1 - 50/800 = 0.9375 and 1 - 150/800 = 0.8125.
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);
        s.Mouse(100, 250, false);
        // One report per move that moved it: the two drag steps, then the release's first coast.
        Assert.Equal([0.9375f, 0.8125f], seen.Take(2).Select(v => v.Y));
        Assert.Equal(3, seen.Count);
        // The value falls as the content moves up, so a smaller third report means the coast went
        // on in the drag's direction.
        Assert.True(seen[2].Y < seen[1].Y, $"the coast went back to {seen[2].Y}");
        s.Mouse(100, 190, true);
        // A pull of 185 pixels down from a little over 150 runs past the top, where clamped
        // movement holds the content at 0.
        s.Mouse(100, 5, true);
        s.Mouse(100, 5, false);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void RecyclingList_KeepsFewRows_AndRebindsOnScroll()
    {
        ScrollRect scroll = Scroll(out RectTransform content, 10);
        RectTransform template = UIObject.Create("row", content.Transform);
        var list = scroll.GameObject.AddComponent<BoundList>();
        list.ItemTemplate = template;
        list.ItemHeight = 50;
        s.Frame();
        Assert.True(list.IsInitialized);
        list.SetItemCount(1000);
        s.Frame();
        // 1000 items of height 50 size the content as if each had a row, although only a handful
        // of rows exist.
        Assert.Equal(50000f, content.Size.Y);
        // Four rows of 50 fill the view of 200, which leaves room for two spare ones.
        Assert.True(list.VisibleRows.Count <= 6);
        Assert.Equal(0, list.VisibleRows.Min(r => r.Index));
        scroll.VerticalNormalizedPosition = 0f;
        s.Frame();
        // Rows that are switched off are left out, as only active ones show an item.
        Assert.Equal(999, list.VisibleRows.Where(r => r.Row.GameObject.ActiveSelf).Max(r => r.Index));
        Assert.Contains(999, list.Bound);
    }

    [Fact]
    public void RecyclingList_CountSetBeforeItStarted_SizesTheContentOnceItStarts()
    {
        ScrollRect scroll = Scroll(out RectTransform content, 10);
        RectTransform template = UIObject.Create("row", content.Transform);
        var list = scroll.GameObject.AddComponent<BoundList>();
        list.ItemTemplate = template;
        list.ItemHeight = 50;
        // No frame has run since the component was added, so the count must be kept until the list
        // starts; 100 * 50 then gives the 5000 below.
        list.SetItemCount(100);
        s.Frame();
        Assert.Equal(5000f, content.Size.Y);
        Assert.Contains(0, list.Bound);
    }

    [Fact]
    public void RecyclingList_Copy_DrivesItsOwnRows()
    {
        ScrollRect scroll = Scroll(out RectTransform content, 10);
        RectTransform template = UIObject.Create("row", content.Transform);
        var list = scroll.GameObject.AddComponent<BoundList>();
        list.ItemTemplate = template;
        list.ItemHeight = 50;
        s.Frame();
        list.SetItemCount(20);
        s.Frame();
        BoundList copy = GameObject.Instantiate(list, scroll.Transform.Parent);
        s.Frame();
        copy.SetItemCount(1);
        s.Frame();
        // The copy's rows must hang under its own content, not under the content of the list it
        // was copied from.
        Assert.All(copy.VisibleRows, r => Assert.NotSame(content.Transform, r.Row.Transform.Parent));
        // The copy was set to one item, so more than one active row here shows that its count
        // didn't reach the original.
        Assert.True(list.VisibleRows.Count(r => r.Row.GameObject.ActiveSelf) > 1);
    }

    private sealed class BoundList : RecyclingListView
    {
        /// <summary>
        /// Holds the index of each bind in call order, so Contains means bound at some time, not
        /// visible now.
        /// </summary>
        public readonly List<int> Bound = new();
        protected override void OnBindItem(RectTransform row, int index) => Bound.Add(index);
    }

    /// <summary>
    /// Full travel is 100 pixels, half the background's 200. An offset of 50 gives 0.5, 200 is cut
    /// to 1, and 1 gives 0.01, which is under the dead zone of 0.1 and reads 0. In Floating mode
    /// the offset counts from the press, so 350 - 300 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(JoystickMode.Fixed, 150f, 100f, 0.5f, 0f)]
    [InlineData(JoystickMode.Fixed, 100f, 300f, 0f, 1f)]
    [InlineData(JoystickMode.Fixed, 101f, 100f, 0f, 0f)]
    [InlineData(JoystickMode.Floating, 350f, 300f, 0.5f, 0f)]
    public void Joystick_MapsFingerOffsetToAxes(JoystickMode mode, float x, float y, float h, float v)
    {
        Canvas cv = s.Canvas("cv");
        var area = s.Box<EmptyGraphic>("area", cv.Transform, 0, 0, 500, 500);
        var stick = area.GameObject.AddComponent<Joystick>();
        RectTransform bg = UIObject.Create("bg", area.Transform).Place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        stick.Background = bg;
        stick.Handle = UIObject.Create("handle", bg.Transform);
        stick.Mode = mode;
        stick.DeadZone = 0.1f;
        s.Frame();
        Vector2 press = mode == JoystickMode.Floating ? new Vector2(300, 300) : new Vector2(100, 100);
        s.Mouse(press.X, press.Y, true);
        Assert.Equal(0f, stick.Horizontal);
        s.Mouse(x, y, true);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // The handle sits at the axes times that same travel, so it stays at the centre inside the
        // dead zone and stops at the rim.
        Assert.Equal(new Vector2(h, v) * 100f, stick.Handle!.AnchoredPosition);
        s.Mouse(x, y, false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
