/*
 * Checks the rectangle, scroll view and hit test helpers in a running host with a scripted screen
 * of 1000 by 800. The Scroll helper builds a canvas, a viewport and content of equal size, and Box
 * adds children at known places, so each expected offset can be worked out by hand. Frames are
 * stepped where layout, tweens or hit tests need them. The service registry is static, so it is
 * reset before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public sealed class RectAndScrollExtensionsTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly Host host;
    private readonly IDisposable mainScope;

    public RectAndScrollExtensionsTests()
    {
        // The screen size is set before the host is created, and the canvas size expected in the
        // last test comes from it.
        input.State.ScreenWidth = 1000;
        input.State.ScreenHeight = 800;
        TServices.ResetForTests();
        host = new Host(new HostOptions { Input = input });
        mainScope = host.EnterMain();
    }

    public void Dispose()
    {
        // Undoes the constructor in reverse: the main scope is left before its host is disposed,
        // and the services are cleared last.
        mainScope.Dispose();
        host.Dispose();
        TServices.ResetForTests();
    }

    /// <summary>
    /// With the zero vectors passed here, x and y give the lower left corner measured from the
    /// parent's lower left corner.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        UIObject.Create(name, parent).Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);

    /// <summary>A vertical scroll view whose viewport spans screen y 0 to 100 and whose content starts there too.</summary>
    private ScrollRect Scroll(out RectTransform content, bool vertical = true, bool horizontal = false)
    {
        Canvas cv = UIObject.Create<Canvas>("cv");
        cv.GameObject.AddComponent<GraphicRaycaster>();
        RectTransform view = Box("view", cv.Transform, 0, 0, 200, 100);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        content = Box("content", view.Transform, 0, 0, 200, 100);
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        // The content is as large as the viewport, so a mode that keeps it within bounds would
        // work against the offsets these tests apply.
        scroll.MovementType = MovementType.Unrestricted;
        host.Step(1f / 60f);
        return scroll;
    }

    [Fact]
    public void GetBounds_AndCentrePoints()
    {
        RectTransform rt = UIObject.Create("r");
        rt.SizeDelta = new Vector2(100, 50);
        rt.Transform.Position = new Vector3(10, 20, 0);
        Bounds b = rt.GetBounds();
        Assert.Equal(new Vector3(10, 20, 0), b.Center);
        Assert.Equal(new Vector3(100, 50, 0), b.Size);
        Assert.Equal(new Vector3(10, 20, 0), rt.GetWorldCenterPosition());
        // The rectangle is centred on its position, so with a height of 50 the bottom is 20 - 25 =
        // -5 and the top 20 + 25 = 45.
        Assert.Equal(new Vector3(10, -5, 0), rt.GetWorldCenterBottomPosition());
        Assert.Equal(new Vector3(10, 45, 0), rt.GetWorldCenterTopPosition());
    }

    [Fact]
    public void InsetSetters_ChangeOneOffsetAndChain()
    {
        Canvas cv = UIObject.Create<Canvas>("cv");
        RectTransform rt = UIObject.Create("r", cv.Transform).Stretch(1, 2, 3, 4);
        Assert.Same(rt, rt.SetRight(20).SetTop(30).SetLeft(5).SetBottom(6));
        // Right and top insets are stored negated in OffsetMax, while left and bottom go into
        // OffsetMin unchanged.
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);
        Assert.Equal(new Vector2(5, 6), rt.OffsetMin);
        rt.SetWidth(7).SetHeight(8);
        Assert.Equal(new Vector2(7, 8), rt.SizeDelta);
    }

    /// <summary>
    /// A child from -40 to -30 must rise by 40 to meet the lower edge. One from 110 to 140 must
    /// sink by 40 so that its top meets 100. The extra offset lengthens the move in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0f, 40f)]
    [InlineData(-40f, 5f, 45f)]
    [InlineData(110f, 0f, -40f)]
    [InlineData(110f, 5f, -45f)]
    public void Offset_BringsTheNearerEdgeToTheViewportsEdge(float childBottom, float extra, float expectedY)
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        RectTransform child = Box("child", content.Transform, 0, childBottom, 50, childBottom < 0 ? 10 : 30);
        Vector3 offset = scroll.GetMoveOffsetToBringChildIntoView(child, extra);
        Assert.Equal(new Vector3(0, expectedY, 0), offset);
    }

    [Fact]
    public void VisibleChild_VerticalViewMovesOnlyByTheExtraOffset()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        RectTransform child = Box("child", content.Transform, 10, 10, 50, 20);
        Assert.Equal(new Vector3(0, 7, 0), scroll.GetMoveOffsetToBringChildIntoView(child, 7));
        // With no extra offset there is nothing to move, so no tween is made and null is returned.
        Assert.Null(scroll.BringChildToView(child, 0.25f));
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        scroll.BringChildToViewImmediately(child, 7);
        // The second call moves the content again even though the child is visible, giving 7 + 7 =
        // 14, so repeated calls with an extra offset add up.
        scroll.BringChildToViewImmediately(child, 7);
        Assert.Equal(14f, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void HorizontalOnly_VisibleChildStillAlignsItsNearerEdge()
    {
        ScrollRect scroll = Scroll(out RectTransform content, vertical: false, horizontal: true);
        RectTransform child = Box("child", content.Transform, 20, 10, 50, 20);
        // The child spans 20 to 70 in a viewport 200 wide. Its left edge is nearer to the border,
        // so it moves by -20 although it was already visible.
        Assert.Equal(new Vector3(-20, 0, 0), scroll.GetMoveOffsetToBringChildIntoView(child));
    }

    /// <summary>
    /// 300 units at a speed of 3000 take 0.1 seconds. The larger of that and the minimum is used.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.05f, 0.1f)]
    public void Duration_SpeedOrTheMinimum(float minDuration, float expected) =>
        Assert.Equal(expected, ScrollViewExtensions.GetDuration(new Vector3(0, 300, 0), minDuration, 3000f), 5);

    [Fact]
    public void BringChildToView_TweensTheContentByTheOffset()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        RectTransform child = Box("child", content.Transform, 0, -40, 50, 10);
        Tween? tween = scroll.BringChildToView(child, 0.25f);
        Assert.NotNull(tween);
        Assert.Equal(0.25f, tween.Duration, 5);
        host.RunUntil(tween.Completion, 60, 1f / 60f);
        Assert.Equal(40f, content.Transform.LocalPosition.Y, 3);
        // Y is set to zero before comparing, so this checks that no sideways move is left.
        Assert.Equal(Vector3.Zero, scroll.GetMoveOffsetToBringChildIntoView(child) with { Y = 0 });
    }

    [Fact]
    public void IsChildInBounds_PartlyVisibleCounts()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        // This child spans 90 to 120 and overlaps the viewport's top edge at 100; the next one
        // starts at 150, wholly outside.
        Assert.True(scroll.IsChildInBounds(Box("partly", content.Transform, 0, 90, 50, 30)));
        Assert.False(scroll.IsChildInBounds(Box("outside", content.Transform, 0, 150, 50, 30)));
    }

    [Fact]
    public void VerticalCentre_TopForNearItems_SetsThePosition()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        RectTransform near = Box("near", content.Transform, 0, 0, 50, 20);
        near.Transform.LocalPosition = near.Transform.LocalPosition with { Y = 40 };
        Assert.Equal(1f, scroll.GetChildVerticalNormalizedPosition(near));

        content.SetHeight(1000);
        RectTransform far = Box("far", content.Transform, 0, 0, 50, 20);
        far.Transform.LocalPosition = far.Transform.LocalPosition with { Y = -450 };
        // 470 is the distance 450 plus the item's height of 20, and 50 is half the viewport's
        // height. Divided by the content height of 1000, that gives 1 - 0.42 = 0.58.
        float expected = 1f - (470f - 50f) / 1000f;
        Assert.Equal(expected, scroll.VerticalCenterOnTargetItem(far), 4);
    }

    [Fact]
    public void UiHitTests_TopmostObjectOrNothing()
    {
        ScrollRect scroll = Scroll(out RectTransform content);
        // The image gives the content something a raycast can hit, and the frame after it lets the
        // canvas take it in.
        content.GameObject.AddComponent<Image>();
        host.Step(1f / 60f);
        Assert.True(UIUtils.IsOverUI(new Vector2(50, 50), out GameObject? hit));
        Assert.Same(content.GameObject, hit);
        // The point is on the screen but outside the 200 by 100 viewport, so nothing is found.
        Assert.False(UIUtils.IsOverUI(new Vector2(900, 700)));
        Assert.Null(UIUtils.GetTopmostSceneObjectInPosition(new Vector2(900, 700)));
    }

    [Fact]
    public void AdjustToCanvasSize_TakesTheWindowServicesCanvas_AndFailsBeforeItIsReady()
    {
        RectTransform rt = UIObject.Create("r");
        Assert.ThrowsAny<Exception>(() => rt.AdjustToCanvasSize());
        host.Step(1f / 60f);
        var window = new GameObject("window").AddComponent<WindowService>();
        // The window service has to be registered, initialised and reported as done, in that
        // order, before AdjustToCanvasSize can take the canvas size from it.
        TServices.Register(window);
        window.CallPreInit();
        TServices.PreInitDone(window);
        rt.AdjustToCanvasSize();
        Assert.Equal(new Vector2(1000, 800), rt.SizeDelta);
    }
}
