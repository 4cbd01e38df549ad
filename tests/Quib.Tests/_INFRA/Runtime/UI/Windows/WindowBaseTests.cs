/*
 * Checks what a window does by itself: resolving, toggling, running its refresh hook and holding a
 * busy scope. The first three tests build windows with Create under the parent that GetParent
 * returns, so that no show is waiting on them. The last one goes through Show, because it needs a
 * waiting task to see whether SpawnBusy completes it.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class WindowBaseTests : IDisposable
{
    private readonly WindowWorld world = new();
    private WindowService Windows => world.Windows;

    public void Dispose() => world.Dispose();

    [Fact]
    public void ResolveBeforeAnyShow_ChangesNothingButTheFlag()
    {
        var plain = Windows.Create<PlainWindow>(Windows.GetParent(typeof(PlainWindow)));
        var number = Windows.Create<NumberWindow>(Windows.GetParent(typeof(NumberWindow)));
        plain.Resolve();
        // The value 3 is dropped because no show is waiting for it, so the later await yields 0,
        // the default of int, though the window counts as resolved.
        number.Resolve(3);
        Assert.True(plain.Resolved && number.Resolved);
        Assert.True(plain.AwaitResolve().IsCompleted);
        Assert.Equal(0, HostStepping.ResultOf(number.AwaitResolveWithResult()));
    }

    [Fact]
    public void Toggle_ShowsAndReports_RefreshingUnlessSuppressed_AndHidesOnly()
    {
        var w = Windows.Create<PlainWindow>(Windows.GetParent(typeof(PlainWindow)));
        w.Toggle(false, "test");
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Empty(world.Screens());
        // The third argument suppresses the refresh but not the activity report, which is why two
        // toggles give two "Plain" entries and one refresh.
        w.Toggle(true, "test", true);
        Assert.Equal((true, 0), (w.GameObject.ActiveSelf, w.Refreshes));
        w.Toggle(true, "test");
        Assert.Equal(1, w.Refreshes);
        Assert.Equal(["Plain", "Plain"], world.Screens());
    }

    [Fact]
    public void ReplacedRefreshHook_LogsEachSuccessfulRefresh_TheBaseHookNever()
    {
        var own = Windows.Create<OwnRefreshWindow>(Windows.GetParent(typeof(OwnRefreshWindow)));
        // PlainWindow overrides the hook too, but calls the base body, and so adds no line to the
        // log.
        var plain = Windows.Create<PlainWindow>(Windows.GetParent(typeof(PlainWindow)));
        own.Toggle(true, "a");
        own.Toggle(true, "b");
        plain.Toggle(true, "a");
        string[] lines = world.Logs.Messages(LogLevel.Info).Where(l => l.Contains("executed for Window")).ToArray();
        Assert.Equal(["OnRefreshData executed for Window 'OwnRefresh'", "OnRefreshData executed for Window 'OwnRefresh'"], lines);
        Assert.Equal(0, own.OngoingRefreshes);
    }

    [Fact]
    public void SpawnBusy_ResolvesTheShowLikeResolve_AndClosesItsScopeOnFailure()
    {
        Task<int> number = Windows.Show<NumberWindow, int, int>(1);
        var release = new TaskCompletionSource();
        // The busy name joins the automatic window name and the operation, "Number" and "flow".
        // SpawnBusy resolves without a value, so the show ends with 0 and not with its input 1.
        Windows.GetByType<NumberWindow>()!.RunBusy(() => release.Task);
        Assert.Equal("Number.flow", Windows.BusyName);
        release.SetResult();
        world.Host.RunUntil(number, 5);
        Assert.Equal(0, HostStepping.ResultOf(number));
        Assert.False(Windows.IsBusy);

        Task<bool> text = Windows.Show<TextWindow, string>("x");
        // Resolving is requested here as well, but the action fails: the exception is reported,
        // the busy scope closes and the show stays pending.
        Windows.GetByType<TextWindow>()!.RunBusy(() => Task.FromException(new InvalidOperationException("flow broke")), true);
        world.Frame();
        Assert.False(text.IsCompleted);
        Assert.False(Windows.IsBusy);
        Assert.Contains(world.Analytics.Received, b => b.Name == "ta_exception" && b.Data!.ToString()!.Contains("flow broke"));
    }
}
