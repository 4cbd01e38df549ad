/*
 * Exercises the path from a raised event to its delivery: events go in through TA or the log,
 * Host.Step runs the frames that turn them into transmits, and a collector or loopback server
 * receives the requests and picks the answers. The tests then compare what arrived with the
 * cooldown, the stored preferences and the logged lines. Frame time is simulated while requests
 * are real, so Pump and Settle give requests time to be answered before a test asserts. Restart
 * begins a new run over the same stored preferences. CollectorTests checks the collector's own
 * answers, on which the pipeline tests rest.
 */
using Engine;
using System.IO.Compression;
using System.Text;
using Engine.Platform;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public class BeaconPipelineTests
{
    /// <summary>
    /// Gives null when "data" is missing or is no object, so a search by message can run over every
    /// received beacon without failing on those of another shape.
    /// </summary>
    private static string? Msg(Quib.Tools.BeaconCollector.CollectedBeacon b) => b.Record["data"] is JObject d ? (string?)d["msg"] : null;

    /// <summary>
    /// Answers 500 up to second 60 and 200 after it, raises one event a second for 100 simulated
    /// seconds, and compares the send times with the cooldowns seen on the way.
    /// </summary>
    [Fact]
    public void FailingAnswers_BackOffDoubling_WithNoRequestDuringACooldown_AndEveryEventArrivesOnce()
    {
        var requests = new System.Collections.Concurrent.ConcurrentQueue<(double At, string? First)>();
        // Set only after the world is built, because the answer callback has to exist first; no
        // request may arrive before that assignment.
        ManualClock? clock = null;
        using var w = new BeaconWorld((t, _) =>
        {
            // The main thread waits for the answer without moving the clock, so this is the time of the send.
            double now = clock!.Seconds;
            // The first event id tells transmits apart, so a time and id pair that occurs twice
            // means one transmit was sent twice at the same instant.
            requests.Enqueue((now, t.Beacons[0].EventId));
            return Task.FromResult(now < 60 ? 500 : 200);
        });
        // Evaluated anew at each use, so the assertions at the end see all requests queued by
        // then, not those present here.
        IEnumerable<double> requestsAt = requests.Select(r => r.At);
        clock = w.Clock;
        w.Host.Step(0.02f);
        double start = clock.Seconds;
        var cooldowns = new List<(float Cd, double From)>();
        for (int tick = 0; tick < 100 * 4; tick++)
        {
            // Four steps of 0.25 s make a second, so 400 ticks raise 100 events.
            if (tick % 4 == 0) TA.SystemEvent("tick", new { tick });
            w.Host.Step(0.25f);
            // The answer must be in before the next step moves the clock; otherwise the recorded
            // send and cooldown times would depend on real network speed.
            Assert.True(w.Pump(() => w.Beacons.MainInFlight == 0, 30000), $"in flight at {clock.Seconds}: {w.Beacons.MainInFlight}, {requests.Count} requests");
            float cd = w.Beacons.BeaconSendingCooldown;
            // Adds an entry only when the value changes, with the time it was first seen. That is
            // enough here because each new cooldown is twice the one before.
            if (cd > 0 && (cooldowns.Count == 0 || cooldowns[^1].Cd != cd)) cooldowns.Add((cd, clock.Seconds));
        }
        Assert.True(w.Pump(() => w.Taken("tick").Length >= 100, 30000, 0.05f));

        // The first five waits add up to 31 s, so the sixth failure falls near second 31 and its
        // 32 s wait ends near 63, when answers are already 200. Hence no 64 follows, and the
        // success sets the cooldown back to 0.
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f], cooldowns.Select(c => c.Cd));
        Assert.Equal(0f, w.Beacons.BeaconSendingCooldown);
        // The millisecond at each end leaves out the failed request that began the cooldown and
        // the retry that goes as it ends.
        foreach ((float cd, double from) in cooldowns)
            Assert.DoesNotContain(requestsAt, t => t > from + 1e-3 && t < from + cd - 1e-3);
        Assert.Contains(requestsAt, t => t - start >= 60);
        // A failure at the instant a cooldown ends starts the next one: no transmit goes twice at one instant.
        Assert.Equal(requests.Count, requests.Distinct().Count());
        // Exactly 100 ids, all distinct: nothing was lost during the failures and nothing was
        // taken twice.
        string?[] ids = w.Taken("tick").Select(b => b.EventId).ToArray();
        Assert.Equal(100, ids.Length);
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    /// <summary>
    /// 413 and 400 are final: the transmit is given up and reported. Compare
    /// AFailureThatStartsNoCooldown_IsRetriedAtMostOnceASecond, where 404 and 429 lead to another
    /// try.
    /// </summary>
    [Theory]
    [InlineData(413)]
    [InlineData(400)]
    public void ARejectedTransmit_IsSentOnceReportedOnce_AndNotResentAfterARestart(int status)
    {
        using var w = new BeaconWorld((t, _) => Task.FromResult(t.Beacons.Any(b => b.Name == "bad") ? status : 200));
        w.Host.Step(0.02f);
        foreach (string name in new[] { "good1", "bad", "good2" })
        {
            TA.SystemEvent(name);
            // A step after each event keeps the three in transmits of their own. If "good1" shared
            // one with "bad", it would be refused along with it.
            w.Host.Step(0.02f);
        }
        Assert.True(w.Settle());
        Assert.Contains((long)status, w.Beacons.GetFailedResCodes()!.Keys);
        w.Restart();
        w.Host.Step(0.02f);
        Assert.True(w.Settle());

        // Collector.Beacons also holds beacons from refused requests, so a single "bad" here,
        // counted over both runs, proves that it was neither retried nor reloaded from the cache.
        Assert.Single(w.Collector.Beacons, b => b.Name == "bad");
        Assert.Single(w.Taken("good1"));
        Assert.Single(w.Taken("good2"));
        // The report travels as a beacon itself and carries the refusing status under data.extra.
        var report = Assert.Single(w.Collector.Beacons, b => Msg(b) == "beacon transmit rejected");
        Assert.Equal(status, (int)report.Record["data"]!["extra"]!["status"]!);
    }

    [Fact]
    public void WithOnlyTheLoopbackUp_ALoopbackCollectorGetsTheBeacons()
    {
        using var w = new BeaconWorld();
        w.Device.LoopbackOnly = true;
        w.Host.Step(0.02f);
        TA.SystemEvent("local");
        w.Host.Step(0.02f);
        Assert.True(w.Settle());
        Assert.Single(w.Taken("local"));
    }

    /// <summary>
    /// Raises 3600 events, one per simulated second, without a connection, then quits, restarts
    /// online and expects each of them once.
    /// </summary>
    [Fact]
    public void AnHourOffline_IsCachedAcrossAQuit_AndArrivesOnceWithTheCachedMarks()
    {
        using var w = new BeaconWorld(online: false);
        w.Host.Step(0.02f);
        for (int i = 0; i < 3600; i++)
        {
            TA.SystemEvent("tick", new { i });
            w.Host.Step(1f);
        }
        Assert.Empty(w.Collector.Transmits);
        // Has to run before the restart, as it is the quit whose caching is tested here; the next
        // run can only send what was stored.
        TServices.Get<SessionService>().RunLeavingAppActions();
        w.Restart();
        w.Device.Online = true;
        w.Host.Step(0.02f);
        Assert.True(w.Settle(60000));

        var ticks = w.Taken("tick");
        // The distinct count shows that none is missing, the plain count below that none came
        // twice.
        Assert.Equal(3600, ticks.Select(b => (long)b.Record["data"]!["i"]!).Distinct().Count());
        Assert.Equal(3600, ticks.Length);
        Assert.All(ticks, b => Assert.Equal("cached", (string?)b.Record["meta"]!["beacon_type"]));
        long[] cachedI = ticks.Select(b => (long)b.Record["meta"]!["cached_i"]!).ToArray();
        Assert.Equal(cachedI.Length, cachedI.Distinct().Count());
        // With everything delivered, the stored lower bound of the cache reads -1, so no entry is
        // left to load.
        Assert.Equal(-1, TarvoxPrefs.GetInt("game.min_beacon_num_in_cache"));
    }

    [Fact]
    public void PastTheCap_NewTransmitsAreRefusedAndMarked_WarnedOnceAtTheNextStart_AndTheMarkCleared()
    {
        using var w = new BeaconWorld(online: false);
        w.Host.Step(0.02f);
        // 512 Ki characters per event; twenty of them come to about 10 Mi characters, enough to
        // pass the cap while offline.
        string blob = new('x', 512 * 1024);
        for (int i = 0; i < 20; i++)
        {
            TA.SystemEvent("big", new { i, blob });
            w.Host.Step(1f);
        }
        w.Restart();
        w.Device.Online = true;
        w.Host.Step(0.02f);
        TA.SystemEvent("later");
        w.Host.Step(0.02f);
        Assert.True(w.Settle(30000));
        // This second restart shows that the mark is gone: were it still stored, this start would
        // warn again and the single warning expected below would become two.
        w.Restart();
        w.Host.Step(0.02f);
        TA.SystemEvent("later");
        w.Host.Step(0.02f);
        Assert.True(w.Settle());

        int taken = w.Taken("big").Length;
        // A range, since the test fixes only that a good part is kept and that at least four of
        // the twenty are refused.
        Assert.InRange(taken, 10, 16);
        Assert.Single(w.Collector.Beacons, b => Msg(b) == "max beacon queue size exceeded in a previous run");
    }

    /// <summary>
    /// Fills the preferences with a cache of five entries before the services start, so that
    /// loading meets valid, broken and too distant ones in one pass.
    /// </summary>
    [Fact]
    public void LoadingTheCache_DropsEntriesThatAreNoTransmit_AndDeletesThoseBeyondTheWindow_EachReportedOnce()
    {
        string Transmit(int n) => $"{{\"beacons\":[{{\"event_num\":{n},\"event_name\":\"old{n}\",\"event_id\":\"id{n}\"}}],\"common\":{{}},\"client_sending_time_ms\":1}}";
        using var w = new BeaconWorld(beforeStart: () =>
        {
            // The bounds span 5 to 30005. Entry 20005 lies 20000 above the lower bound and is
            // still loaded; entry 30005 lies 30000 above it and is deleted.
            TarvoxPrefs.SetInt("game.min_beacon_num_in_cache", 5);
            TarvoxPrefs.SetInt("game.max_beacon_num_in_cache", 5 + 30000);
            TarvoxPrefs.SetString("beacon_cache_5", Transmit(5));
            // Two ways to be no transmit: text that does not parse, and on the next line valid
            // JSON that is an array instead of an object.
            TarvoxPrefs.SetString("beacon_cache_7", "{not a transmit");
            TarvoxPrefs.SetString("beacon_cache_9", "[1,2]");
            TarvoxPrefs.SetString("beacon_cache_20005", Transmit(20005));
            TarvoxPrefs.SetString("beacon_cache_30005", Transmit(30005));
        });
        w.Host.Step(0.02f);
        TA.SystemEvent("later");
        w.Host.Step(0.02f);
        Assert.True(w.Settle());

        // The names are sorted as text, so "old20005" comes before "old5".
        Assert.Equal(["old20005", "old5"], w.Taken().Where(b => b.Name!.StartsWith("old")).Select(b => b.Name).Order());
        Assert.False(TarvoxPrefs.Store.HasKey("beacon_cache_30005"));
        Assert.False(TarvoxPrefs.Store.HasKey("beacon_cache_7"));
        Assert.Equal(1, (int)Assert.Single(w.Collector.Beacons, b => Msg(b) == "cached transmits beyond the reload window were deleted").Record["data"]!["extra"]!["count"]!);
        // Both bad entries are counted in one report: Single checks that there is one beacon, the
        // count that it covers entries 7 and 9.
        Assert.Equal(2, (int)Assert.Single(w.Collector.Beacons, b => Msg(b) == "cached entries that are no transmit were dropped").Record["data"]!["extra"]!["count"]!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(302)]
    [InlineData(404)]
    [InlineData(429)]
    public void AFailureThatStartsNoCooldown_IsRetriedAtMostOnceASecond(int status)
    {
        using var w = new BeaconWorld();
        using LoopbackServer? server = status == 0 ? null : LoopbackServer.Answering(status);
        // 0: nothing listens, so no answer and no status at all.
        BeaconService.EndpointOverride = server?.Url("/p1") ?? LoopbackServer.ClosedPortUrl("/p1");
        w.Host.Step(0.02f);
        TA.SystemEvent("lost");
        w.Host.Step(0.02f);
        for (int i = 0; i < 100; i++)
        {
            w.Host.Step(0.05f);
            // Each try has to finish before the clock moves on, so the number of tries depends on
            // simulated seconds and not on how fast the connection fails.
            Assert.True(w.Pump(() => w.Beacons.MainInFlight == 0));
        }
        // 5 simulated seconds: a first try and at most one a second after it.
        int tries = w.World.Lines(Engine.LogLevel.Warning).Count(l => l.StartsWith("beacon send failed with error code: ", StringComparison.Ordinal));
        // At least 2 shows that a retry happens at all; 6 is the first try plus five seconds with
        // one retry each.
        Assert.True(tries is >= 2 and <= 6, $"{tries} tries: " + string.Join(" / ", w.World.Lines(Engine.LogLevel.Warning).Take(5)));
    }

    /// <summary>
    /// Leaves ten transmits unanswered until 50 tries were made, adds an eleventh event, then lets
    /// the collector answer and expects all eleven to arrive once.
    /// </summary>
    [Fact]
    public void ASilentCollector_FailsEachSendAtTheTimeout_AndItIsRetried_WithOpenRequestsBounded_AndNothingLost()
    {
        var gate = new object();
        int open = 0, mostOpen = 0, tries = 0;
        bool silent = true;
        using var w = new BeaconWorld(async (_, token) =>
        {
            lock (gate)
            {
                if (!silent) return 200;
                tries++;
                // Counted under the lock together with the decrement below, so the peak is exact
                // even when requests start and end on different threads.
                mostOpen = Math.Max(mostOpen, ++open);
            }
            try
            {
                // Ends only by cancellation, which throws; the finally block is therefore what
                // lowers the count, and the return after it is not reached.
                await Task.Delay(Timeout.Infinite, token);
            }
            finally
            {
                lock (gate) open--;
            }
            return 200;
        }, workerThread: true);
        w.World.Config.beacon_timeout = 1000;
        w.Host.Step(0.02f);
        const int Transmits = 10;
        for (int i = 0; i < Transmits; i++)
        {
            TA.SystemEvent("quiet", new { i });
            // Waiting until i + 1 sends are open gives each event a transmit of its own, so ten
            // are in flight after the loop.
            Assert.True(w.Pump(() => w.Beacons.MainInFlight > i));
        }
        // Frames go on while every send waits; the simulated clock lets each retry go as soon as its try timed out.
        Assert.True(w.Pump(() => Volatile.Read(ref tries) >= 50, 60000, 0.05f));
        // The worker and the main thread still take new events.
        TA.SystemEvent("quiet", new { i = Transmits });
        Assert.True(w.Pump(() => w.Beacons.MainInFlight > Transmits, 10000, 0.05f));
        lock (gate) silent = false;
        Assert.True(w.Settle(30000));

        // Compares the whole line: nothing follows the colon because a timeout yields no status.
        int failures = w.World.Lines(Engine.LogLevel.Warning).Count(l => l == "beacon send failed with error code: ");
        // Ten transmits account for at most ten first tries, so 50 tries include at least 40
        // retries, each after a failed send.
        Assert.True(failures >= 50 - Transmits, $"{failures} sends failed without a status");
        // Allows two per transmit, 22 for the eleven, as the server may still count a timed-out
        // request as open when its retry arrives.
        Assert.True(mostOpen <= 2 * (Transmits + 1), $"{mostOpen} requests were open at once");
        Assert.Equal(Enumerable.Range(0, Transmits + 1), w.Taken("quiet").Select(b => (int)b.Record["data"]!["i"]!).Order());
        Assert.Null(w.Beacons.GetFailedResCodes());
    }

    [Fact]
    public void LinesLoggedInsideDontFireLogEvents_BecomeNoBeacons_ThePipelinesOwnFailureLinesIncluded()
    {
        bool failing = true;
        using var w = new BeaconWorld((_, _) => Task.FromResult(Volatile.Read(ref failing) ? 503 : 200));
        w.Host.Step(0.02f);
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents))
        {
            Log.Warning("tagged warning");
            Log.Error("tagged error");
            Log.Exception(new InvalidOperationException("tagged exception"));
        }
        // The worker opens a wrapper of its own, so the tag is also checked for a line logged off
        // the main thread.
        FrameworkTestScope.OnWorker(() =>
        {
            using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents)) Log.Warning("tagged on a worker");
        });
        Log.Warning("plain warning");
        TA.Warn("Test", "reported warning");
        // Waits until a 503 has been counted, so that the pipeline has logged its own failure
        // lines before the answers turn to 200.
        Assert.True(w.Pump(() => w.Beacons.BeaconSendingCooldown > 0));
        Volatile.Write(ref failing, false);
        Assert.True(w.Settle(30000));

        string[] logged = w.World.Lines(LogLevel.Warning);
        Assert.Contains("beacon send failed with error code: 503", logged);
        Assert.Contains("activating beacon cooldown of 1 seconds", logged);
        // The lines above show that the failure warnings did reach the log. Comparing the full
        // list here shows that neither they nor the tagged lines became beacons, and that TA.Warn
        // does not also arrive as a log beacon.
        Assert.Equal(["plain warning"], w.Taken().Where(b => b.Name is "logs_engine_warn" or "logs_engine_error").Select(b => Msg(b) ?? ""));
        Assert.Equal(["reported warning"], w.Taken("ta_warn").Select(b => Msg(b) ?? ""));
    }

    [Fact]
    public void AnAnswerWithAnEndlessBody_CountsByItsStatus_ItsBodyIsNotRead()
    {
        using var w = new BeaconWorld();
        using var server = LoopbackServer.Start(async (c, _) =>
        {
            c.Response.StatusCode = 200;
            byte[] chunk = new byte[64 * 1024];
            try
            {
                // A client reading this body would read until its time-out and count the send as failed.
                while (true) await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
            }
        });
        BeaconService.EndpointOverride = server.Url("/p1");
        w.World.Config.beacon_timeout = 1000;
        w.Host.Step(0.02f);
        TA.SystemEvent("endless");
        w.Host.Step(0.02f);

        Assert.True(w.Settle());
        Assert.DoesNotContain(w.World.Lines(LogLevel.Warning), l => l.StartsWith("beacon send failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Works on the record counter: GetRecordNumAndAdvance is called 4000 times from eight threads,
    /// and no number may be handed out twice.
    /// </summary>
    [Fact]
    public void TransmitNumbers_AreDistinctFromEightThreads_AndTheStoreHoldsTheNextOne()
    {
        using var w = new AnalyticsWorld();
        var identity = TServices.Get<InfraLogicService>();
        var taken = new System.Collections.Concurrent.ConcurrentBag<int>();
        int start = identity.GetRecordNumAndAdvance();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) taken.Add(identity.GetRecordNumAndAdvance());
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(4000, taken.Distinct().Count());
        // The first call took start and the threads took the 4000 after it. With start 0 they get
        // 1 to 4000, and the store holds 4001, the next to give.
        Assert.Equal(start + 4001, TarvoxPrefs.GetInt("game.records_sent"));
        Assert.Equal(-1, identity.GetRecordNumAndAdvance(true));
    }

    [Fact]
    public void Identity_IsKeptOverTwoRuns_WithTheRunNumberAdvancing()
    {
        using var w = new AnalyticsWorld();
        var first = TServices.Get<InfraLogicService>();
        string id = first.InstallIdState!.Value!;
        Assert.Matches("^anon_[a-z0-9_-]{22}$", id);
        Assert.Equal(0, first.CurrentRunNumber);
        string run = first.CurrRunId!;
        // Services are fetched again after this, since the earlier reference belongs to the run
        // that ended.
        w.Restart();
        var second = TServices.Get<InfraLogicService>();
        Assert.Equal(id, second.InstallIdState!.Value);
        Assert.Equal(1, second.CurrentRunNumber);
        Assert.NotEqual(run, second.CurrRunId);
    }
}

public class CollectorTests
{
    private static byte[] Gzip(byte[] plain)
    {
        var output = new MemoryStream();
        // The inner using must close the stream before the bytes are read, because GZipStream
        // writes its last block and trailer on dispose; leaveOpen keeps the output readable
        // afterwards.
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return output.ToArray();
    }

    /// <summary>
    /// Columns are method, body, whether to gzip, and expected status. The refusals cover a body
    /// that is not gzipped (415), cut-off JSON, JSON without "beacons" (both 400) and a wrong
    /// method (405).
    /// </summary>
    public static TheoryData<string, string, bool, int> Requests => new()
    {
        { "POST", "{\"beacons\":[{\"event_num\":4,\"event_name\":\"a\",\"transmit_num\":2}],\"common\":{}}", true, 200 },
        { "POST", "{\"beacons\":[{\"event_num\":4}]}", false, 415 },
        { "POST", "{\"beacons\":[", true, 400 },
        { "POST", "{\"no\":1}", true, 400 },
        { "GET", "", false, 405 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task TakesOnlyGzippedTransmits(string method, string body, bool gzip, int expected)
    {
        using var collector = Quib.Tools.BeaconCollector.Collector.Start();
        using var client = new HttpClient();
        var request = new HttpRequestMessage(new HttpMethod(method), collector.Url);
        if (method == "POST")
        {
            request.Content = new ByteArrayContent(gzip ? Gzip(Encoding.UTF8.GetBytes(body)) : Encoding.UTF8.GetBytes(body));
            if (gzip) request.Content.Headers.ContentEncoding.Add("gzip");
        }
        HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        // A refused request must leave no transmit behind, or tests that count arrivals would
        // count it too.
        if (expected == 200)
        {
            var b = Assert.Single(collector.Beacons);
            Assert.Equal((4L, "a", 2L, 200), (b.EventNum, b.Name, b.Transmit, b.Status));
        }
        else Assert.Empty(collector.Transmits);
    }

    [Fact]
    public async Task TransmitsAnsweredAtTheSameTime_GetNumbersOfTheirOwn()
    {
        const int Posts = 8;
        // Holds every answer back until all eight requests have arrived, so that they overlap for
        // certain. Declared before the collector, it is disposed after it.
        using var together = new CountdownEvent(Posts);
        using var collector = Quib.Tools.BeaconCollector.Collector.Start(answer: async (_, token) =>
        {
            together.Signal();
            // Wait blocks, so it runs in a task and the handler can await it; the token ends the
            // wait if a request never comes.
            await Task.Run(() => together.Wait(token), token);
            return 200;
        });
        using var client = new HttpClient();
        await Task.WhenAll(Enumerable.Range(0, Posts).Select(_ =>
        {
            var body = new ByteArrayContent(Gzip(Encoding.UTF8.GetBytes("{\"beacons\":[]}")));
            body.Headers.ContentEncoding.Add("gzip");
            return client.PostAsync(collector.Url, body);
        }));

        // Eight overlapping posts must take the indexes 0 to 7, with no gap and no repeat.
        Assert.Equal(Enumerable.Range(0, Posts), collector.Transmits.Select(t => t.Index).Order());
    }

    [Fact]
    public async Task ABodyInflatingPast16MiB_Is413_AndTheCollectorGoesOn()
    {
        using var collector = Quib.Tools.BeaconCollector.Collector.Start();
        using var client = new HttpClient();
        // 17 MiB of zeros shrink to a small body, so only a limit on the inflated size can refuse
        // it.
        var bomb = new ByteArrayContent(Gzip(new byte[17 * 1024 * 1024]));
        bomb.Headers.ContentEncoding.Add("gzip");
        Assert.Equal(413, (int)(await client.PostAsync(collector.Url, bomb)).StatusCode);
        var ok = new ByteArrayContent(Gzip(Encoding.UTF8.GetBytes("{\"beacons\":[]}")));
        ok.Headers.ContentEncoding.Add("gzip");
        Assert.Equal(200, (int)(await client.PostAsync(collector.Url, ok)).StatusCode);
    }
}
