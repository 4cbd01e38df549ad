/*
 * Tests which graphics lie under a screen point and in what order. Each test lays out boxes at
 * known coordinates, runs a frame and calls RaycastAll, which refills the given list with the
 * topmost hit first. Later changes to sorting, masks, groups or transforms are mostly followed by
 * another query without a frame between, so results must not depend on one. The last two tests
 * cover the lists of raycast targets: one counts the graphics visited, the other compares the
 * results with RaycastAllByWalk.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void RaycastAll_TopmostFirst_BySortingOrderThenDrawOrder_SkippingDisabledHitTesters()
    {
        Canvas low = s.Canvas("low", 0), high = s.Canvas("high", 5), off = s.Canvas("off", 9);
        var a = s.Box<Image>("a", low.Transform, 0, 0, 200, 200);
        var b = s.Box<Image>("b", low.Transform, 50, 50, 200, 200);
        var c = s.Box<Image>("c", high.Transform, 100, 100, 200, 200);
        var d = s.Box<Image>("d", off.Transform, 100, 100, 200, 200);
        // This canvas has the highest order, 9, so "d" would come first if its raycaster still
        // counted.
        off.GetComponent<GraphicRaycaster>()!.Enabled = false;
        s.Frame();
        var hits = new List<RaycastResult>();
        s.UI.RaycastAll(new Vector2(150, 150), hits);
        // The point (150, 150) lies in all four boxes. The higher canvas comes first, and within
        // one canvas the box added later is drawn on top, so b precedes a.
        Assert.Equal(["c", "b", "a"], hits.Select(h => h.GameObject!.Name));
        Assert.DoesNotContain(hits, h => h.Graphic == d);

        // Raising a canvas above the others puts its graphics first.
        low.SortingOrder = 10;
        s.UI.RaycastAll(new Vector2(150, 150), hits);
        Assert.Equal(["b", "a", "c"], hits.Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void NestedCanvas_WithOverrideSorting_SortsOnItsOwnOrder()
    {
        Canvas back = s.Canvas("back", 0), front = s.Canvas("front", 3);
        var lifted = s.Box<Image>("lifted", back.Transform, 0, 0, 100, 100);
        s.Box<Image>("cover", front.Transform, 0, 0, 100, 100);
        var hits = new List<RaycastResult>();
        s.Frame();
        s.UI.RaycastAll(new Vector2(50, 50), hits);
        Assert.Equal("cover", hits[0].GameObject!.Name);

        // Before this, "lifted" sorts with its parent canvas at 0, below "cover" at 3. Its own
        // canvas at 4 puts it on top, and that canvas gets its own raycaster to be hit through.
        Canvas own = lifted.GameObject.AddComponent<Canvas>();
        lifted.GameObject.AddComponent<GraphicRaycaster>();
        own.OverrideSorting = true;
        own.SortingOrder = 4;
        s.UI.RaycastAll(new Vector2(50, 50), hits);
        Assert.Equal("lifted", hits[0].GameObject!.Name);
    }

    [Fact]
    public void Hits_RespectMasksGroupsAndRaycastTargets()
    {
        Canvas cv = s.Canvas("cv");
        var viewport = s.Box<RectMask2D>("viewport", cv.Transform, 0, 0, 100, 100);
        // Positions are relative to the parent, so this box spans 50 to 250 while the mask ends at
        // 100. The point (80, 80) is inside both; (150, 150) is in the box but masked away.
        s.Box<Image>("inside", viewport.Transform, 50, 50, 200, 200);
        var ghost = s.Box<Image>("ghost", cv.Transform, 300, 0, 100, 100);
        ghost.RaycastTarget = false;
        var grouped = s.Box<Image>("grouped", cv.Transform, 500, 0, 100, 100);
        grouped.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        s.Frame();
        var hits = new List<RaycastResult>();
        s.UI.RaycastAll(new Vector2(80, 80), hits);
        Assert.Single(hits);
        s.UI.RaycastAll(new Vector2(150, 150), hits);
        Assert.Empty(hits);
        // This point lies in "ghost", which is no raycast target; (550, 50) below lies in
        // "grouped", whose CanvasGroup lets rays through.
        s.UI.RaycastAll(new Vector2(350, 50), hits);
        Assert.Empty(hits);
        s.UI.RaycastAll(new Vector2(550, 50), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// A canvas without a parent canvas is laid out on the screen, so moving, turning and scaling
    /// the object above it must not shift "pad" away from (50, 50).
    /// </summary>
    [Fact]
    public void RootCanvas_UnderAMovingObject_StaysOnTheScreen()
    {
        var hero = new GameObject("hero");
        Canvas cv = UIObject.Create<Canvas>("hud", hero.Transform);
        cv.GameObject.AddComponent<GraphicRaycaster>();
        s.Box<Image>("pad", cv.Transform, 0, 0, 100, 100);
        s.Frame();
        hero.Transform.Position = new Vector3(40, -7, 12);
        hero.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        hero.Transform.LocalScale = new Vector3(2, 2, 2);
        var hits = new List<RaycastResult>();
        s.UI.RaycastAll(new Vector2(50, 50), hits);
        Assert.Equal("pad", Assert.Single(hits).GameObject!.Name);
    }

    [Fact]
    public void IsPointerOverGameObject_FollowsTheMouse()
    {
        Canvas cv = s.Canvas("cv");
        s.Box<EmptyGraphic>("pad", cv.Transform, 0, 0, 100, 100);
        s.Mouse(50, 50, false);
        Assert.True(s.UI.EventSystem.IsPointerOverGameObject());
        s.Mouse(500, 500, false);
        Assert.False(s.UI.EventSystem.IsPointerOverGameObject());
    }
    [Fact]
    public void HitTest_VisitsOnlyRaycastTargets_AndFollowsChangesToThem()
    {
        Canvas cv = s.Canvas("cv");
        for (int i = 0; i < 60; i++) s.Box<Image>("deco" + i, cv.Transform, 10 * i, 0, 40, 40).RaycastTarget = false;
        var targets = new List<Image>();
        for (int i = 0; i < 3; i++) targets.Add(s.Box<Image>("t" + i, cv.Transform, 100 * i, 100, 80, 80));
        s.Frame();
        var hits = new List<RaycastResult>();
        // RaycastVisits is a running total, so the difference gives the cost of one query. The
        // query also refills hits, which is why a call below ignores the return value.
        long Visits(Vector2 at)
        {
            long before = s.UI.RaycastVisits;
            s.UI.RaycastAll(at, hits);
            return s.UI.RaycastVisits - before;
        }

        // The point is covered by deco0 to deco2, yet only the three targets are visited, and none
        // of them is hit. Without the target list, all 63 graphics could be visited.
        Assert.Equal(3, Visits(new Vector2(20, 20)));
        Assert.Empty(hits);
        Assert.Equal(3, Visits(new Vector2(120, 120)));
        Assert.Equal("t1", Assert.Single(hits).GameObject!.Name);

        // A graphic switched on as a target, one switched off, one moved: the lists and bounds follow.
        cv.Transform.Find("deco2")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        targets[1].Enabled = false;
        targets[2].RectTransform.AnchoredPosition = new Vector2(100, 100);
        // Still three visits: deco2 joined the targets and t1 left them. The point was in t1
        // before; now t2 has moved to (100, 100) and covers it.
        Assert.Equal(3, Visits(new Vector2(120, 120)));
        Assert.Equal("t2", Assert.Single(hits).GameObject!.Name);
        Visits(new Vector2(30, 20));
        Assert.Equal("deco2", Assert.Single(hits).GameObject!.Name);
    }

    // Masks, groups (alpha, blocking, ignoring parents), a nested canvas with and without its own sorting, switched
    // raycasters, disabled and destroyed graphics: the target lists find what a walk over every graphic finds.
    [Fact]
    public void HitTest_OverTargetLists_MatchesAWalkOverEveryGraphic()
    {
        Canvas cv = s.Canvas("cv"), top = s.Canvas("top", 2);
        // With this threshold, the group alpha of 0.2 set later falls below the limit for graphics
        // of this canvas.
        cv.GetComponent<GraphicRaycaster>()!.AlphaThreshold = 0.3f;
        var viewport = s.Box<Image>("viewport", cv.Transform, 0, 0, 300, 300);
        viewport.GameObject.AddComponent<RectMask2D>();
        var faded = viewport.GameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 6; i++) s.Box<Image>("in" + i, viewport.Transform, 60 * i - 40, 40 * i, 120, 120);
        var panel = s.Box<Image>("panel", cv.Transform, 200, 200, 400, 300);
        var blocking = panel.GameObject.AddComponent<CanvasGroup>();
        var own = s.Box<Image>("own", panel.Transform, 20, 20, 150, 150);
        var freed = own.GameObject.AddComponent<CanvasGroup>();
        // This lets "own" keep its own group settings when the panel's group stops blocking rays
        // in the second step.
        freed.IgnoreParentGroups = true;
        var nested = UIObject.Create<Canvas>("nested", panel.Transform);
        nested.GameObject.AddComponent<GraphicRaycaster>();
        s.Box<Image>("n0", nested.Transform, 100, 100, 200, 100);
        var gone = s.Box<Image>("gone", top.Transform, 150, 150, 200, 200);
        s.Box<Text>("label", top.Transform, 250, 250, 100, 40).Value = "x";
        s.Frame();

        var expected = new List<RaycastResult>();
        var actual = new List<RaycastResult>();
        // Compares both queries at 19 x 15 = 285 grid points, including the order of hits. The
        // step name and point in the message show which change broke the lists.
        void Check(string step)
        {
            for (int x = 5; x < 700; x += 37)
                for (int y = 5; y < 600; y += 41)
                {
                    s.UI.RaycastAllByWalk(new Vector2(x, y), expected);
                    s.UI.RaycastAll(new Vector2(x, y), actual);
                    Assert.True(expected.SequenceEqual(actual), $"{step} at ({x}, {y}): {string.Join(",", expected.Select(h => h.GameObject!.Name))} vs {string.Join(",", actual.Select(h => h.GameObject!.Name))}");
                }
        }

        // The steps build on each other: each one keeps the changes made before it, so reordering
        // them alters what is tested. No frame runs between a change and its check.
        Check("start");
        faded.Alpha = 0.2f;
        blocking.BlocksRaycasts = false;
        Check("groups");
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        top.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Check("sorting and raycaster");
        // Destroyed while the raycaster of its canvas is off; once that is switched on again
        // below, "gone" must not reappear from an old list.
        EngineObject.Destroy(gone.GameObject);
        viewport.GetComponent<RectMask2D>()!.Enabled = false;
        viewport.RectTransform.AnchoredPosition = new Vector2(30, 10);
        Check("destroyed, unmasked and moved");
        top.GetComponent<GraphicRaycaster>()!.Enabled = true;
        // Hiding the panel also takes out "own" and the nested canvas below it, even though that
        // canvas sorts on its own.
        panel.GameObject.SetActive(false);
        Check("panel hidden");
    }
}
