/*
 * Drives a scripted mouse through a headless scene and checks which pointer callbacks reach a
 * component, in what order and with what data. Each test builds a canvas and boxes through
 * UITestScene, then calls Mouse, which sets the pointer and steps the host one frame, so a press,
 * a move and a release each fall on a frame of their own. Results come back through a Recorder
 * component or through counters hooked to Button and EventTrigger events. The order of the Mouse
 * calls matters, since each one builds on the button state the last one left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so canvases, mouse state and
    /// click history don't leak from one test into the next.
    /// </summary>
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The data is turned into text at the moment of the call, so a later change to the event
        /// object can't alter what was recorded.
        /// </summary>
        private void Add(string what, PointerEventData d) => Calls.Add($"{what} {d.Position.X},{d.Position.Y} press {d.PressPosition.X},{d.PressPosition.Y} drag {d.Dragging}");
        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        public readonly List<int> ClickCounts = new();
        public void OnPointerClick(PointerEventData d) { Add("click", d); ClickCounts.Add(d.ClickCount); }
        public void OnBeginDrag(PointerEventData d) => Add("begin", d);
        public void OnDrag(PointerEventData d) => Add("drag", d);
        public void OnEndDrag(PointerEventData d) => Add("end", d);
    }

    [Fact]
    public void Sequence_DownDragUpClick_CarriesPositions()
    {
        Canvas cv = s.Canvas("cv");
        var r = s.Box<Image>("pad", cv.Transform, 0, 0, 400, 400).GameObject.AddComponent<Recorder>();
        s.Mouse(100, 100, true);
        s.Mouse(105, 100, true);   // below the drag threshold
        s.Mouse(130, 100, true);
        s.Mouse(130, 100, false);
        // Begin arrives with Dragging still False, and the first drag follows from the same move
        // with it True. The click still comes after a drag here because one object takes both, and
        // end comes last.
        Assert.Equal(
        [
            "down 100,100 press 100,100 drag False",
            "begin 130,100 press 100,100 drag False",
            "drag 130,100 press 100,100 drag True",
            "up 130,100 press 100,100 drag True",
            "click 130,100 press 100,100 drag True",
            "end 130,100 press 100,100 drag True",
        ], r.Calls);
    }

    [Fact]
    public void QuickSecondClick_OnTheSameObject_CountsAsADoubleClick()
    {
        Canvas cv = s.Canvas("cv");
        var r = s.Box<Image>("pad", cv.Transform, 0, 0, 400, 400).GameObject.AddComponent<Recorder>();
        for (int i = 0; i < 2; i++)
        {
            s.Mouse(100, 100, true);
            s.Mouse(100, 100, false);
        }
        // Thirty frames of 1/60 s let half a second pass, after which the next click counts as 1
        // again, not 3.
        for (int i = 0; i < 30; i++) s.Frame();
        s.Mouse(100, 100, true);
        s.Mouse(100, 100, false);
        Assert.Equal([1, 2, 1], r.ClickCounts);
    }

    [Fact]
    public void DragTakenByParent_CancelsTheChildsClick()
    {
        Canvas cv = s.Canvas("cv");
        var parent = s.Box<Image>("list", cv.Transform, 0, 0, 400, 400).GameObject.AddComponent<Recorder>();
        var button = s.Box<Image>("button", parent.Transform, 0, 0, 100, 100).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Mouse(50, 50, true);
        // The pointer moves 40 pixels but stays inside the 100 x 100 button, so the lost click
        // comes from the parent's drag and not from leaving the button.
        s.Mouse(50, 90, true);
        s.Mouse(50, 90, false);
        Assert.Equal(0, clicks);
        Assert.Single(parent.Calls, c => c.StartsWith("begin"));
        Assert.Single(parent.Calls, c => c.StartsWith("end"));

        // A plain click afterwards must work, which shows that the cancelled one left nothing
        // behind.
        s.Mouse(50, 50, true);
        s.Mouse(50, 50, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EventTrigger_ReportsDragDeltas_AndCopiesKeepTheirOwnListeners()
    {
        Canvas cv = s.Canvas("cv");
        var area = s.Box<EmptyGraphic>("area", cv.Transform, 0, 0, 300, 300).GameObject.AddComponent<EventTrigger>();
        float dragged = 0;
        area.Drag.AddListener(d => dragged += d.Delta.X);
        s.Mouse(100, 100, true);
        s.Mouse(120, 100, true);
        s.Mouse(150, 100, true);
        s.Mouse(150, 100, false);
        // The steps of 20 and 30 add up to 50, so the move that starts the drag reports its delta
        // too.
        Assert.Equal(50f, dragged);

        EventTrigger copy = GameObject.Instantiate(area, cv.Transform);
        int copyDowns = 0, originalDowns = 0;
        copy.PointerDown.AddListener(_ => copyDowns++);
        area.PointerDown.AddListener(_ => originalDowns++);
        // With the copy inactive the press goes to the original; a listener list shared by the two
        // would raise copyDowns as well.
        copy.GameObject.SetActive(false);
        s.Mouse(100, 100, true);
        s.Mouse(100, 100, false);
        Assert.Equal((0, 1), (copyDowns, originalDowns));
    }

    [Fact]
    public void ReleaseOutside_GivesUpWithoutClick()
    {
        Canvas cv = s.Canvas("cv");
        var button = s.Box<Image>("button", cv.Transform, 0, 0, 100, 100).GameObject.AddComponent<Button>();
        int clicks = 0, releases = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnRelease.AddListener(_ => releases++);
        s.Mouse(50, 50, true);
        // The release is far outside the button, yet the button that took the press still hears of
        // it.
        s.Mouse(300, 300, false);
        Assert.Equal((0, 1), (clicks, releases));
    }
}
