/*
 * Checks that the beacon service neither loses nor doubles records when something goes wrong, and
 * that it keeps its limits on settings, transmit size, queue length and host name. Tests that
 * follow a record all the way use a BeaconWorld: they queue it, drive the run with Step, Pump and
 * Settle, and read what the collector took. Tests of the service's own answers need only an
 * AnalyticsWorld. Hooks, deployment settings and AppInfo are static and shared by the process, so
 * tests that replace the settings put them back in a finally block.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public class BeaconMendTests
{
    private sealed class BuildBroke() : Exception("build broke")
    {
        // The failure report formats the exception: when that fails too, the failure escapes the worker's pass.
        public override string ToString() => throw new InvalidOperationException("report broke");
    }

    // Fails building the first transmit that holds the named record, then records as before.
    private static void FailFirstBuildOf(string name, Func<Exception> failure)
    {
        // The hook in place is kept and called after the check. Call this only once the world has
        // started, because the start of an AnalyticsWorld sets the hook anew.
        Action<IReadOnlyList<BeaconIndividuals>>? record = BeaconService.TransmitBuilt;
        int failures = 1;
        BeaconService.TransmitBuilt = beacons =>
        {
            // The counter goes from 1 to 0 on the first match, which throws, and below zero on
            // later ones, which pass. The name is tested first, so other transmits do not use up
            // the failure. Interlocked is needed because the worker may build on its own thread.
            if (beacons.Any(b => b.event_name == name) && Interlocked.Decrement(ref failures) >= 0) throw failure();
            record?.Invoke(beacons);
        };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedBuild_LeavesItsBeaconsQueued_AndTheyArriveOnce(bool mainThreadQueue)
    {
        using var w = new BeaconWorld();
        w.Host.Step(0.02f);
        FailFirstBuildOf("kept", () => new InvalidOperationException("build broke"));
        // Two ways into the service: a finished record put straight into the main-thread queue, or
        // a raw event that the worker still has to prepare.
        if (mainThreadQueue) Assert.True(w.Beacons.AddBeaconToQueueOnMainThread(w.World.Analytics.PrepBeacon(w.World.Raw("kept"), false)));
        else w.Beacons.PrepBeaconOffMainThread(w.World.Raw("kept"));
        // The build fails during this step; the pumping below gives it its second try.
        w.Host.Step(0.02f);
        if (mainThreadQueue) Assert.Contains(w.Beacons.PeekQueuedBeacons(), b => b.event_name == "kept");
        Assert.True(w.Pump(() => w.Taken("kept").Length > 0, dt: 0.02f));
        // Settling before the count gives a second copy time to arrive, if there were one.
        Assert.True(w.Settle());

        Assert.Single(w.Taken("kept"));
    }

    [Fact]
    public void AFailureEscapingAWorkerPass_IsReported_AndTheWorkerGoesOn()
    {
        using var w = new BeaconWorld(workerThread: true);
        w.Host.Step(0.02f);
        FailFirstBuildOf("kept", () => new BuildBroke());
        w.Beacons.PrepBeaconOffMainThread(w.World.Raw("kept"));
        Assert.True(w.Pump(() => w.Taken("kept").Length > 0, 15000, 0.02f));
        // A second record, queued after the failure, shows that the worker still takes new work
        // and did not merely finish the old.
        w.Beacons.PrepBeaconOffMainThread(w.World.Raw("after"));
        Assert.True(w.Pump(() => w.Taken("after").Length > 0, 15000, 0.02f));
        Assert.True(w.Settle());

        Assert.True(w.Beacons.WorkerRunning);
        Assert.Single(w.Taken("kept"));
        Assert.Single(w.Taken("after"));
        CollectedReport(w, "BeaconService.BeaconHandlingThread");
    }

    /// <summary>
    /// Passes only if exactly one exception report names the module. The type test skips reports
    /// whose data is not a JSON object.
    /// </summary>
    private static void CollectedReport(BeaconWorld w, string module) =>
        Assert.Single(w.Taken("ta_exception"), b => b.Record["data"] is JObject d && (string?)d["module"] == module);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWorkerThatCannotSend_WaitsASecondBetweenPasses_AndTakesNoTransmitNumber(bool nowhereToSend)
    {
        DeploymentSettings settings = DeploymentSettings.Current;
        // One obstacle at a time: either the device is offline and the address is good, or the
        // device is online and there is no address.
        using var w = new BeaconWorld(online: nowhereToSend, workerThread: true);
        try
        {
            // At 50 ms between passes, 1.5 seconds would hold about 30 of them. The count checked
            // at the end can stay small only if failed passes wait longer than this setting.
            w.World.Config.beacon_thread_sleep = 0.05f;
            w.World.Config.beacon_thread_send_in_main = false;
            if (nowhereToSend)
            {
                // Both places an address can come from are cleared, the settings here and the
                // override below.
                DeploymentSettings.Use(new DeploymentSettings());
                BeaconService.EndpointOverride = null;
            }
            w.Host.Step(0.02f);
            int transmits = TarvoxPrefs.GetInt("game.transmits_sent");
            w.Beacons.PrepBeaconOffMainThread(w.World.Raw("waiting"));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The condition is never met, so this simply runs the world for the full time.
            Assert.False(w.Pump(() => false, 1500, 0.02f));
            Assert.Equal(transmits, TarvoxPrefs.GetInt("game.transmits_sent"));

            DeploymentSettings.Use(settings);
            BeaconService.EndpointOverride = w.Collector.Url;
            w.Device.Online = true;
            w.World.Config.beacon_thread_send_in_main = true;
            Assert.True(w.Pump(() => w.Taken("waiting").Length > 0, 15000, 0.02f));
            // One failed pass per second at most (and the first at once).
            int passes = (int)Assert.Single(w.Taken("waiting")).Record["failed_transmits"]!;
            // After 2.4 seconds, for example, the upper bound is 2 + 2 = 4 passes. At least one
            // must have failed, or the wait above tested nothing.
            Assert.InRange(passes, 1, 2 + (int)(watch.ElapsedMilliseconds / 1000));
        }
        finally
        {
            DeploymentSettings.Use(settings);
        }
    }

    /// <summary>
    /// Seconds become whole milliseconds from 0 to 10000. Negative and non-finite values give 0,
    /// while a tiny positive one such as 0.0001 is raised to 1, so that it does not turn into no
    /// sleep. A timeout of zero or less falls back to 5000.
    /// </summary>
    [Theory]
    [InlineData(0.25f, null, 250, 5000)]   // the configuration's default
    [InlineData(-0.001f, 0, 0, 5000)]
    [InlineData(0f, -5, 0, 5000)]
    [InlineData(float.NaN, 1, 0, 1)]
    [InlineData(float.PositiveInfinity, 2500, 0, 2500)]
    [InlineData(0.0001f, 5000, 1, 5000)]
    [InlineData(0.25f, 5000, 250, 5000)]
    [InlineData(3600f, 5000, 10000, 5000)]
    public void TheWorkerSleepAndTheSendTimeout_AreClamped(float sleep, int? timeout, int sleepMs, int timeoutMs)
    {
        using var w = new AnalyticsWorld();
        // Null leaves the configuration's own timeout in place.
        if (timeout is { } t) w.Config.beacon_timeout = t;

        Assert.Equal(sleepMs, BeaconService.ThreadSleepMsOf(sleep));
        Assert.Equal(timeoutMs, BeaconService.TimeoutMs);
    }

    [Fact]
    public void ATransmitWhoseLowestEventNumberIsUnset_IsCachedUnderItsLowestSetOne_AndReloaded()
    {
        using var w = new BeaconWorld(online: false);
        w.Host.Step(0.02f);
        BeaconIndividuals Record(string name, bool numbered)
        {
            BeaconIndividuals r = w.World.Analytics.PrepBeacon(w.World.Raw(name), false);
            // The number is taken away after preparation, and -1 stands for unset.
            if (!numbered) r.event_num = -1;
            Assert.True(w.Beacons.AddBeaconToQueueOnMainThread(r));
            return r;
        }
        Record("unnumbered", false);
        int slot = Record("numbered", true).event_num;
        // Both records are queued before this step, so they go into one transmit. With numbers -1
        // and 12 its slot must be 12; a plain minimum would give -1.
        w.Host.Step(0.02f);
        Assert.Contains(slot, w.Beacons.CachedSlots);
        Assert.DoesNotContain(-1, w.Beacons.CachedSlots);
        Assert.False(TarvoxPrefs.Store.HasKey("beacon_cache_-1"));

        // The cache must come back from disk here, as the new run shares only the data folder with
        // the old one.
        w.Restart();
        w.Device.Online = true;
        w.Host.Step(0.02f);
        Assert.True(w.Settle());
        Assert.All(new[] { "unnumbered", "numbered" }, name =>
            Assert.Equal("cached", (string?)Assert.Single(w.Taken(name)).Record["meta"]!["beacon_type"]));

        // With no set number at all, the transmit goes uncached.
        Record("alone", false);
        w.Host.Step(0.02f);
        Assert.True(w.Settle());
        Assert.Single(w.Taken("alone"));
    }

    [Fact]
    public void WorkerTransmits_HoldAtMost100Beacons()
    {
        using var w = new BeaconWorld();
        w.Host.Step(0.02f);
        for (int i = 0; i < 250; i++) w.Beacons.PrepBeaconOffMainThread(w.World.Raw("many", data: new { i }));
        w.Host.Step(0.02f);
        Assert.True(w.Settle());

        // Each record carries its index, so 250 distinct values mean that splitting lost none.
        Assert.Equal(250, w.Taken("many").Select(b => (int)b.Record["data"]!["i"]!).Distinct().Count());
        Assert.All(w.Collector.Transmits, t => Assert.InRange(t.Beacons.Count, 1, BeaconService.MaxBeaconsInTransmit));
        // At 100 to a transmit, 250 records need at least three.
        Assert.True(w.Collector.Transmits.Count(t => t.Beacons.Any(b => b.Name == "many")) >= 3);
    }

    /// <summary>
    /// The limit is 10000 items in either queue: with 9999 waiting the next one still fits, with
    /// 10000 it is refused.
    /// </summary>
    [Theory]
    [InlineData(false, 9999, true)]
    [InlineData(false, 10000, false)]
    [InlineData(true, 9999, true)]
    [InlineData(true, 10000, false)]
    public void AFullQueue_RefusesTheNextItem_AndMarksTheOverflow(bool rawQueue, int queued, bool accepted)
    {
        using var w = new AnalyticsWorld();
        w.Host.Step(0.02f);
        BeaconIndividuals record = w.Analytics.PrepBeacon(w.Raw("filler"), false);
        bool Add()
        {
            if (!rawQueue) return w.Beacons.AddBeaconToQueueOnMainThread(record);
            // This queue's method gives no result to test, so acceptance is read from the growth
            // of the count.
            int before = w.Beacons.RawBeaconsCount;
            w.Beacons.PrepBeaconOffMainThread(w.Raw("filler"));
            return w.Beacons.RawBeaconsCount > before;
        }
        // No frame is stepped while filling, so the worker, which here runs inside the frame step,
        // cannot empty the queue meanwhile.
        for (int i = 0; i < queued; i++) Assert.True(Add());
        // Filling the queue up to its limit does not set the mark; only a refused item does.
        Assert.False(w.Beacons.OverMaxQueueSizeMarked);

        Assert.Equal(accepted, Add());
        Assert.Equal(!accepted, w.Beacons.OverMaxQueueSizeMarked);
    }

    /// <summary>
    /// A prefix counts only in "prod" and only as a single host label: letters, digits and inner
    /// hyphens, as in "eu-2". A dot, slash, colon, space or leading hyphen leaves the plain host.
    /// The row with "eu\n" matters because a pattern ending in $ would accept a trailing newline.
    /// </summary>
    [Theory]
    [InlineData("prod", null, "https://beacons.example/p1")]   // the configuration's default
    [InlineData("prod", "", "https://beacons.example/p1")]
    [InlineData("prod", "eu", "https://eu-beacons.example/p1")]
    [InlineData("prod", "eu-2", "https://eu-2-beacons.example/p1")]
    [InlineData("dev", "eu", "https://beacons.example/p1")]
    [InlineData("prod", "evil.com", "https://beacons.example/p1")]
    [InlineData("prod", "evil.com/p1?x=", "https://beacons.example/p1")]
    [InlineData("prod", "eu:8443", "https://beacons.example/p1")]
    [InlineData("prod", "me@evil", "https://beacons.example/p1")]
    [InlineData("prod", "-eu", "https://beacons.example/p1")]
    [InlineData("prod", "e u", "https://beacons.example/p1")]
    [InlineData("prod", "eu\n", "https://beacons.example/p1")]
    public void TheGlobalService_PrefixesTheBeaconHost_OnlyAsOneHostLabel(string env, string? globalService, string url)
    {
        DeploymentSettings settings = DeploymentSettings.Current;
        string? buildEnv = AppInfo.build_env;
        // Offline, so that nothing is sent to the host under test.
        using var w = new AnalyticsWorld(device: new SwitchableDevice { Online = false });
        try
        {
            DeploymentSettings.Use(settings with { BeaconHost = "beacons.example" });
            AppInfo.build_env = env;
            // Null keeps the configuration's default, which must behave like the empty string in
            // the next row.
            if (globalService is not null) w.Config.global_service = globalService;

            Assert.Equal(url, BeaconService.BeaconURL);
        }
        finally
        {
            // Later tests in the same process read these statics, so they are restored even when
            // the assertion fails.
            DeploymentSettings.Use(settings);
            AppInfo.build_env = buildEnv;
        }
    }
}
