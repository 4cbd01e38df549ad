/*
 * Runs the admin canvas under an AdminDriver and checks what its mini panel and toast lines show.
 * Start builds the driver for each test and steps two frames, so the panel is there before the
 * test body runs. Tests then feed errors through the canvas or the engine log, step frames, and
 * read texts, colours and active flags back through Panel and Lines. The environment override and
 * the framework clock are static, so Start sets them up and Dispose puts them back.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The mini panel and the toast lines, from the admin canvas template, on a 1280 x 720 debug-build screen.</summary>
public sealed class MiniPanelTests : IDisposable
{
    private sealed class Device(bool debug) : DeviceInfo
    {
        public override bool IsDebugBuild => debug;
    }

    /// <summary>
    /// Not readonly, because the environment test disposes this driver and starts another; Dispose
    /// then ends whichever one is current.
    /// </summary>
    private AdminDriver ui = Start();

    // The override is read when the mini panel starts, in the host's first frame.
    private static AdminDriver Start(EnvOverride env = EnvOverride.no_override)
    {
        ConfigService.EarlyEnvOverrideState.Value = env;
        var driver = new AdminDriver(1280, 720, new Device(true), services: [typeof(LogInterceptionService), typeof(FPSService)]);
        // The frame rates come from the framework clock, on the host's.
        TimeUtils.ResetForTests();
        TimeUtils.Init();
        driver.Step(2);
        return driver;
    }

    public void Dispose()
    {
        ui.Dispose();
        ConfigService.EarlyEnvOverrideState.Value = EnvOverride.no_override;
        TimeUtils.ResetForTests();
    }

    private MiniPanel Panel => ui.Canvas.miniPanel!;

    /// <summary>
    /// Inactive lines are included and destroyed ones filtered out, so an empty array means that no
    /// live line is left, not that the holder is hidden.
    /// </summary>
    private AdminErrorLine[] Lines => ui.Canvas.ErrorLinesHolder!.GetComponentsInChildren<AdminErrorLine>(true).Where(l => !l.IsDestroyed).ToArray();

    private string[] LineTexts => Lines.Select(l => l.Text!.Value ?? "").ToArray();

    /// <summary>
    /// Warnings reach the caption only when there are no errors: one error and two warnings give "1
    /// !" in red, the same warnings alone give "2 ?" in yellow, and neither gives black dots.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "...", 0f, 0f, 0f)]
    [InlineData(1, 2, "1 !", 1f, 0f, 0f)]
    [InlineData(0, 2, "2 ?", 1f, 0.92156863f, 0.015686275f)]
    public void Caption_CountsErrorsElseWarnings(int errors, int warnings, string caption, float r, float g, float b)
    {
        for (int i = 0; i < errors; i++) ui.Canvas.HandleError("broken", true);
        for (int i = 0; i < warnings; i++) ui.Canvas.HandleError("odd", false);
        ui.Step();
        Text text = Panel.buttonText!;
        Assert.Equal(caption, text.Value);
        Assert.Equal(new Color(r, g, b), text.Color);
        Assert.True(Panel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void HideMiniPanel_TakesTheOverlayOffAtOnce()
    {
        Assert.True(Panel.GameObject.ActiveInHierarchy);
        // No frame is stepped before the next check, so the overlay must go within the call
        // itself; the check after the step shows that a frame does not bring it back.
        ui.Admin.HideMiniPanel();
        Assert.False(Panel.GameObject.ActiveInHierarchy);
        ui.Step();
        Assert.False(Panel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TwelveEngineErrors_ShareOneLine_RemovedFiveUnscaledSecondsAfterTheLast()
    {
        for (int i = 0; i < 11; i++) Log.Error("engine trouble");
        ui.Step(50);
        Log.Error("engine trouble");
        ui.Step();
        Assert.Equal(["[12] engine trouble"], LineTexts);
        Assert.Equal((12, 12), (Lines[0].Count, ui.Admin.ErrorCount));
        Assert.Equal("12 !", Panel.buttonText!.Value);

        // A paused game does not hold the line.
        ui.Host.Time.TimeScale = 0;
        // Time runs from the last error. These frames bring it to 241 x 20 ms = 4.82 s, so the
        // line stays, although the first eleven errors are 5.82 s old by now; 15 more frames make
        // 5.12 s and remove it.
        ui.Step(240);
        Assert.Single(Lines);
        ui.Step(15);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Lines_MatchOnEightyCharactersAndTheLevel()
    {
        string head = new('a', 80);
        ui.Canvas.HandleError(head + " first", true);
        // Shares its first 80 characters with the error before, so it joins that line and replaces
        // the text; the warning with the very same text gets a line of its own.
        ui.Canvas.HandleError(head + " second", true);
        ui.Canvas.HandleError(head + " second", false);
        // An exception shows its message and the inner one's, joined by " >>> ". A null error
        // counts as empty text, so the two below share the line "[2] ".
        ui.Canvas.HandleError(new InvalidOperationException("outer", new ArgumentException("inner")), true);
        ui.Canvas.HandleError(null, false);
        ui.Canvas.HandleError(null, false);
        ui.Step();
        Assert.Equal(["[2] " + head + " second", "[1] " + head + " second", "[1] outer >>> inner", "[2] "], LineTexts);
        Assert.Equal([true, false, true, false], Lines.Select(l => l.Error));
        AdminErrorLine error = Lines[0], warning = Lines[1];
        Assert.Equal((error.ErrorColor, warning.WarnColor), (error.Background!.Color, warning.Background!.Color));
    }

    [Fact]
    public void RecordMode_HidesThePanelAtOnce_AndStopsTheFrameRates()
    {
        // Frames of 20 ms, then one of 40 ms.
        ui.Step(40);
        ui.Host.Step(0.04f);
        Text fps = Panel.fpsText!, slow = Panel.fpsTextSlow!;
        // 25 is 1 / 0.04, the rate of the slowest frame alone; 48 is a mean, which one long frame
        // pulls only a little below 50.
        Assert.Equal(("48", "25"), (fps.Value, slow.Value));

        ui.Admin.RecordModeState!.Value = true;
        Assert.False(Panel.GameObject.ActiveSelf);
        Assert.False(fps.Enabled);
        // The toast lines go with it: a clean recording, and nothing shown to players.
        Assert.False(ui.Canvas.ErrorLinesHolder!.ActiveInHierarchy);
        // The switched-off text keeps its old value, but this 100 ms frame is still measured: once
        // record mode ends, the slow rate reads 1 / 0.1 = 10.
        ui.Host.Step(0.1f);
        Assert.Equal("25", slow.Value);

        ui.Admin.RecordModeState.Value = false;
        Assert.True(Panel.GameObject.ActiveSelf && fps.Enabled);
        ui.Step();
        Assert.Equal("10", slow.Value);
    }

    [Fact]
    public void EnvironmentOverride_TurnsTheFrameRatesMagenta()
    {
        ui.Dispose();
        ui = Start(EnvOverride.stage);
        MiniPanel panel = Panel;
        Assert.Equal((MiniPanel.EnvOverrideColor, MiniPanel.EnvOverrideColor), (panel.fpsText!.Color, panel.fpsTextSlow!.Color));
    }

    [Fact]
    public void TheButton_OpensThePanel_WhoseBackgroundKeepsItFromReopeningUnderX()
    {
        Button button = Panel.GetComponentInChildren<Button>()!;
        ui.Click(button);
        Assert.True(ui.Canvas.IsMainPanelActive);
        // "X" spans the top row, over the mini panel's button.
        Rect x = ui.Find("X");
        // X comes from the mini panel's button and Y from "X", so the point lies on both. Had the
        // click reached the button too, the main panel would be open again.
        Vector2 under = new(button.GetComponent<RectTransform>()!.GetScreenRect().Center.X, x.Center.Y);
        ui.ClickAt(under);
        Assert.False(ui.Canvas.IsMainPanelActive);
    }
}
