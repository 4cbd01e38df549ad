/*
 * Drives the analytics service on a clock advanced by hand and compares the activity records it
 * reports with exact expected values. A test starts, pushes or pops activities, moving the clock
 * between calls, and then reads the result through Changes, which steps a frame first. Warnings
 * steps nothing itself, so it is called after Changes. The test that needs busy windows uses a
 * WindowWorld and reads the service's Received list instead.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>Activities: "player_activity" at each change, the stack, the last action and the install's lifetime counts.</summary>
public sealed class ActivityTests
{
    private static AnalyticsService.ActivityChange[] Changes(AnalyticsWorld w)
    {
        // The step must come before the read; some tests call this method for the step alone and
        // drop its result.
        w.Host.Step(0.02f);
        return w.Named("player_activity").Select(r => (AnalyticsService.ActivityChange)r.data!).ToArray();
    }

    private static string[] Warnings(AnalyticsWorld w) => w.Named("ta_warn").Select(r => ((TA.ReportData)r.data!).msg).ToArray();

    [Fact]
    public void FirstChange_ReportsTheEngineStart_FromTheProcessStartToTheFrameworkClocksStart()
    {
        using var w = new AnalyticsWorld(beforeStart: () =>
        {
            // The framework clock is started anew with an offset of 1.5 s, which is where the 1.5
            // s length of "InitEngine" below comes from.
            TimeUtils.ResetForTests();
            TimeUtils.Init(Host.Current!.Clock, 1.5f);
        });
        w.Analytics.StartOfAnalytics();

        // Single also asserts that the start of analytics reports exactly one change.
        AnalyticsService.ActivityChange first = Changes(w).Single();
        Assert.Equal(("InitEngine", 0f, 1.5f), (first.prev.type, first.prev.start_rt, first.prev.duration_rt));
        Assert.Equal(("init", "InitInfra", "init"), (first.next.context, first.next.type, first.prev.last_action));
        Assert.Equal((1, 0, 0), (first.next.lifetime_count, first.next.lifetime_start_n, w.Analytics.CurrActivityNum));
        // Nothing precedes "InitEngine", so the chain of earlier records ends there.
        Assert.Null(first.prev_prev);
        Assert.Contains(w.Records, r => r.event_name == "app_device_info");
    }

    [Fact]
    public void SameScreenTwice_CountsOneThenTwo_AndTheChangesChainTheirPreviousRecordsWithoutTheirStatistics()
    {
        using var w = new AnalyticsWorld();
        foreach (string screen in new[] { "Shop", "Lobby", "Shop" })
        {
            w.Clock.Advance(1);
            w.Analytics.StartActivity(Activity.GameScreen, 0, screen);
        }

        AnalyticsService.ActivityChange[] changes = Changes(w);
        // The count belongs to the screen's full name and not to the visit before it: Lobby in
        // between does not reset Shop, whose second visit gets 2.
        Assert.Equal([("S-Shop", 1), ("S-Lobby", 1), ("S-Shop", 2)], changes.Select(c => (c.next.full_name!, c.next.count)));
        // Each statistics block goes out once: with the change that flushed it, not again as the earlier record.
        Assert.NotNull(changes[1].prev.metrics);
        // Both sides are the first Shop visit: it is prev in the change to Lobby and prev_prev in
        // the change back to Shop. Records compare by value, so blanking the three statistics
        // blocks makes the rest comparable.
        Assert.Equal(changes[1].prev with { memory = null, perf = null, metrics = null }, changes[2].prev_prev);
        // Read back from the third change, the chain is Lobby, Shop, "InitEngine".
        Assert.Equal("InitEngine", changes[2].prev_prev_prev!.full_name);
        Assert.Equal(1f, changes[2].prev.duration_rt, 3);
        // Numbering starts at 0, so the third activity is number 2.
        Assert.Equal(2, w.Analytics.CurrActivityNum);
    }

    [Fact]
    public void FreshStart_OverStackedActivities_WritesTheStackWarning_AndEmptiesTheStack()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Analytics.PushActivity(Activity.Busy, "save");
        w.Analytics.PushActivity(Activity.Busy, "load");
        // At this point "load" is current, with Lobby and "save" stacked below it; the warning
        // lists the stack from the bottom up.
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");
        // Both pops meet an empty stack, but only this one warns: a pop that comes from a focus
        // change is let through silently, so one warning is expected below.
        w.Analytics.PopActivity();
        w.Analytics.PopActivity(fromFocus: true);

        // This warning is looked for in the log; the "ta_warn" records checked below hold only the
        // one about the pop.
        Assert.Contains("new player_activity GameScreen-Shop is interrupting a stacked activity. curr activity: Busy-load. stack: GameScreen-Lobby, Busy-save",
            w.Lines(LogLevel.Warning));
        Changes(w);
        Assert.Equal(["Trying to pop an activity when the stack is empty"], Warnings(w));
    }

    [Fact]
    public void PopOnANewSession_ReportsTheTimeWithoutFocusAsANoSessionActivityOfNoDuration()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Analytics.PushActivity(Activity.NoFocus, TAConstsBase.NoFocus);
        w.Clock.Advance(2000);
        w.Analytics.PopActivity(fromFocus: true, newSession: true);

        AnalyticsService.ActivityChange back = Changes(w)[^1];
        // The 2000 s spent without focus must not show up in either duration, as the pop opens a
        // new session.
        Assert.Equal(("NoSession", 0f, 0f), (back.prev.type, back.prev.duration_rt, back.prev.duration));
        // Lobby comes back as the same visit: pop_cnt goes to 1, while its lifetime start stays at
        // 0.
        Assert.Equal(("S-Lobby", 1, 0), (back.next.full_name, back.next.pop_cnt, back.next.lifetime_start_n));
    }

    [Theory]
    [InlineData("os-back", 1)]
    [InlineData("auto", 0)]
    [InlineData("tap", 0)]
    public void ChangeWithinATenthOfASecond_AfterASystemAction_IsADoubleActivity(string action, int warnings)
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Clock.Advance(1);
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");
        // Shop lasts 0.05 s before Lobby replaces it, under the tenth of a second; the earlier
        // change came after a full second and cannot add a warning. Only the system action
        // "os-back" makes the short visit suspicious.
        w.Clock.Advance(0.05);
        w.Analytics.Action(action);
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");

        Changes(w);
        Assert.Equal(warnings, Warnings(w).Count(m => m.StartsWith("double player_activity with a short time period", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Half a second after the tap the pause is taken as part of it and "tap" stays; a full second
    /// after, the pause counts as an action of its own.
    /// </summary>
    [Theory]
    [InlineData(0.5, "tap")]
    [InlineData(1.0, "os-pause")]
    public void PauseSoonAfterAnotherAction_IsTheSameGesture(double after, string last)
    {
        using var w = new AnalyticsWorld();
        w.Analytics.Action("tap");
        w.Clock.Advance(after);
        w.Analytics.Action(TAConstsBase.os_pause);
        Assert.Equal(last, w.Analytics.LastAction);
    }

    [Fact]
    public void ActionTakenWhileBusy_GivesWayToTheActionBeforeIt_AtTheNextChange()
    {
        using var w = new WindowWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Analytics.Action("tap-play");
        // The busy scope is closed before the check, yet "tap-wait" is still the last action: the
        // swap back to "tap-play" happens only when the next change is reported.
        using (w.Windows.Busy("load")) w.Analytics.Action("tap-wait");
        Assert.Equal("tap-wait", w.Analytics.LastAction);
        w.Analytics.StartActivity(Activity.GamePlay, 0, "Level-1");

        // Last picks the change to Level-1, since the start of Lobby put an earlier one in the
        // same list.
        var change = (AnalyticsService.ActivityChange)w.Analytics.Received.Last(b => b.Name == "player_activity").Data!;
        Assert.Equal(("tap-play", "Play-Level-1"), (change.prev.last_action, change.next.full_name));
    }

    /// <summary>
    /// The ages are sums of powers of two, so they are exact ties at the third decimal: 62.5 ms
    /// goes to 62, 312.5 to 312 and 187.5 to 188. Rounding half up would give 0.063 and 0.313 for
    /// the first two.
    /// </summary>
    [Theory]
    [InlineData(0.0625, 0.062f)]
    [InlineData(0.3125, 0.312f)]
    [InlineData(0.1875, 0.188f)]
    public void LastActionAge_IsRoundedHalfToEven(double age, float expected)
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Clock.Advance(1);
        w.Analytics.Action("tap");
        w.Clock.Advance(age);
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");
        Assert.Equal(expected, Changes(w)[^1].prev.last_action_age);
    }

    [Fact]
    public void LifetimeCountsAndDurations_CarryOverToTheNextRun()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Clock.Advance(2);
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");
        w.Restart();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        w.Clock.Advance(3);
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");

        AnalyticsService.ActivityChange[] changes = Changes(w);
        // Indexes count from the restart, so changes[0] is the second run's Lobby: first visit of
        // this run (count 1), second of the install (lifetime_count 2), with 1 carried in as
        // lifetime_start_n.
        Assert.Equal((2, 1, 1), (changes[0].next.lifetime_count, changes[0].next.lifetime_start_n, changes[0].next.count));
        // Lobby's 2 s from the first run plus 3 s from the second.
        Assert.Equal(5f, changes[1].prev.lifetime_duration_rt, 3);
        // Activity numbers go on across the restart: 0 and 1 in the first run, 2 and 3 in the
        // second.
        Assert.Equal(3, w.Analytics.CurrActivityNum);
    }
}
