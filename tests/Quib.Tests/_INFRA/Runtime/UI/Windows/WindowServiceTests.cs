/*
 * Checks WindowService from naming and lookup to showing, stacking and removal. Each test works on
 * its own WindowWorld, whose table and templates cover the real windows and the test ones. A show
 * finds the template path in the table, creates the window under a holder and puts it in
 * ActiveWindows; resolving the window completes the waiting show and removes it. Tests read the
 * outcome from the counters in PlainWindow, the recorded activities, the beacons and the static
 * WindowUIEvents.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class WindowServiceTests : IDisposable
{
    private readonly WindowWorld world = new();
    private WindowService Windows => world.Windows;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The words are cut from the end of the name, "Window" first and "Screen" second. ScreenWindow
    /// becomes "Screen" and then an empty name, while WindowScreen does not end in "Window", loses
    /// "Screen" and stays "Window".
    /// </summary>
    [Theory]
    [InlineData(typeof(BusyWindow), "Busy")]
    [InlineData(typeof(LoadingOverlayWindow), "LoadingOverlay")]
    [InlineData(typeof(LobbyScreen), "Lobby")]
    [InlineData(typeof(ScreenWindow), "")]
    [InlineData(typeof(WindowScreen), "Window")]
    [InlineData(typeof(PlainWindow), "Plain")]
    [InlineData(typeof(Window<string>), "")]
    public void AutoName_CutsWindowOnce_ThenScreenOnce(Type type, string expected) =>
        Assert.Equal(expected, BaseWindow.GetAutoWindowName(type));

    [Fact]
    public void Holders_OfTheRoot_AreRegistered_AndGiveTheCanvasSize()
    {
        Assert.NotNull(Windows.GetHolder(WindowHolder.Type.Big));
        Assert.NotNull(Windows.GetHolder(WindowHolder.Type.Early));
        world.Frame();
        // The root canvas scales the screen to the reference height and width (1280 x 720 here).
        Assert.Equal(new System.Numerics.Vector2(1280, 720), Windows.CanvasSize);

        // A later holder of a type replaces the earlier one.
        var second = new GameObject("second Big").AddComponent<WindowHolder>();
        // No frame is stepped between adding the component and this lookup, so a holder has to
        // register as soon as it is added.
        Assert.Same(second, Windows.GetHolder(WindowHolder.Type.Big));
    }

    [Fact]
    public void ReusedWindow_ServesBothAwaitingCallers_WithOneOutcome_AndClosesOnce()
    {
        var opened = new List<BaseWindow>();
        var closed = new List<BaseWindow>();
        // These events are static and outlive the test, so the listeners are removed in the
        // finally block; otherwise windows of later tests would land in these lists.
        WindowUIEvents.windowOpened.AddListener(opened.Add);
        WindowUIEvents.windowClosed.AddListener(closed.Add);
        try
        {
            Task first = Windows.Show<PlainWindow>();
            var window = Windows.GetByType<PlainWindow>()!;
            Task second = Windows.Show<PlainWindow>();
            Assert.Single(Windows.ActiveWindows);
            // The opened event fires for each show, even when the second one reuses the window,
            // whereas the closed event and the removal hook run once for both callers.
            Assert.Equal([window, window], opened);
            // Created, reused (reported by the toggle and again by the show).
            Assert.Equal(["Plain", "Plain", "Plain"], world.Screens());

            window.Resolve();
            world.Host.RunUntil(Task.WhenAll(first, second), 10);
            Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
            Assert.Equal([window], closed);
            Assert.Equal(1, window.Removals);
            Assert.Empty(Windows.ActiveWindows);
        }
        finally
        {
            WindowUIEvents.windowOpened.RemoveListener(opened.Add);
            WindowUIEvents.windowClosed.RemoveListener(closed.Add);
        }
    }

    /// <summary>
    /// The popup's template says it is not full screen, so opening LobbyScreen passes over it and
    /// hides the full-screen window below. A pinned window stays visible.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpeningAFullScreenWindow_HidesOnlyTheLastFullScreenOne_UnlessItKeepsOnTop(bool pinned)
    {
        BaseWindow below = pinned ? Windows.ShowAndGet<PinnedWindow>() : Windows.ShowAndGet<PlainWindow>();
        var popup = Windows.ShowAndGet<PopupWindow>();
        var top = Windows.ShowAndGet<LobbyScreen>();

        Assert.Equal(pinned, below.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);

        Windows.RemoveWindow(popup);
        Windows.RemoveWindow(top);
        // The full-screen window below comes back, refreshed, unless it keeps on top (then it was never hidden).
        Assert.True(below.GameObject.ActiveSelf);
        // A first show counts one refresh. The window that was hidden gets a second when it comes
        // back, and the pinned one stays at 1.
        Assert.Equal(pinned ? 1 : 2, ((PlainWindow)below).Refreshes);
    }

    /// <summary>
    /// The fourth value makes the window below a PinnedWindow instead of a LobbyScreen. "shown"
    /// means reported and refreshed, "reported" means a new activity without a refresh, and
    /// "nothing" means no new activity.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> RemovalRules => new()
    {
        // removed, showPrevious, report flag, top pinned -> what the window below gets
        { "full", true, true, false, "shown" },
        { "popup", true, true, false, "reported" },
        { "full", false, true, false, "nothing" },
        { "full", true, false, false, "nothing" },
        { "standalone", true, true, false, "nothing" },
        { "full", true, true, true, "nothing" },
    };

    [Theory]
    [MemberData(nameof(RemovalRules))]
    public void Removal_ReShowsOrReReportsTheWindowBelow_ByTheRules(string removed, bool showPrevious, bool reportFlag, bool pinned, string expected)
    {
        // Replaces the popup's template before its first opening, so that the same class can act
        // as a full-screen, popup or stand-alone window.
        world.Template<PopupWindow>(removed == "popup" ? """{ "isFullScreen": false }""" : removed == "standalone" ? """{ "isStandAlone": true }""" : "{}");
        BaseWindow below = pinned ? Windows.ShowAndGet<PinnedWindow>() : Windows.ShowAndGet<LobbyScreen>();
        var upper = Windows.ShowAndGet<PopupWindow>();
        // Set on the open window, after the template's fields have been applied and before the
        // removal reads it.
        upper.SetReportPreviousOnClose(reportFlag);
        // Both counts are taken after the two windows have opened, so that a difference comes from
        // the removal alone.
        int screens = world.Screens().Length;
        int refreshes = ((PlainWindow)below).Refreshes;

        Windows.RemoveWindow(upper, showPrevious);

        // The activity count decides first, and refreshes then tell "shown" from "reported". A
        // popup did not hide the window below, so that window is reported again without a refresh.
        string seen = world.Screens().Length == screens ? "nothing" : ((PlainWindow)below).Refreshes > refreshes ? "shown" : "reported";
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Removal_FiresClosedEvenWhenTheHookFails_AndASecondRemovalDoesNothing()
    {
        var closed = new List<BaseWindow>();
        WindowUIEvents.windowClosed.AddListener(closed.Add);
        try
        {
            var w = Windows.ShowAndGet<PlainWindow>();
            w.FailOnRemove = new InvalidOperationException("hook broke");
            // The hook's exception reaches the caller, yet by then the window has left
            // ActiveWindows and the closed event has fired.
            Assert.Throws<InvalidOperationException>(() => Windows.RemoveWindow(w));
            // FailOnRemove is still set, so this call would throw if it ran the hook again.
            // Removals staying at 1 confirms that it does not.
            Windows.RemoveWindow(w);
            Assert.Equal([w], closed);
            Assert.Equal(1, w.Removals);
            Assert.Empty(Windows.ActiveWindows);
        }
        finally
        {
            WindowUIEvents.windowClosed.RemoveListener(closed.Add);
        }
    }

    [Fact]
    public void QueriesAndBackButton_FollowTheStack()
    {
        // With no window open, the back button reports false, while RemoveTopWindow treats the
        // empty stack as an error and throws.
        Assert.False(Windows.HandleBackButton());
        Assert.Throws<InvalidOperationException>(() => Windows.RemoveTopWindow());
        var plain = Windows.ShowAndGet<PlainWindow>();
        Assert.True(Windows.IsOpen<PlainWindow>());
        Assert.True(Windows.IsTopWindow(plain));
        // No close button: true and nothing else.
        Assert.True(Windows.HandleBackButton());
        Assert.False(plain.Resolved);
        // The window is already open, so the call returns a completed task instead of waiting for
        // that window to resolve.
        Assert.True(Windows.ShowIfNotOpen<PlainWindow>().IsCompleted);
        Windows.ShowAndGet<LobbyScreen>();
        Windows.CloseAll();
        Assert.False(Windows.HasOpenWindows());
    }

    [Fact]
    public async Task TypedShow_ReportsFailures_AndCompletesFalse_TrueOnceResolved()
    {
        // Drops the beacons sent while the world started, so that Single below finds just the
        // failure of this show.
        world.Analytics.Received.Clear();
        // The type may have a row, but the id must match as well. This kind of show turns the
        // failed lookup into a beacon and the result false instead of an exception.
        Task<bool> missingRow = Windows.Show<FocusButtonWindow, FocusButtonWindow.Data>(default, id: "no-such-id");
        Assert.False(await missingRow);
        var failure = world.Analytics.Received.Single(b => b.Name == "ta_exception");
        Assert.Contains("Window of type Tarvox.Tarvlib.FocusButtonWindow is not set in WindowTypeToResource table", failure.Data!.ToString());

        Task<bool> shown = Windows.Show<TextWindow, string>("hello");
        var window = Windows.GetByType<TextWindow>()!;
        // The input is already set when Show returns its task, before anything is awaited.
        Assert.Equal("hello", window.Shown);
        window.Resolve();
        Assert.True(await shown);

        // An input failure is reported and the show still waits for the window.
        Task<bool> failing = Windows.Show<TextWindow, string>("fail");
        Assert.False(failing.IsCompleted);
        Windows.GetByType<TextWindow>()!.Resolve();
        Assert.True(await failing);
    }

    [Fact]
    public async Task ShowWithResult_PassesFailuresOn_AndRemovesTheWindowInEveryCase()
    {
        Task<int> shown = Windows.Show<NumberWindow, int, int>(1);
        NumberWindow w = Windows.GetByType<NumberWindow>()!;
        // A close request does not complete a NumberWindow, so the show keeps waiting until a
        // number is given. The first number wins: 8 comes after 7 and is ignored.
        w.CloseButtonClicked();
        Assert.False(shown.IsCompleted);
        w.Resolve(7);
        w.Resolve(8);
        Assert.Equal(7, await shown);
        Assert.Empty(Windows.ActiveWindows);

        // Without its row the window can't be found. Unlike the show that returns a bool, the show
        // with a result throws this failure to its caller, because it has no value to stand for
        // "not shown".
        world.Windows.map!.list.RemoveAll(r => r.typeName == typeof(NumberWindow).FullName);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => Windows.Show<NumberWindow, int, int>(1));
        Assert.Equal("Window of type Quib.Tests.NumberWindow is not set in WindowTypeToResource table", e.Message);
    }

    /// <summary>
    /// RequestClientUpdateWindow belongs under the Early holder. Once that holder is destroyed,
    /// GetParent throws a message naming the holder type instead of returning null.
    /// </summary>
    [Fact]
    public void MissingHolder_FailsWithTheHolderText()
    {
        Windows.GetHolder(WindowHolder.Type.Early)!.GameObject.SetActive(false);
        EngineObject.DestroyImmediate(Windows.GetHolder(WindowHolder.Type.Early)!);
        var e = Assert.Throws<InvalidOperationException>(() => Windows.GetParent(typeof(RequestClientUpdateWindow)));
        Assert.Equal("WindowHolder of type 'Early' was not found, you may be requesting to open a window before it's initialized", e.Message);
    }

    [Theory]
    [InlineData("../outside", typeof(ArgumentException))]
    [InlineData("windows/BusyWindow", typeof(InvalidOperationException))]
    [InlineData("windows/nothing-here", typeof(InvalidOperationException))]
    public void Create_RefusesPathsOutsideTheAssets_AndTemplatesWithoutTheClass(string path, Type failure)
    {
        // ThrowsAny accepts any exception type, and IsType then demands the exact one, so a
        // derived exception would fail. A path climbing out with "../" is an argument error; one
        // that yields no PlainWindow is an invalid operation.
        Exception e = Assert.ThrowsAny<Exception>(() => Windows.Create(typeof(PlainWindow), path, Windows.GetParent(typeof(PlainWindow))));
        Assert.IsType(failure, e);
        Assert.Empty(Windows.ActiveWindows);
    }

    [Fact]
    public void Table_DropsBlankAndRepeatedRows_AndMatchesIdsExactly()
    {
        var table = WindowTypeToResource.Parse("""
            { "list": [
              { "typeName": "", "resourcePath": "a" },
              { "typeName": "Quib.Tests.PlainWindow", "resourcePath": "   " },
              { "typeName": "Quib.Tests.PlainWindow", "resourcePath": "first" },
              { "typeName": "Quib.Tests.PlainWindow", "resourcePath": "again" },
              { "typeName": "Quib.Tests.PlainWindow", "resourcePath": "blue", "id": "blue" },
              { "typeName": "Some.Unknown.Window", "resourcePath": "x" } ] }
            """, "windows.json");
        // Of six rows three remain. The empty type name and the blank path go, and "again" repeats
        // the type and id of "first". "blue" stays because its id differs, and an unknown type
        // name is no reason to drop a row.
        Assert.Equal(["first", "blue", "x"], table.list.Select(r => r.resourcePath));
        Assert.Equal("first", table.GetResourcePath(typeof(PlainWindow)));
        Assert.Equal("blue", table.GetResourcePath(typeof(PlainWindow), "blue"));
        // An unknown id fails instead of falling back to the row without an id.
        Assert.Throws<InvalidOperationException>(() => table.GetResourcePath(typeof(PlainWindow), "red"));
        Assert.Throws<FormatException>(() => WindowTypeToResource.Parse("""{ "rows": [] }""", "windows.json"));
    }

    [Fact]
    public void RealTable_NamesATemplateCarryingEachClass()
    {
        // The prefix leaves out the rows WindowWorld adds for the test windows, whose type names
        // start with "Quib.Tests.".
        foreach (WindowId row in Windows.map!.list.Where(r => r.typeName!.StartsWith("Tarvox.", StringComparison.Ordinal)))
        {
            GameObject template = world.Host.Resources.Load<GameObject>(row.resourcePath!)!;
            Assert.Contains(template.Components, c => c.GetType().FullName == row.typeName);
        }
    }
}
