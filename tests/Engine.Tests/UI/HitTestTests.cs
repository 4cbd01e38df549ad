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
        off.GetComponent<GraphicRaycaster>()!.Enabled = false;
        s.Frame();
        var hits = new List<RaycastResult>();
        s.UI.RaycastAll(new Vector2(150, 150), hits);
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
        s.UI.RaycastAll(new Vector2(350, 50), hits);
        Assert.Empty(hits);
        s.UI.RaycastAll(new Vector2(550, 50), hits);
        Assert.Empty(hits);
    }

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
}
