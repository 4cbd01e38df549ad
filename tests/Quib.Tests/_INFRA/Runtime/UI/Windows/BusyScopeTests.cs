/*
 * Checks the busy scopes of WindowService: each Busy call puts an entry on busyStack and returns a
 * disposable that removes it, while all open scopes share one BusyWindow. Opening and closing also
 * send analytics events with depth and duration, which the tests read back through WindowWorld.
 * Time passes only as far as a test calls Wait, so durations can be compared with exact numbers.
 * Further classes cover an opening that fails and the effect of a scope on the last recorded
 * action.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class BusyScopeTests : IDisposable
{
    private readonly WindowWorld world = new();
    private WindowService Windows => world.Windows;

    public void Dispose() => world.Dispose();

    [Fact]
    public void NestedScopes_ShareOneBusyWindow_NameTheOldestFirst_AndOnlyTheOutermostCounts()
    {
        IDisposable a = Windows.Busy("A")!;
        BusyWindow window = Windows.GetByType<BusyWindow>(true)!;
        world.Wait(1f);
        IDisposable b = Windows.Busy("B")!;
        Assert.Same(window, Windows.GetByType<BusyWindow>(true));
        Assert.Equal("A -> B", window.source);
        // The two names differ on purpose: the window service reports the oldest open scope,
        // analytics the one opened last.
        Assert.Equal("A", Windows.BusyName);
        Assert.Equal("B", world.Analytics.BusyName);
        world.Wait(2f);

        b.Dispose();
        // The inner close unmarks the player although A stays open.
        Assert.Null(world.Analytics.BusyName);
        Assert.True(Windows.IsBusyOrTransitionOpen);
        Assert.Equal("A", window.source);
        world.Wait(1f);
        a.Dispose();

        // Depth is the number of scopes already open beneath the new one: 0 for A, 1 for B. Each
        // close repeats the depth of its own opening.
        Assert.Equal([0, 1], world.Events("player_busy_open").Select(e => (int)e["depth"]!));
        Assert.Equal([("B", 1), ("A", 0)], world.Events("player_busy_close").Select(e => ((string)e["name"]!, (int)e["depth"]!)));
        // A is open for 1 + 2 + 1 = 4 seconds and B for 2 of them. Adding both would give 6, so
        // the inner scope must not count again.
        Assert.Equal(4f, world.Analytics.CumulativeBusyDuration, 2);
        Assert.True(window.IsClosing);
        Assert.False(Windows.IsBusy);
        Assert.Null(Windows.BusyName);
    }

    /// <summary>
    /// The declared internal work is taken off the gross time: 10 - 3 = 7. Null (nothing declared),
    /// zero and a negative value leave the full 10.
    /// </summary>
    [Theory]
    [InlineData(null, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(3f, 7f)]
    public void Duration_TakesOffTheDeclaredInternalWork(float? internalDuration, float expected)
    {
        using (Windows.Busy("load"))
        {
            world.Wait(10f, 0.1f);
            // Has to happen inside the using block, because the close event with the final
            // duration is sent when the scope is disposed.
            if (internalDuration is { } d) Windows.SetBusyInternalDuration(d);
        }
        var close = world.Events("player_busy_close").Single();
        Assert.Equal(expected, (float)close["duration"]!, 2);
        Assert.Equal(10f, (float)close["gross_duration"]!, 2);
    }

    [Fact]
    public void OutOfOrderAndDoubleDispose_RemoveEachScopesOwnEntryOnce()
    {
        IDisposable a = Windows.Busy("A")!;
        IDisposable b = Windows.Busy("B")!;
        IDisposable c = Windows.Busy("C")!;
        b.Dispose();
        // The second dispose must do nothing. If it simply removed the top entry, C would vanish
        // while its owner still holds it.
        b.Dispose();
        Assert.Equal(["A", "C"], Windows.busyStack.Select(s => s.BusyName));
        Assert.Equal("A -> C", Windows.GetByType<BusyWindow>(true)!.source);
        a.Dispose();
        // With A gone, C is the oldest scope left and gives the name.
        Assert.Equal("C", Windows.BusyName);
        c.Dispose();
        Assert.Empty(Windows.busyStack);
        Assert.Null(Windows.GetByType<BusyWindow>(true));
        // Four dispose calls, but only three close events: the repeated one on B sends none.
        Assert.Equal(3, world.Events("player_busy_close").Length);
    }

    [Fact]
    public void NoShow_OpensNothing_AndAWarningWithoutScope()
    {
        // With false no scope is made and null is returned, which a using statement accepts.
        Assert.Null(Windows.Busy("quiet", false));
        Windows.SetBusyInternalDuration(1f);
        Assert.False(Windows.IsBusy);
        // Declaring internal work with no scope open does not throw; it is sent as a ta_warn
        // beacon.
        Assert.Contains(world.Analytics.Received, b => b.Name == "ta_warn" && b.Data!.ToString()!.Contains("trying to SetBusyInternalDuration when busyStack is empty"));
    }

    [Fact]
    public void BackgroundTap_IsAClickNamedAfterTheOldestScope()
    {
        using (Windows.Busy("outer"))
        using (Windows.Busy("inner"))
            Windows.GetByType<BusyWindow>(true)!.bgButton!.Click();
        // Both scopes share the window, so one tap gives one event, and its target is the outer
        // scope.
        var tap = world.Events("player_interaction").Single();
        Assert.Equal(("busy", "busy_tap", "outer"), ((string)tap["area"]!, (string)tap["intent"]!, (string)tap["target_name"]!));
    }

    [Fact]
    public void WindowBusy_IsNamedAfterTheWindowAndTheOperation()
    {
        Windows.StartShow<TextWindow, string>("x");
        var window = Windows.GetByType<TextWindow>()!;
        // The name is the window's name, a dot and the operation; a null operation leaves the dot
        // at the end. Each scope closes before the next opens, otherwise BusyName would keep
        // showing the first.
        using (window.OpenBusy(null)) Assert.Equal("Text.", Windows.BusyName);
        using (window.OpenBusy("save")) Assert.Equal("Text.save", Windows.BusyName);
    }
}

public sealed class FailedBusyOpeningTests : IDisposable
{
    // Without the window root there is no holder for the busy window.
    private readonly WindowWorld world = new(withRoot: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void FailedOpening_LeavesNoMark_NoPushedActivity_AndNoScope()
    {
        // With this switch on, a busy scope also pushes an activity, which gives the failed
        // opening something more to undo.
        AnalyticsService.BusyIsActivity = true;
        TA.StartActivity(Activity.GameScreen, "Lobby");

        // The exception reaches the caller, so no disposable exists that could clean up later.
        // Stack entry, analytics name and activity must therefore be back as they were when Busy
        // throws.
        Assert.Throws<InvalidOperationException>(() => world.Windows.Busy("load"));

        Assert.False(world.Windows.IsBusy);
        Assert.Null(world.Analytics.BusyName);
        Assert.Equal("S-Lobby", world.Analytics.CurrActivityTypeAndName);
        Assert.Empty(world.Events("player_busy_open"));
    }
}

public sealed class BusyActionTests : IDisposable
{
    private readonly WindowWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The event for the new activity carries the last action of the previous one. Without a scope
    /// that is the latest action, "pick"; with a scope open meanwhile, "pick" is passed over and
    /// "menu-open" from before it stands.
    /// </summary>
    [Theory]
    [InlineData(false, "pick")]
    [InlineData(true, "menu-open")]
    public void ActionsDuringABusyScope_LeaveTheActionBeforeBusyForTheNextActivity(bool busyMeanwhile, string expected)
    {
        TA.StartActivity(Activity.GameScreen, "Lobby");
        world.Wait(0.5f);
        TA.Action("menu-open");
        world.Wait(0.5f);
        IDisposable? busy = busyMeanwhile ? world.Windows.Busy("load") : null;
        TA.Action("pick");
        busy?.Dispose();
        TA.StartActivity(Activity.GameScreen, "Shop");
        // The last player_activity event is the one for Shop, so its "prev" part describes Lobby.
        Assert.Equal(expected, (string)world.Events("player_activity")[^1]["prev"]!["last_action"]!);
    }
}
