/*
 * Checks two parts that meet on the same button: FocusButtonWindow, which lifts a UI object above
 * its overlay until the button is pressed, and UIInteractionOnImage, which turns pointer releases
 * into player_interaction events. Screen builds the small hierarchy that most tests use, with or
 * without a canvas on the focus object. While the overlay is up it also changes the area of the
 * tracker below the button, so a test on one part can see the effects of the other.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class FocusAndTrackingTests : IDisposable
{
    private readonly WindowWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A screen canvas holding the focus object (its canvas at 5, override off), a child canvas at 2 and
    /// a button carrying a click tracker below it.</summary>
    private (RectTransform Focus, Canvas Child, Button Button, UIInteractionOnImage Tracker) Screen(bool ownCanvas)
    {
        UIObject.Create<Canvas>("screen").GameObject.AddComponent<GraphicRaycaster>();
        RectTransform focus = UIObject.Create("focus", GameObject.FindFirst<Canvas>()!.Transform);
        // Without its own canvas the focus object has no sorting order to raise, so the overlay
        // must add a canvas and later take it away again.
        if (ownCanvas) focus.GameObject.AddComponent<Canvas>().SortingOrder = 5;
        Canvas child = UIObject.Create<Canvas>("child", focus.Transform);
        child.SortingOrder = 2;
        RectTransform b = UIObject.Create("button", focus.Transform);
        b.GameObject.AddComponent<Image>();
        Button button = b.GameObject.AddComponent<Button>();
        // The tracker sits on a child of the button, so its events carry "icon" as target name,
        // not "button".
        RectTransform icon = UIObject.Create("icon", b.Transform);
        icon.GameObject.AddComponent<Image>();
        var tracker = icon.GameObject.AddComponent<UIInteractionOnImage>();
        tracker.area = "lobby";
        tracker.intent = "play";
        return (focus, child, button, tracker);
    }

    /// <summary>
    /// The layer is at 10 and the overlay's offset is 11. The focus canvas takes the offset itself,
    /// 5 to 11, while a child canvas adds its own order to it, 11 + 2 = 13, and so stays above its
    /// parent.
    /// </summary>
    [Fact]
    public void Overlay_LiftsTheFocusCanvasAboveTheLayer_AndPutsItBack_5_11_5_And_2_13_2()
    {
        var (focus, child, button, tracker) = Screen(ownCanvas: true);
        // The overlay layer at 10 (the template's sits above the game's canvases).
        GameObject template = world.Host.Resources.Load<GameObject>("windows/FocusButtonWindow")!;
        // The order is changed on the loaded template, so this must come before Show, which builds
        // the window from it.
        template.GetComponent<FocusButtonWindow>()!.focusParent!.GetComponent<Canvas>()!.SortingOrder = 10;
        Task<bool> shown = world.Windows.Show<FocusButtonWindow, FocusButtonWindow.Data>(new FocusButtonWindow.Data(focus.Transform, button, withHand: true));
        var overlay = world.Windows.GetByType<FocusButtonWindow>()!;
        Canvas canvas = focus.GetComponent<Canvas>()!;

        Assert.Equal(11, overlay.SortOffset);
        Assert.Equal((11, true), (canvas.SortingOrder, canvas.OverrideSorting));
        Assert.Equal(13, child.SortingOrder);
        // Screen puts no raycaster on the focus object, so this one comes from the overlay and
        // must be gone again at the end.
        Assert.NotNull(focus.GetComponent<GraphicRaycaster>());
        // While the overlay is up the tracker reports under "ftue" in place of "lobby"; the press
        // brings the old area back.
        Assert.Equal("ftue", tracker.area);
        Assert.NotNull(button.Transform.Find("TutorialHand(Clone)"));
        // The overlay is not recorded as a screen of its own.
        Assert.Empty(world.Screens());

        // Pressing the target button itself ends the overlay and completes the task with true.
        button.Click();
        world.Host.RunUntil(shown, 5);
        world.Frame();
        Assert.True(HostStepping.ResultOf(shown));
        Assert.Equal("lobby", tracker.area);
        // Order and override flag both have to return: a canvas left overriding at 5 would no
        // longer sort with its parent.
        Assert.Equal((5, false), (canvas.SortingOrder, canvas.OverrideSorting));
        Assert.Equal(2, child.SortingOrder);
        Assert.Null(focus.GetComponent<GraphicRaycaster>());
        Assert.Null(button.Transform.Find("TutorialHand(Clone)"));
    }

    [Fact]
    public void RemovalWithoutAPress_DropsTheAddedCanvas_AndLeavesTheAreaAtFtue()
    {
        var (focus, _, button, tracker) = Screen(ownCanvas: false);
        world.Windows.StartShow<FocusButtonWindow, FocusButtonWindow.Data>(new FocusButtonWindow.Data(focus.Transform, button));
        Assert.NotNull(focus.GetComponent<Canvas>());
        // Takes the window away without a press. The added canvas goes with it, but the tracker's
        // area is put back only on the path through the press, so it stays "ftue".
        world.Windows.RemoveWindow<FocusButtonWindow>();
        world.Frame();
        Assert.Null(focus.GetComponent<Canvas>());
        Assert.Equal("ftue", tracker.area);
    }

    [Fact]
    public void NoTarget_IsReported_AndResolvesAtOnce()
    {
        var (focus, _, _, _) = Screen(ownCanvas: true);
        // No button is given, so no press could ever end the overlay. It reports a ta_error and
        // completes with true at once, so the caller is not left waiting.
        Task<bool> shown = world.Windows.Show<FocusButtonWindow, FocusButtonWindow.Data>(new FocusButtonWindow.Data(focus.Transform));
        world.Host.RunUntil(shown, 5);
        Assert.True(HostStepping.ResultOf(shown));
        Assert.Contains(world.Analytics.Received, b => b.Name == "ta_error" && b.Data!.ToString()!.Contains("FocusButtonWindow"));
        // The focus canvas is at its own order, not at a lifted one.
        Assert.Equal(5, focus.GetComponent<Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// Distance is measured in a straight line from the press at (100, 100). Offsets of 24 and 32
    /// give exactly 40, which is already a drag, as is 40 along one axis; 39.9 is still a click.
    /// The dragging flag wins even at distance 0.
    /// </summary>
    [Theory]
    [InlineData(124f, 132f, false, "drag")]
    [InlineData(100f, 100f, true, "drag")]
    [InlineData(139.9f, 100f, false, "click")]
    [InlineData(140f, 100f, false, "drag")]
    public void Release_WithinFortyPixelsAndNoDrag_IsAClick_ElseADrag(float x, float y, bool dragging, string expected)
    {
        var (_, _, _, tracker) = Screen(ownCanvas: true);
        var data = new PointerEventData { PressPosition = new Vector2(100, 100), Position = new Vector2(x, y), Dragging = dragging };
        tracker.OnPointerClick(data);
        var sent = world.Events("player_interaction").Single();
        // Area and intent come from the tracker's fields, the target from the name of the object
        // it sits on.
        Assert.Equal((expected, "lobby", "play", "icon"), ((string)sent["it_action"]!, (string)sent["area"]!, (string)sent["intent"]!, (string)sent["target_name"]!));
    }

    /// <summary>
    /// The order in which the components are added decides: a button already present when the
    /// tracker arrives gives one report, a button added afterwards gives none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ATrackerPlacedAfterAButton_IsReportedOncePerButton(bool buttonFirst, int reports)
    {
        RectTransform o = UIObject.Create("play", UIObject.Create("menu").Transform);
        o.GameObject.AddComponent<Image>();
        if (buttonFirst) o.GameObject.AddComponent<Button>();
        o.GameObject.AddComponent<UIInteractionOnImage>();
        if (!buttonFirst) o.GameObject.AddComponent<Button>();
        // The report names the object by its path from the topmost parent, so it can be found in
        // the hierarchy.
        string expected = "A Button component is placed before the UIInteractionOnImage component, in: menu -> play";
        Assert.Equal(reports, world.Analytics.Received.Count(b => b.Name == "ta_error" && b.Data!.ToString()!.Contains(expected)));
    }
}
