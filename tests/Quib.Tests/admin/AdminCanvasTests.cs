/*
 * Drives the admin panel through simulated frames and input, and checks when it may be shown, how
 * modals stack, and how layout, scrolling and clicks behave. AdminDriver owns the running canvas,
 * service and input; tests open the panel, step frames so that changes reach the layout, and find
 * or click elements by their text. Restart swaps the driver when a test needs another window size
 * or build kind. Some settings are static and outlast the driver, so Dispose puts them back.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

public sealed class AdminCanvasTests : IDisposable
{
    private sealed class Device(bool debug) : DeviceInfo
    {
        public override bool IsDebugBuild => debug;
    }

    /// <summary>
    /// Starts as a non-debug build, so developer mode is off unless a test turns it on.
    /// </summary>
    private AdminDriver ui = new(device: new Device(false));

    public void Dispose()
    {
        ui.Dispose();
        // These two values are static and would otherwise carry over into the next test.
        ConfigService.EarlyEnvOverrideState.Value = EnvOverride.no_override;
        AppInfo.DeveloperCountryCode = null;
    }

    /// <summary>
    /// The device and the window size are handed over at construction, so changing the build kind
    /// takes a new driver. References to the old canvas or service must not be used afterwards.
    /// </summary>
    private void Restart(bool debug, int width = 1080, int height = 3000)
    {
        ui.Dispose();
        ui = new AdminDriver(width, height, new Device(debug));
    }

    /// <summary>
    /// One of forceDev, envOverride or debugBuild is enough to show the mini panel, but recordMode
    /// or hiding it overrules them, even when the three are set together.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(false, false, true, false, false, true)]
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, true, true, false, true, false)]
    public void DeveloperModeRule(bool forceDev, bool envOverride, bool debugBuild, bool recordMode, bool hidden, bool shown)
    {
        // The restart has to come first, because the states set below belong to the new driver's
        // service.
        Restart(debugBuild);
        ui.Admin.ForceDevState!.Value = forceDev;
        ui.Admin.RecordModeState!.Value = recordMode;
        ConfigService.EarlyEnvOverrideState.Value = envOverride ? EnvOverride.stage : EnvOverride.no_override;
        if (hidden) ui.Admin.HideMiniPanel();
        Assert.Equal(shown, ui.Admin.IsMiniPanelActive);
    }

    [Fact]
    public void F1_TogglesThePanelWhileTheRuleHolds_AndXCloses()
    {
        // With a release build and nothing forced the rule does not hold, so the key has no
        // effect.
        ui.PressKey(Key.F1);
        Assert.False(ui.Canvas.IsMainPanelActive);

        Restart(debug: true);
        ui.PressKey(Key.F1);
        Assert.True(ui.Canvas.IsMainPanelActive);
        ui.PressKey(Key.F1);
        Assert.False(ui.Canvas.IsMainPanelActive);
        ui.PressKey(Key.F1);
        ui.Click("X");
        Assert.False(ui.Canvas.IsMainPanelActive);
    }

    [Fact]
    public void OpeningTwice_ScansOnce_AndSendsAdminOpenEachTime()
    {
        // Beacons may be present from start-up, so the count is compared with this baseline: two
        // openings must add two.
        int before = TA.PeekEarlyBeacons().Count(b => b.Name == "admin_open");
        ui.Open();
        Assert.Contains("AdminService.HideMiniPanel()", ui.Texts);
        ui.Canvas.SetMainPanelActive(false);
        ui.Open();
        // A single child after two openings shows that the scan result was kept and not appended
        // again.
        Assert.Single(ui.Canvas.ApplicativeSeg!.Children);
        Assert.Equal(before + 2, TA.PeekEarlyBeacons().Count(b => b.Name == "admin_open"));

        // The scanned button runs its member and the panel closes.
        ui.Click("AdminService.HideMiniPanel()");
        Assert.False(ui.Canvas.IsMainPanelActive);
        Assert.False(ui.Admin.IsMiniPanelActive);
    }

    [Fact]
    public void ClosingWithTwoModals_ReleasesTheTop_AndTheNextOpeningShowsTheMainSegment()
    {
        var calls = new List<(string, bool)>();
        // The construct callback records each activation (true) and release (false) under the
        // modal's name, which makes the order of both visible in one list.
        GroupSegment Modal(string name) => new(name, construct: (_, active, _) => calls.Add((name, active)));
        ui.Open();
        ui.Canvas.ShowModal(Modal("one"));
        ui.Step();
        ui.Canvas.ShowModal(Modal("two"));
        ui.Step();
        // Showing the second modal releases the first before the second becomes active.
        Assert.Equal([("one", true), ("one", false), ("two", true)], calls);
        Assert.Contains("<", ui.Texts);

        ui.Click("X");
        // X releases just the top modal. "one" was released when it was covered, so a fifth call
        // would mean a double release.
        Assert.Equal(("two", false), calls[^1]);
        Assert.Equal(4, calls.Count);
        Assert.Empty(ui.Canvas.ModalsStack);
        ui.Open();
        Assert.DoesNotContain("<", ui.Texts);
        Assert.Contains("Applicative", ui.Texts);
    }

    [Fact]
    public void ModalButton_ReplacingItsOwnModal_FinishesThePass()
    {
        UISegment? second = null;
        var first = new GroupSegment("first");
        first.AppendButton("next", () =>
        {
            second = new GroupSegment("second");
            second.AppendButton("back", ui.Canvas.HideModal);
            // The modal is replaced from inside its own button handler, while that modal's
            // segments are still being processed; the pass must get through this change. Going
            // back from "second" then uncovers "first", which is still on the stack.
            ui.Canvas.ShowModal(second);
        });
        ui.Open();
        ui.Canvas.ShowModal(first);
        ui.Step();
        ui.Click("next");
        Assert.Contains("second", ui.Texts);
        ui.Click("back");
        Assert.Contains("first", ui.Texts);
        ui.Click("<");
        Assert.Contains("Applicative", ui.Texts);
    }

    [Fact]
    public void TheLook_ComesFromTheTemplatesStyle()
    {
        // The style is shared static state, so the shipped one is kept here and put back in the
        // finally block even when an assertion fails.
        AdminStyle shipped = ui.Canvas.style!;
        Assert.Equal((30, 120), (shipped.FontSize, shipped.ItemInnerHeight));
        ui.Open();
        float row = ui.Find("X").Height;
        try
        {
            AdminUIStyle.Use(new AdminStyle { ItemInnerHeight = 60, ButtonColor = new Color(0, 0, 1) });
            ui.Canvas.RootSeg.Invalidate();
            ui.Step(2);
            // The item height drops from 120 to 60, so a row must come out at half its former
            // height.
            Assert.Equal(row / 2, ui.Find("X").Height, 1);
            Assert.Equal(new Color(0, 0, 1), AdminUIStyle.ButtonStyle.Normal.Background!.GetPixel(0, 0));
        }
        finally
        {
            AdminUIStyle.Use(shipped);
        }
    }

    [Fact]
    public void ScrollContent_IsTheTreeLessTheCut()
    {
        Restart(false, 1080, 2000);
        ui.Open();
        // 1.5 times the 2000-pixel window gives a segment of 3000, and the panel's other rows add
        // to that, which makes the tree taller than the screen by a clear margin.
        ui.Canvas.ShowModal(new UISegment(heightPercent: 1.5f));
        ui.Step();
        float tree = ui.Canvas.RootSeg.GetHeight();
        Assert.True(tree > 3000 + AdminCanvas.ContentCut);
        ui.Input.SetMouse(new Vector2(500, 1000), false);
        // The wheel step is far larger than needed, so scrolling stops at its end. That end is the
        // content height less the 2000 visible pixels, which reveals the content height without
        // reading it directly.
        ui.Input.State.MouseWheel = -1000;
        ui.Step();
        ui.Input.State.MouseWheel = 0;
        Assert.Equal(tree - AdminCanvas.ContentCut - 2000, ui.Canvas.ScrollPosition.Y, 2);
    }

    [Fact]
    public void NineOrElevenPixels_ScrollTheContent_ButOnlyElevenStopsClicks()
    {
        Restart(false, 1080, 1440);
        int clicks = 0;
        var modal = new GroupSegment("m");
        modal.AppendButton("tap", () => clicks++);
        // The filler is twice the screen height, which leaves room to scroll.
        modal.AppendChild(new UISegment(heightPercent: 2));
        ui.Open();
        ui.Canvas.ShowModal(modal);
        ui.Step();

        // The count is cumulative and not reset between rounds: the 9-pixel drag raises it to 1,
        // and the 11-pixel drag must leave it there.
        foreach ((float move, int expected) in new[] { (9f, 1), (11f, 1) })
        {
            // The button is looked up afresh in each round, since the previous drag has moved the
            // content.
            Vector2 at = ui.Find("tap").Center - new Vector2(0, move);
            float scrollBefore = ui.Canvas.ScrollPosition.Y;
            Drag(ui.Find("tap").Center, at);
            Assert.NotEqual(scrollBefore, ui.Canvas.ScrollPosition.Y);
            Assert.Equal(expected, clicks);
        }
    }

    /// <summary>
    /// Presses, moves with the button held, and releases, with a frame between so that the movement
    /// is seen as a drag. Element positions count y from the top and the mouse from the bottom,
    /// hence h - y.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        float h = ui.Input.State.ScreenHeight;
        ui.Input.SetMouse(new Vector2(from.X, h - from.Y), true);
        ui.Step();
        ui.Input.SetMouse(new Vector2(to.X, h - to.Y), true);
        ui.Step();
        ui.Input.SetMouse(new Vector2(to.X, h - to.Y), false);
        ui.Step(2);
    }

    [Fact]
    public void SmallWindow_LaysThePanelOutOnATallVirtualScreen_AndMapsThePointer()
    {
        Restart(false, 1280, 720);
        int clicks = 0;
        var modal = new GroupSegment("m");
        modal.AppendButton("deep", () => clicks++);
        ui.Open();
        ui.Canvas.ShowModal(modal);
        ui.Step();
        // The 720-pixel window is laid out 1440 units high, a factor of 2. A 120-unit row
        // therefore covers about 60 real pixels, and a width of 800 later becomes 1600 units.
        Assert.Equal(1440f, ui.Canvas.RootSeg.OuterRect!.Value.Height);
        Rect deep = ui.Find("deep");
        Assert.True(deep.Height is > 55 and < 65, deep.ToString()); // a 120-px row at half size
        // The click is given in real pixels, so it hits the button only if the pointer is scaled
        // the same way as the layout.
        ui.Click("deep");
        Assert.Equal(1, clicks);

        // Resizing relayouts.
        ui.Input.State.ScreenWidth = 800;
        ui.Step();
        Assert.Equal(1600f, ui.Canvas.RootSeg.OuterRect!.Value.Width);
    }

    [Fact]
    public void AppInformation_ListsTheLinesVerbatim_UserIdBlankWithoutAuth()
    {
        AppInfo.app_ver = "1.2.3";
        ui.Open();
        string[] lines = ui.Admin.AppInfo!.Split('\n');
        Assert.Equal("app_ver: 1.2.3", lines[0]);
        // Without a signed-in user the line keeps its label and place, so the positions of the
        // lines after it do not shift.
        Assert.Equal("user_id: ", lines[5]);
        Assert.StartsWith("scripting backend: ", lines[^2]);
        Assert.StartsWith("device model: ", lines[^1]);
        ConfigService.EarlyEnvOverrideState.Value = EnvOverride.stage;
        // The text is rebuilt while frames run, so a step is needed before the override warning
        // appears as the first line.
        ui.Step();
        Assert.Equal("!! env_override active: stage !!", ui.Admin.AppInfo!.Split('\n')[0]);
    }

    [Theory]
    [InlineData(null, "DE", false)]
    [InlineData("XX", "XX", false)]
    [InlineData("DE", "FR", false)]
    [InlineData("DE", "DE", true)]
    public void CountryActivation_OnlyForAConfiguredDeveloperCountry(string? developer, string stored, bool forced)
    {
        // The developer country is set before the restart so that the new service starts with it,
        // and the stored country is FR at first, which matches none of the developer codes.
        AppInfo.DeveloperCountryCode = developer;
        GeoLocationService.StaticCountryCodeState.Value = "FR";
        Restart(false);
        ui.Step(3);
        Assert.False(ui.Admin.ForceDevState!.Value);
        GeoLocationService.StaticCountryCodeState.Value = stored;
        // No frame is stepped in between: the service reacts to the change of the state itself.
        // Equal codes are not enough, as the XX row shows, and a null developer code matches
        // nothing.
        Assert.Equal(forced, ui.Admin.ForceDevState!.Value);
    }
}
