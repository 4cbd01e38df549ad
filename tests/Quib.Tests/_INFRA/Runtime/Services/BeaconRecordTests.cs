/*
 * Checks what a single beacon record contains. Raw beacons go to PopulateBeaconFromAnyThread,
 * which fills in the identity, session, experiment and meta fields and takes the next event
 * number; other tests raise events through TA and read the finished records. Event numbers come
 * from the stored counter behind GetRecordNumAndAdvance, so the order of calls in a test decides
 * the numbers it expects. Restart begins another run over the same stored values, after which the
 * services are fetched again.
 */
using System.Globalization;
using Com.Tarvox.Client.RemoteConfig;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class BeaconRecordTests
{
    // Random ids are replaced by their names; everything else is fixed by the manual clock and the fixed device.
    private const string Golden = """
        {
          "app_id": "quib",
          "app_ver": "1.0.0",
          "infra_ver": "1.0.14",
          "event_source": "game",
          "env": "ns-dev",
          "event_name": "level_won",
          "event_level": "warn",
          "event_type": "SystemEvent",
          "user_id": null,
          "install_id": "<install_id>",
          "run_id": "<run_id>",
          "session_id": "<session_id>",
          "focus_id": "<focus_id>",
          "event_id": "<event_id>",
          "activity_id": null,
          "context_id": null,
          "data": {
            "level": "L1",
            "coins": 3
          },
          "experiments": {
            "color_test": "red",
            "_types": {
              "color_test": "AB"
            }
          },
          "client_ms": 1767225601500,
          "local_time": "07:00:01",
          "local_date": "2026-01-01",
          "install_ts_ms": 1767225600000,
          "run_ts_ms": 1767225600000,
          "session_ts_ms": 1767225600000,
          "focus_ts_ms": 1767225600000,
          "activity_ts_ms": 0,
          "install_ver": "1.0.0",
          "install_age": 1.5,
          "run_age": 1.5,
          "session_age": 1.5,
          "focus_age": 1.5,
          "activity_age": 1.5,
          "context_age": 1.5,
          "install_age_local_days": 0,
          "run_num": 0,
          "session_num": 0,
          "focus_num": 0,
          "activity_num": 0,
          "event_num": 0,
          "total_screen_time": 1.5,
          "total_session_time": 1.5,
          "activity_type": null,
          "context_type": null,
          "platform": "Desktop",
          "os_name": "Other",
          "device_type": "Desktop",
          "country": null,
          "failed_transmits": 0,
          "transmit_num": 0,
          "main_thread": true,
          "meta": {
            "frame": 0
          },
          "timezone_offset_min": 420
        }
        """;

    [Fact]
    public void ARecord_UnderACultureWithItsOwnCalendar_IsWrittenWithEveryKeyInOrder_NullsIncluded_AndNoPriority()
    {
        // Saved first and restored in the finally block, so that a failed assertion does not leave
        // the Thai culture to later tests on this thread.
        CultureInfo culture = CultureInfo.CurrentCulture, ui = CultureInfo.CurrentUICulture;
        try
        {
            using var w = new AnalyticsWorld();
            // The default calendar of th-TH is Buddhist and calls 2026 the year 2569, so a date
            // formatted by the current culture would not match "2026-01-01".
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("th-TH");
            w.Analytics.CurrExperiments = new ExperimentsDescriptor
            {
                ExperimentValues = new() { ["color_test"] = "red" },
                ExperimentTypes = new() { ["color_test"] = "AB" },
            };
            // Accounts for every 1.5 in the expected ages, and for client_ms: 1767225600000 + 1500
            // = 1767225601500.
            w.Clock.Advance(1.5);
            BeaconToPrep raw = w.Raw("level_won", EventLevel.Warn, new { level = "L1", coins = 3 });
            raw.ClientNow = new DateTime(2026, 1, 1, 7, 0, 1, DateTimeKind.Local);
            // Set to show both halves of the rule: the priority stays on the record, as asserted
            // at the end, but does not appear in the JSON.
            raw.Priority = EventPriority.Urgent;

            BeaconIndividuals record = w.Analytics.PopulateBeaconFromAnyThread(raw, false);

            JObject json = JObject.Parse(BeaconService.SerializeData(record, true));
            foreach (string id in new[] { "install_id", "run_id", "session_id", "focus_id", "event_id" })
            {
                // Checks the shape of the random id before its name replaces it. Assigning to an
                // existing key keeps its place, so the comparison below still covers key order.
                Assert.Matches("^[A-Za-z0-9_-]{22,}$", (string)json[id]!);
                json[id] = "<" + id + ">";
            }
            // Comparing the whole text catches a missing null, an extra key or a changed order;
            // line endings are unified because they can differ between the source and the
            // platform.
            Assert.Equal(Golden.ReplaceLineEndings("\n"), json.ToString().ReplaceLineEndings("\n"));
            Assert.Equal(EventPriority.Urgent, record.Priority);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = ui;
        }
    }

    [Fact]
    public void TenThousandRecords_PreparedOnTwoThreads_TakeDistinctConsecutiveEventNumbers()
    {
        using var w = new AnalyticsWorld();
        var nums = new int[2][];
        Thread[] threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            // One raw beacon serves all 5000 calls of its thread, since the number is taken while
            // the record is filled in, not when the raw beacon is made.
            BeaconToPrep raw = w.Raw("many");
            // Each thread writes only its own slot and is joined before the slots are read, so the
            // array needs no lock.
            nums[t] = Enumerable.Range(0, 5000).Select(_ => w.Analytics.PopulateBeaconFromAnyThread(raw, false).event_num).ToArray();
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();

        // Sorted, both threads' numbers must be exactly 0 to 9999, which rules out gaps as well as
        // repeats. The next line shows that the shared counter then stands at 10000.
        Assert.Equal(Enumerable.Range(0, 10000), nums.SelectMany(n => n).Order());
        Assert.Equal(10000, TServices.Get<InfraLogicService>().GetRecordNumAndAdvance());
    }

    [Fact]
    public void TheRemoteConfigurationRecord_TakesNoEventNumber_AndLeavesTheTotalsAlone()
    {
        using var w = new AnalyticsWorld();
        SessionService session = TServices.Get<SessionService>();
        DateTime touched = session.LastTouchState!.Value;
        w.Clock.Advance(2);

        // Prepared first on purpose: had this record taken a number, the next one would get 1
        // instead of 0.
        BeaconIndividuals trc = w.Analytics.PopulateBeaconFromAnyThread(w.Raw("trc_data"), true);
        BeaconIndividuals next = w.Analytics.PopulateBeaconFromAnyThread(w.Raw("next"), false);

        Assert.Equal((-1, -1f, -1f), (trc.event_num, trc.total_screen_time, trc.total_session_time));
        Assert.Equal(0, next.event_num);
        Assert.Equal(touched.AddSeconds(2), session.LastTouchState.Value);
        // The two seconds are credited to the normal record. Had the one before it moved the last
        // touch without adding them, this total would be 0.
        Assert.Equal(2f, next.total_screen_time);
        Assert.Equal(trc.run_age, next.run_age);
    }

    [Fact]
    public void AnEventRaisedOffTheMainThread_IsMarkedSo_AndHasNoFrame()
    {
        using var w = new AnalyticsWorld();
        w.Host.Step(0.02f);
        FrameworkTestScope.OnWorker(() => TA.SystemEvent("from_worker"));
        w.Host.Step(0.02f);

        BeaconIndividuals record = Assert.Single(w.Named("from_worker"));
        Assert.False(record.main_thread);
        // Other entries (the queue use that the referrer's event raised) may come along.
        Assert.Equal((false, null), (record.meta!["main_thread"], record.meta["frame"]));
    }

    /// <summary>
    /// The two methods answer differently, so the expected "jump|dash" can only come from the full
    /// list, not from the single ongoing tutorial.
    /// </summary>
    private sealed class TwoTutorials : ServiceBase, ITutorialsService
    {
        public string? GetOngoingFtue() => "jump";

        public IEnumerable<string>? GetAllOngoingFtues() => ["jump", "dash"];
    }

    [Fact]
    public void Meta_NamesTheTutorialsInProgress_AndAMissingConnection_BeforeTheFrame()
    {
        using var w = new AnalyticsWorld();
        ServicesScene.Create(null, typeof(TwoTutorials));
        BeaconToPrep raw = w.Raw("offline");
        raw.Connected = false;

        Dictionary<string, object?> meta = w.Analytics.PopulateBeaconFromAnyThread(raw, false).meta;

        Assert.Equal(new Dictionary<string, object?> { ["tutorial"] = "jump|dash", ["connected"] = false, ["frame"] = 0 }, meta);
        // Dictionary equality ignores order, so the order of the keys is checked separately.
        // "main_thread" is absent, unlike in a record raised on a worker.
        Assert.Equal(["tutorial", "connected", "frame"], meta.Keys);
    }

    /// <summary>
    /// Pins the fallbacks used when a service is missing: null for the install id and version,
    /// empty text for the run, session and focus ids, and -1 for the times, ages, counts and
    /// numbers listed.
    /// </summary>
    [Fact]
    public void WithoutIdentityOrSessionServices_NoFieldFails()
    {
        using var w = new AnalyticsWorld(identity: false, session: false);

        BeaconIndividuals r = w.Analytics.PopulateBeaconFromAnyThread(w.Raw("early"), false);

        Assert.Equal((null, null, "", "", ""), (r.install_id, r.install_ver, r.run_id, r.session_id, r.focus_id));
        Assert.Equal([-1L, -1L, -1L], new[] { r.install_ts_ms, r.session_ts_ms, r.focus_ts_ms });
        Assert.Equal([-1, -1, -1, -1, -1], new[] { r.install_age_local_days, r.run_num, r.event_num, r.session_num, r.focus_num });
        Assert.Equal([-1f, -1f, -1f, -1f, -1f, -1f, -1f],
            new[] { r.install_age, r.session_age, r.focus_age, r.activity_age, r.context_age, r.total_screen_time, r.total_session_time });
    }

    [Fact]
    public void WithoutASessionService_EventsRaisedBeforeAndAfterTheStart_GoOutInOrder()
    {
        // The first event is raised before the services exist and must be kept until they do. The
        // start itself raises "app_ab_tests", which is why that takes number 1 and "after" takes
        // 2.
        using var w = new AnalyticsWorld(session: false, beforeStart: () => TA.SystemEvent("before_the_services"));
        TA.SystemEvent("after");

        Assert.Equal(["before_the_services", "app_ab_tests", "after"], w.Records.Select(r => r.event_name));
        Assert.Equal([0, 1, 2], w.Records.Select(r => r.event_num));
        Assert.All(w.Records, r => Assert.Equal(("", -1), (r.session_id, r.session_num)));
    }

    [Fact]
    public void InstallIdentity_IsMadeOnce_AndRunsAreNumbered()
    {
        using var w = new AnalyticsWorld();
        InfraLogicService first = TServices.Get<InfraLogicService>();
        string id = first.InstallIdState!.Value!;
        string run = first.CurrRunId!;
        Assert.Matches("^anon_[a-z0-9_-]{22}$", id);
        Assert.Equal(0, first.CurrentRunNumber);
        // An ignored call returns -1 and leaves the counter alone, so the next call still gets 0.
        Assert.Equal(-1, first.GetRecordNumAndAdvance(ignore: true));
        Assert.Equal(0, first.GetRecordNumAndAdvance());

        w.Restart();
        InfraLogicService second = TServices.Get<InfraLogicService>();
        Assert.Equal(id, second.InstallIdState!.Value);
        Assert.Equal(1, second.CurrentRunNumber);
        Assert.NotEqual(run, second.CurrRunId);
        // The counter is stored: one number was used in the first run, so this run goes on with 1.
        Assert.Equal(1, second.GetRecordNumAndAdvance());
        Assert.Equal(1767225600000, second.FirstRunUnixTimeMsState!.Value);
    }

    [Fact]
    public void StoredCounters_AtTheMaximum_StayThere_ThroughTheNextRuns()
    {
        string[] counters = ["game.runs_seen", "game.sessions_seen", "game.FocusService.focus_num_seen", "game.records_sent", "game.transmits_sent"];
        using var w = new AnalyticsWorld(beforeStart: () =>
        {
            // Written before the start, so the first run already has to advance counters that are
            // full; the restart then does it once more.
            foreach (string key in counters) TarvoxPrefs.SetInt(key, int.MaxValue);
        });
        w.Restart();

        InfraLogicService identity = TServices.Get<InfraLogicService>();
        Assert.Equal(int.MaxValue, identity.CurrentRunNumber);
        // The session number is one below the stored count of sessions seen, while the run number
        // above equals the stored maximum.
        Assert.Equal(int.MaxValue - 1, TServices.Get<SessionService>().CurrSessionNumber);
        Assert.Equal(int.MaxValue, identity.GetRecordNumAndAdvance());
        // A second call gives the same number: at the maximum the counter stays put instead of
        // wrapping round to a negative value.
        Assert.Equal(int.MaxValue, identity.GetRecordNumAndAdvance());
        // The key is part of each compared pair, so a failure names the counter that moved.
        Assert.All(counters, key => Assert.Equal((key, int.MaxValue), (key, TarvoxPrefs.GetInt(key))));
    }
}
