/*
 * Checks how the stack of transitions kept by WindowUtils drives the loading overlay that covers
 * the screen. xUnit builds a new instance, and so a new WindowWorld, for each test. A test opens
 * and hides transitions through WindowUtils, steps frames so that the fades progress, then
 * compares the overlay found through Windows with the busy name, durations and player_busy events
 * seen by Analytics. Opening pushes a name and hiding takes the newest off, so the overlay fades
 * out when the last name goes.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class TransitionTests : IDisposable
{
    private readonly WindowWorld world = new();
    private WindowService Windows => world.Windows;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up again at each use, so it turns null once the overlay has closed, while a local
    /// taken earlier still refers to the closed window.
    /// </summary>
    private LoadingOverlayWindow? Overlay => Windows.GetByType<LoadingOverlayWindow>(true);

    [Fact]
    public void NestedTransitions_NameNewestFirst_ReMarkTheOlder_AndFadeOnce()
    {
        Assert.Equal("unknown", WindowUtils.TransitionSource);
        Task a = WindowUtils.ShowTransition("A");
        LoadingOverlayWindow overlay = Overlay!;
        world.Wait(0.2f);
        // Half-way through the 0.4 s sine ease-in: 1 - cos(pi / 4).
        Assert.Equal(1f - MathF.Cos(MathF.PI / 4f), overlay.whiteOverlay!.Alpha, 2);
        Assert.False(overlay.loadingImage!.ActiveSelf);
        world.Wait(0.3f);
        Assert.True(a.IsCompleted);
        Assert.True(overlay.loadingImage.ActiveSelf);

        // The overlay is already opaque, so the second show completes without a frame. It adds "B"
        // to the stack and the event name, but the overlay keeps the source "A" it was opened
        // with.
        Assert.True(WindowUtils.ShowTransition("B").IsCompleted);
        Assert.Same(overlay, Overlay);
        Assert.Equal("A", overlay.source);
        Assert.Equal(["A", "B -> A"], world.Events("player_busy_open").Select(e => (string)e["name"]!));
        Assert.Equal("B", world.Analytics.BusyName);
        Assert.True(Windows.IsBusyOrTransitionOpen);
        world.Wait(1f);

        // Hiding with "A" still below only takes "B" off, which needs no fade and is complete at
        // once. The next hide empties the stack: the busy name clears immediately, and its task
        // waits for the fade.
        Assert.True(WindowUtils.HideTransition().IsCompleted);
        Assert.Equal("A", world.Analytics.BusyName);
        Task last = WindowUtils.HideTransition();
        Assert.Null(world.Analytics.BusyName);
        Assert.False(overlay.loadingImage.ActiveSelf);
        world.Wait(0.3f);
        Assert.True(last.IsCompleted);
        Assert.True(overlay.IsClosing);
        Assert.Null(Overlay);
        Assert.Equal([("B", 1), ("A", 0)], world.Events("player_busy_close").Select(e => ((string)e["name"]!, (int)e["depth"]!)));
        // The waits before the last hide add up to 0.2 + 0.3 + 1 = 1.5 s. The 0.3 s fade-out comes
        // after the name is cleared and is not counted.
        Assert.Equal(1.5f, world.Analytics.CumulativeBusyDuration, 1);
        Assert.Equal(1.5f, (float)world.Events("player_busy_close")[1]["duration"]!, 1);
        Assert.False(Windows.IsBusyOrTransitionOpen);
    }

    [Fact]
    public void TransitionOpenedDuringTheFadeOut_TakesTheOverlayBack()
    {
        WindowUtils.StartShowTransitionImmediate("first");
        LoadingOverlayWindow overlay = Overlay!;
        Assert.Equal(1f, overlay.whiteOverlay!.Alpha);
        world.Frame();
        Assert.True(overlay.loadingImage!.ActiveSelf);

        Task hide = WindowUtils.HideTransition();
        // Stops part of the way through the fade-out, so the second transition meets an overlay
        // that is still on screen. Both tasks must finish, and the fade-out must not close the
        // overlay afterwards.
        world.Wait(0.1f);
        Task again = WindowUtils.ShowTransition("second");
        world.Wait(0.6f);

        Assert.True(hide.IsCompleted && again.IsCompleted);
        Assert.Same(overlay, Overlay);
        Assert.False(overlay.IsClosing);
        Assert.Equal(1f, overlay.whiteOverlay.Alpha, 3);
        Assert.True(overlay.loadingImage.ActiveSelf);

        WindowUtils.StartHideTransition();
        world.Wait(0.3f);
        Assert.Null(Overlay);
    }

    [Fact]
    public void HideWithoutTransitions_DoesNothing_OrFadesAStrayOverlayWithAWarning()
    {
        Assert.True(WindowUtils.HideTransition().IsCompleted);
        Assert.Empty(world.Events("player_busy_close"));

        // Opening the overlay directly puts no name on the stack, which gives the stray case:
        // hiding still fades it out, but sends a warning.
        Windows.ShowAndGet<LoadingOverlayWindow>();
        Task hide = WindowUtils.HideTransition();
        world.Wait(0.3f);
        Assert.True(hide.IsCompleted);
        Assert.Null(Overlay);
        Assert.Contains(world.Analytics.Received, b => b.Name == "ta_warn"
            && b.Data!.ToString()!.Contains("trying to Hide a busy_transition window while the stack is empty and transition window is open"));
    }

    [Fact]
    public void Fades_RunOnUnscaledTime_AndScopesCarryTheirSource()
    {
        // With the time scale at zero, a fade on game time would stand still and the alpha would
        // not reach 1.
        world.Host.Time.TimeScale = 0f;
        using (WindowUtils.ScreenTransition())
        {
            // The scope is opened without a name, and the source becomes ".ctor", the runtime's
            // name for a constructor, not the name of this test.
            Assert.Equal(".ctor", WindowUtils.TransitionSource);
            world.Wait(0.5f);
            Assert.Equal(1f, Overlay!.whiteOverlay!.Alpha, 3);
        }
        world.Wait(0.3f);
        Assert.Null(Overlay);
    }

    [Fact]
    public void AnInactiveOverlay_IsNotReused_ANewTransitionMakesAnotherOne()
    {
        WindowUtils.StartShowTransitionImmediate("first");
        LoadingOverlayWindow first = Overlay!;
        first.GameObject.SetActive(false);
        WindowUtils.StartShowTransitionImmediate("second");
        Assert.Equal(2, Windows.transitionWindows.Count);
        // Overlays are held in transitionWindows, apart from ActiveWindows. The first name is
        // still on the stack, hence "second -> first" as the source of the new overlay.
        Assert.Empty(Windows.ActiveWindows);
        Assert.NotSame(first, Windows.transitionWindows[1]);
        Assert.Equal("second -> first", ((LoadingOverlayWindow)Windows.transitionWindows[1]).source);
    }
}
