/*
 * Follows sessions through focus changes, pausing and restarts by moving a test clock and host and
 * then reading the recorded events. A test advances the clock first and changes the focus
 * afterwards, because durations are measured between those changes. Host.Step(0f) then runs a
 * frame without adding time, so the expected numbers stay exact. Started puts the player in a
 * known activity, and Data and LastActivity turn the records into JSON for the checks.
 */
using Engine.Platform;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class SessionTests
{
    private sealed class PhoneDevice : FixedDevice
    {
        public override RuntimePlatform Platform => RuntimePlatform.Phone;
    }

    // Events of the start wait in the early queue until the first event after it; the player is in the lobby.
    private static AnalyticsWorld Started(AnalyticsWorld w)
    {
        TA.SystemEvent("started");
        // This is the activity a focus gain has to return to, hence the expected "GameScreen" and
        // "Lobby" further down.
        TA.StartActivity(Activity.GameScreen, "Lobby");
        return w;
    }

    /// <summary>
    /// Looked up on each use, because Restart replaces the services and a stored reference would
    /// belong to the old run.
    /// </summary>
    private static SessionService Sessions => TServices.Get<SessionService>();

    private static JObject Data(BeaconIndividuals record) => JObject.FromObject(record.data!);

    /// <summary>
    /// Treats a missing property like an explicit null, so the checks hold whether or not nulls are
    /// written out.
    /// </summary>
    private static bool IsNull(JToken? token) => token is null || token.Type == JTokenType.Null;

    // The latest activity change: the activity started and the action that ended the one before.
    private static (string? Type, string? Name, string? Action) LastActivity(AnalyticsWorld w)
    {
        // Takes the last record, so it throws if no activity change was sent. The action sits
        // under "prev" because it belongs to the activity that ended.
        JObject data = Data(w.Named("player_activity")[^1]);
        return ((string?)data["next"]!["type"], (string?)data["next"]!["name"], (string?)data["prev"]!["last_action"]);
    }

    /// <summary>
    /// The caller passes the record count taken earlier as skip, which leaves only the app events
    /// sent since then, in order.
    /// </summary>
    private static string[] AppEvents(AnalyticsWorld w, int skip) =>
        w.Records.Skip(skip).Select(r => r.event_name!).Where(n => n.StartsWith("app_", StringComparison.Ordinal)).ToArray();

    // The clock is advanced in whole seconds (and tenths) so that the run's float times are exact around the limit.
    [Theory]
    [InlineData(1800.0, false)]
    [InlineData(1800.1, true)]
    public void AFocusGain_StartsANewSession_OnlyAfterMoreThan1800SecondsWithoutFocus(double gap, bool newSession)
    {
        using var w = Started(new AnalyticsWorld());
        string first = Sessions.CurrSessionID!;
        // These 10 s are the focused part of the first session and come back below as
        // prev_session_duration.
        w.Clock.Advance(10);
        w.Host.SetFocus(false);
        w.Clock.Advance(gap);
        w.Host.SetFocus(true);
        w.Host.Step(0f);

        // The limit itself is not enough: 1800.0 s keeps the session and 1800.1 s starts another.
        Assert.Equal(newSession, Sessions.CurrSessionID != first);
        // Sessions are numbered from 0, so the second one has number 1. The focus number is 1 in
        // both cases, whether or not a session began.
        Assert.Equal(newSession ? 1 : 0, Sessions.CurrSessionNumber);
        Assert.Equal(1, Sessions.CurrFocusNum);
        BeaconIndividuals[] starts = w.Named("app_session_start");
        Assert.Equal(newSession ? 2 : 1, starts.Length);
        Assert.Equal((float)gap, (float)Data(w.Named("app_gain_focus")[^1])["no_focus_duration"]!, 0.001f);
        // What follows concerns the second session start, which exists only in the longer case.
        if (!newSession) return;
        var data = Data(starts[1]);
        Assert.Equal(1800.1f, (float)data["no_session_duration"]!, 0.001f);
        // The previous session lasts until the focus was lost, so the 1800.1 s without focus are
        // not part of it.
        Assert.Equal(10f, (float)data["prev_session_duration"]!);
        Assert.Equal(1, data["session_in_run"]);
        // The new id must be set before the start event is made, or the event would be filed under
        // the old session.
        Assert.Equal(Sessions.CurrSessionID, starts[1].session_id);
    }

    [Fact]
    public void FocusLossAndGain_SendTheirEvents_AndMoveTheNoFocusActivity()
    {
        using var w = Started(new AnalyticsWorld());
        w.Host.Step(0f);
        w.Clock.Advance(12);
        w.Host.SetFocus(false);
        w.Host.Step(0f);
        var lost = Data(Assert.Single(w.Named("app_lose_focus")));
        Assert.Equal(12f, (float)lost["focus_duration"]!);
        // Equal to focus_duration because this is the run's first focus period; there is nothing
        // earlier to add.
        Assert.Equal(12f, (float)lost["cumulative_focus_duration"]!);
        Assert.Equal(("NoFocus", null, "os-lose_focus"), LastActivity(w));
        // Losing the focus already counts as leaving properly, so a run killed from here on is not
        // reported as dirty. The gain below sets the flag again.
        Assert.False(Sessions.DirtyState!.Value);

        w.Clock.Advance(5);
        w.Host.SetFocus(true);
        w.Host.Step(0f);
        Assert.Equal(5f, (float)Data(w.Named("app_gain_focus")[^1])["no_focus_duration"]!);
        Assert.Equal(("GameScreen", "Lobby", "os-gain_focus"), LastActivity(w));
        Assert.True(Sessions.DirtyState!.Value);
    }

    [Fact]
    public void MinimisingAndRestoringTheWindow_PauseAndResume_InAPhonesOrder()
    {
        using var w = Started(new AnalyticsWorld());
        // A first focus period ended already (the run's first resume comes before any later focus and names none).
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.Step(0f);
        int before = w.Records.Count;
        w.Clock.Advance(3);
        w.Host.SetWindowState(focused: false, minimised: true);
        // The same state a second time must change nothing; a repeated pause would show up in the
        // list below.
        w.Host.SetWindowState(focused: false, minimised: true);
        w.Host.Step(0f);
        Assert.Equal(["app_lose_focus", "app_pause"], AppEvents(w, before));
        Assert.False(Sessions.DirtyState!.Value);

        // A new starting point, so that the next list holds only what restoring the window sends.
        before = w.Records.Count;
        w.Clock.Advance(3);
        w.Host.SetWindowState(focused: true, minimised: false);
        w.Host.Step(0f);
        // Resumed before the focus came back: the resume ends the time without focus and the gain adds no action.
        Assert.Equal(["app_resume", "app_gain_focus"], AppEvents(w, before));
        Assert.Equal(("GameScreen", "Lobby", "os-resume"), LastActivity(w));
        Assert.Single(w.Named("app_pause"));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "load_level")]
    public void AFocusLoss_NamesTheNoFocusActivityAfterTheOldestOpenBusyOperation(bool busy, string? name)
    {
        using var w = new WindowWorld();
        using IDisposable? outer = w.Windows.Busy("load_level", show: busy);
        using IDisposable? inner = w.Windows.Busy("fetch_config", show: busy);
        w.Host.SetFocus(false);

        // Both operations are still open at this point, as they are released only at the end of
        // the test. The name is therefore "load_level", opened first, and not the later
        // "fetch_config".
        JToken next = w.Events("player_activity")[^1]["next"]!;
        Assert.Equal(("NoFocus", name), ((string?)next["type"], (string?)next["name"]));
    }

    // A run that ends without its leaving-app actions (killed) leaves the flag set; only a phone reports it.
    [Theory]
    [InlineData(RuntimePlatform.Phone, false, true)]
    [InlineData(RuntimePlatform.Phone, true, false)]
    [InlineData(RuntimePlatform.Desktop, false, false)]
    public void TheNextRunsFirstSession_IsDirty_OnlyOnAPhoneAfterARunEndedWithoutLeaving(RuntimePlatform platform, bool left, bool dirty)
    {
        using var w = Started(new AnalyticsWorld(device: platform == RuntimePlatform.Phone ? new PhoneDevice() : new FixedDevice()));
        // No run came before this one, so there is nothing that could have been left dirty.
        Assert.False((bool)Data(Assert.Single(w.Named("app_session_start")))["is_dirty"]!);
        // Clears the flag before the run ends, which makes even the phone's next start clean.
        if (left) w.Host.SetFocus(false);
        w.Restart();
        // Needed again after the restart, since the new run's start events also wait for a first
        // event.
        TA.SystemEvent("started");

        BeaconIndividuals start = Assert.Single(w.Named("app_session_start"));
        Assert.Equal(dirty, (bool)Data(start)["is_dirty"]!);
        Assert.Equal(dirty ? "warn" : "info", start.event_level);
        // The session number goes on across runs, 0 in the first and 1 here, while session_in_run
        // starts again from 0.
        Assert.Equal(1, Sessions.CurrSessionNumber);
    }

    [Fact]
    public void TheRunsFirstSession_MeasuresTheTimeFromTheLastRun_NotFromItsOwnStart()
    {
        using var w = Started(new AnalyticsWorld());
        Assert.True(IsNull(Data(Assert.Single(w.Named("app_session_start")))["time_from_last_session_sec"]));
        w.Restart(gap: TimeSpan.FromHours(1));
        TA.SystemEvent("started");

        var data = Data(Assert.Single(w.Named("app_session_start")));
        // One hour is 3600 s; the extra second leaves room for time that passes around the
        // restart. A time measured from the run's own start would be near zero.
        Assert.InRange((double)data["time_from_last_session_sec"]!, 3600.0, 3601.0);
        // The pause between runs is reported only as the time from the last session, since this
        // field covers a gap within one run.
        Assert.True(IsNull(data["no_session_duration"]));
        Assert.Equal(0, data["session_in_run"]);
    }
}
