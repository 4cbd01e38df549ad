/*
 * Covers the path on which a request is retried and reported: which failures lead to another try,
 * how long the waits are, which headers each try carries, and what the single "web_req" event
 * holds at the end. The world is built with its services, so events reach a recording analytics
 * service and tests can change the configuration before sending. Back-off waits are recorded, not
 * waited. Desc builds the usual descriptor, the server's script answers each try, and Record takes
 * the wrapper out of the event so that its fields can be compared with the server's view.
 */
using Engine.Networking;
using Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>The retrying wrapper and its "web_req" record against real loopback servers.</summary>
public sealed class WebRequestWrapperTests : IDisposable
{
    private readonly HttpTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The context name "test" reappears in the event's gist. A null profile is passed through as
    /// it is, and the tests below show that such a request gets up to ten retries.
    /// </summary>
    private static ReqDesc<GeoAnswer> Desc(string url, WebCallType backend = WebCallType.EngineWebRequest,
        HttpReqRetryProfile? profile = null) =>
        new(new Ctx("test"), url) { WebCallType = backend, RetryProfile = profile, TimeoutMs = 1000 };

    /// <summary>
    /// The event's data is the wrapper object itself, so its fields can be read without parsing
    /// JSON.
    /// </summary>
    private static WebRequestWrapper Record(BeaconToPrep beacon) => Assert.IsType<WebRequestWrapper>(beacon.Data);

    [Fact]
    public void ServerError_IsTriedElevenTimes_WithDoublingWaits_OneIdAndOneErrorEvent()
    {
        using var server = LoopbackServer.Answering(500);

        world.Failure(HttpUtils.HttpJsonReq(Desc(server.Url("/api/items"))));

        SeenRequest[] tries = server.Requests;
        // The try header counts from 0, so one first try and ten retries give "0" to "10".
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i.ToString()), tries.Select(t => t.Header("x-tarvox-reqtry")));
        // All tries share one request id, which lets a server group them.
        Assert.Single(tries.Select(t => t.Header("x-tarvox-reqid")).Distinct());
        // Ten waits lie between eleven tries, each double the one before: 10, 20, 40 up to 5120
        // ms. Really waiting would take over ten seconds, hence the recording.
        Assert.Equal([10, 20, 40, 80, 160, 320, 640, 1280, 2560, 5120], world.Backoffs);
        // However many tries were made, one event goes out, after the last of them.
        BeaconToPrep web = Assert.Single(world.WebReqs);
        Assert.Equal(EventLevel.Error, web.Level);
        WebRequestWrapper record = Record(web);
        Assert.Equal((10, 500L, false, 10), (record.num_retries, record.last_failed_response_code, record.was_last_try_successful, record.max_retries));
        Assert.Equal(tries[0].Header("x-tarvox-reqid"), record.req_id);
    }

    /// <summary>
    /// Without a profile a 404 or 403 ends after one try. The non-idempotent profile retries 503 up
    /// to the same eleven tries but not 500, where the server may already have acted on the
    /// request.
    /// </summary>
    [Theory]
    [InlineData(WebCallType.EngineWebRequest, 404, null, 1)]
    [InlineData(WebCallType.HttpClient, 404, null, 1)]
    [InlineData(WebCallType.EngineWebRequest, 403, null, 1)]
    [InlineData(WebCallType.EngineWebRequest, 503, "non_idempotent", 11)]
    [InlineData(WebCallType.EngineWebRequest, 500, "non_idempotent", 1)]
    [InlineData(WebCallType.HttpClient, 503, "non_idempotent", 11)]
    public void Profile_DecidesWhichStatusesAreRetried(WebCallType backend, int status, string? profile, int tries)
    {
        using var server = LoopbackServer.Answering(status);

        // The string is only a switch, since attribute arguments cannot hold a profile object: any
        // text but null selects NonIdempotent.
        world.Failure(HttpUtils.HttpJsonReq(Desc(server.Url(), backend, profile is null ? null : HttpReqRetryProfile.NonIdempotent)));

        Assert.Equal(tries, server.Requests.Length);
        Assert.Equal(status, Record(Assert.Single(world.WebReqs)).last_failed_response_code);
    }

    [Fact]
    public void SecondTrySuccess_SendsAWarnWithTheFirstFailure_AndForgetsItsServerTiming()
    {
        // The script sees the request's number: 0 gets a 503 with a timing header, later ones
        // succeed without that header.
        using var server = LoopbackServer.Start((c, i) =>
        {
            if (i > 0) return LoopbackServer.Respond(c, 200, "{\"cc\":\"FR\"}");
            c.Response.Headers["Server-Timing"] = "req;dur=12.5";
            return LoopbackServer.Respond(c, 503);
        });

        GeoAnswer answer = world.Run(HttpUtils.HttpJsonReq(Desc(server.Url())));

        Assert.Equal("FR", answer.cc);
        BeaconToPrep web = Assert.Single(world.WebReqs);
        WebRequestWrapper record = Record(web);
        // Success after a retry is reported as Warn, between Info for a clean success and Error
        // for final failure.
        Assert.Equal((EventLevel.Warn, 1, true), (web.Level, record.num_retries, record.was_last_try_successful));
        Assert.Contains("503", record.last_error_message);
        // The timing belongs to the failed try. The successful answer sent none, so the field must
        // be null and not the earlier 12.5.
        Assert.Null(record.server_duration_ms);
        Assert.NotNull(record.code_total_duration_ms);
        Assert.NotNull(record.total_code_and_network_duration);
    }

    [Fact]
    public void Success_SendsOneInfoEvent_WithServerFiguresAndAGistKeepingTheQuery()
    {
        using var server = LoopbackServer.Start((c, _) =>
        {
            c.Response.Headers["Server-Timing"] = "req;dur=12.5, db;dur=3";
            c.Response.Headers["X-Server-Ver"] = "7.1";
            c.Response.Headers["X-Server-Hostname"] = "node-a";
            return LoopbackServer.Respond(c, 200, "{\"cc\":\"FR\"}");
        });
        ReqDesc<GeoAnswer> desc = Desc(server.Url("/api/items?page=2")).SetType(HttpReqType.Country);
        // The getter receives the parsed body, and its result becomes server_data in the event.
        desc.MetaGetter = body => ((GeoAnswer)body!).cc;

        world.Run(HttpUtils.HttpJsonReq(desc));

        BeaconToPrep web = Assert.Single(world.WebReqs);
        WebRequestWrapper r = Record(web);
        // The gist is the last path segment with its query, followed by the context name in
        // brackets. The event's own priority, VeryLow, is separate from the request priority 0
        // that SetType gave.
        Assert.Equal((EventLevel.Info, EventPriority.VeryLow, "items?page=2 (test)"), (web.Level, web.Priority, web.Gist));
        // The "req" entry of 12.5 is recorded as the whole number 12.
        Assert.Equal((12, "7.1", "node-a", "FR"), (r.server_duration_ms, r.server_ver, r.server_hostname, r.server_data));
        Assert.Equal((0, "Country", "EngineWebRequestWebCall", 1), (r.priority, r.req_type, r.web_call_type, r.sub_sample));
        Assert.Equal("0", Assert.Single(server.Requests).Header("x-tarvox-reqtry"));
    }

    [Fact]
    public void ThrowingMetaGetter_IsReported_AndTheEventStillGoesOut()
    {
        using var server = LoopbackServer.Answering(200, "{\"cc\":\"FR\"}");
        ReqDesc<GeoAnswer> desc = Desc(server.Url());
        // The getter runs only to fill the event, so its failure must not reach the caller: the
        // answer still arrives and the exception becomes an event of its own.
        desc.MetaGetter = _ => throw new InvalidOperationException("meta broke");

        Assert.Equal("FR", world.Run(HttpUtils.HttpJsonReq(desc)).cc);

        Assert.Equal(EventLevel.Info, Assert.Single(world.WebReqs).Level);
        Assert.Contains(world.Analytics!.Received, b => b.Name == "ta_exception" && b.Gist == "meta broke");
    }

    [Fact]
    public void TwoRequests_GetTwoIds_AndVerboseModeAddsItsHeader()
    {
        using var server = LoopbackServer.Answering(200, "{}");
        // Set before sending, because both requests below must carry the header.
        world.Config!.Config.verbose_mode = true;

        world.Run(HttpUtils.HttpJsonReq(Desc(server.Url())));
        world.Run(HttpUtils.HttpJsonReq(Desc(server.Url())));

        SeenRequest[] seen = server.Requests;
        Assert.NotEqual(seen[0].Header("x-tarvox-reqid"), seen[1].Header("x-tarvox-reqid"));
        Assert.All(seen, s => Assert.Equal("true", s.Header("x-tarvox-verbose-mode")));
    }

    [Fact]
    public void SamplingZero_SendsNoEvent()
    {
        using var server = LoopbackServer.Answering(500);
        world.Config!.Config.beacon_web_req_sampling = 0;

        // A failed request would otherwise send an Error event, as the first test shows, so the
        // empty list is due to the sampling value alone.
        world.Failure(HttpUtils.HttpJsonReq(Desc(server.Url(), profile: HttpReqRetryProfile.DefaultRetries(0))));

        Assert.Empty(world.WebReqs);
    }

    [Fact]
    public void NoInternet_FailsTheFirstTryWithoutSending_AndIsNotRetried()
    {
        using var server = LoopbackServer.Answering(200, "{}");
        // Only the device's report changes; the loopback server could still answer. An empty
        // request list therefore proves that reachability is checked before sending.
        world.Device.Reach = NetworkReachability.NotReachable;

        Exception failure = world.Failure(HttpUtils.HttpJsonReq(Desc(server.Url())));

        Assert.StartsWith(WebRequestWrapper.NoInternetConnectivityErrorPrefix, failure.Message);
        Assert.Empty(server.Requests);
        WebRequestWrapper r = Record(Assert.Single(world.WebReqs));
        // A failure without any HTTP answer is recorded as -1, and zero retries shows that it
        // counts as final.
        Assert.Equal((0, -1L), (r.num_retries, r.last_failed_response_code));
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest)]
    [InlineData(WebCallType.HttpClient)]
    public void Unauthorized_AsksForFreshHeaders_AndTheRetryCarriesThem(WebCallType backend)
    {
        // The script accepts only the fresh token, so the request can succeed only if the retry
        // really carries the new header.
        using var server = LoopbackServer.Start((c, _) => c.Request.Headers.Authorization == "Bearer fresh"
            ? LoopbackServer.Respond(c, 200, "{\"cc\":\"IT\"}") : LoopbackServer.Respond(c, 401));
        int asked = 0;
        ReqDesc<GeoAnswer> desc = Desc(server.Url(), backend);
        desc.ReqHeaders = new() { ["Authorization"] = "Bearer old", ["X-Keep"] = "1" };
        desc.PerformReauthenticationFunc = () =>
        {
            asked++;
            return Task.FromResult<Dictionary<string, string>?>(new() { ["Authorization"] = "Bearer fresh" });
        };

        Assert.Equal("IT", world.Run(HttpUtils.HttpJsonReq(desc)).cc);

        Assert.Equal(1, asked);
        // The fresh headers are merged over the old ones: Authorization is replaced, while X-Keep,
        // which the function did not return, survives.
        Assert.Equal([("Bearer old", "1"), ("Bearer fresh", "1")], server.Requests.Select(r => (r.Header("Authorization"), r.Header("X-Keep"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SimulatedLatency_WaitsBeforeEveryTry(bool randomize)
    {
        // The first try fails with 500 so that there are two tries, and thus two waits to observe.
        using var server = LoopbackServer.Start((c, i) => LoopbackServer.Respond(c, i == 0 ? 500 : 200, "{}"));
        var waits = new List<int>();
        // Replaces the real wait with one that notes the requested time and completes at once.
        WebRequestWrapper.LatencyWait = ms =>
        {
            waits.Add(ms);
            return Task.CompletedTask;
        };
        world.Config!.Config.simulate_req_latency_ms = 250;
        world.Config.Config.simulate_req_latency_randomize = randomize;

        world.Run(HttpUtils.HttpJsonReq(Desc(server.Url())));

        Assert.Equal(2, waits.Count);
        // A fixed latency is exactly 250 ms each time. With randomising on it lies from 0 to 249,
        // the configured value itself being excluded.
        Assert.All(waits, w => Assert.InRange(w, randomize ? 0 : 250, randomize ? 249 : 250));
    }

    /// <summary>
    /// The synchronous path bypasses the wrapper's retries and reporting: even a 500 leads to a
    /// single request without an id, and no event follows although analytics is running.
    /// </summary>
    [Fact]
    public void SyncPath_HasNoWrapperHeadersAndNoEvent()
    {
        using var server = LoopbackServer.Answering(500);

        world.SendSync(new ReqDesc<object>(null, server.Url()) { Content = "{}", Method = HttpMethod.Post });

        SeenRequest seen = Assert.Single(server.Requests);
        Assert.Null(seen.Header("x-tarvox-reqid"));
        Assert.Empty(world.WebReqs);
    }

    /// <summary>
    /// Each row gives a failure, the retries made so far and the expected decision. The same 401
    /// asks for new credentials after 3 retries but is given up after 10, when the retries are used
    /// up. Timeouts are retried on both backends, whose failures have different exception types.
    /// </summary>
    public static TheoryData<Exception, int, HttpReqErrorHandlingOp> Classifications => new()
    {
        { new EngineWebRequestException(WebRequestResult.ProtocolError, "HTTP/1.1 401 Unauthorized", 401), 10, HttpReqErrorHandlingOp.DoNotRetry },
        { new EngineWebRequestException(WebRequestResult.ProtocolError, "HTTP/1.1 401 Unauthorized", 401), 3, HttpReqErrorHandlingOp.Reauthenticate },
        { new EngineWebRequestException(WebRequestResult.ConnectionError, "Request timeout", 0), 0, HttpReqErrorHandlingOp.Retry },
        { new TaskCanceledException("timed out"), 0, HttpReqErrorHandlingOp.Retry },
        { new Exception("internet is not reachable"), 0, HttpReqErrorHandlingOp.DoNotRetry },
    };

    [Theory]
    [MemberData(nameof(Classifications))]
    public void DefaultProfile_Classification(Exception failure, int retriesSoFar, HttpReqErrorHandlingOp op) =>
        Assert.Equal(op, HttpReqRetryProfile.Default.GetHttpReqErrorHandlingOp(failure, retriesSoFar));

    /// <summary>
    /// An unresolved host means that the request never left, so repeating it cannot act twice.
    /// After a timeout the server may have handled it already, so this profile gives up, for
    /// HttpClient's TaskCanceledException as well.
    /// </summary>
    [Theory]
    [InlineData("Request timeout", HttpReqErrorHandlingOp.DoNotRetry)]
    [InlineData("Cannot resolve destination host", HttpReqErrorHandlingOp.Retry)]
    public void NonIdempotentProfile_RetriesAnUnknownHostButNoTimeout(string error, HttpReqErrorHandlingOp op)
    {
        Assert.Equal(op, HttpReqRetryProfile.NonIdempotent.GetHttpReqErrorHandlingOp(
            new EngineWebRequestException(WebRequestResult.ConnectionError, error, 0), 0));
        Assert.Equal(HttpReqErrorHandlingOp.DoNotRetry, HttpReqRetryProfile.NonIdempotent.GetHttpReqErrorHandlingOp(new TaskCanceledException(), 0));
    }

    [Fact]
    public void Record_SerializesItsThirtyEightKeysInOrder()
    {
        using var server = LoopbackServer.Answering(200, "{}");
        world.Run(HttpUtils.HttpJsonReq(Desc(server.Url())));
        // Uses the settings meant for beacons, since key names, their order and the treatment of
        // nulls depend on them.
        string json = JsonConvert.SerializeObject(Record(Assert.Single(world.WebReqs)), JsonSerialization.BeaconSerSettings);

        string[] keys = JObject.Parse(json).Properties().Select(p => p.Name).ToArray();

        // The comparison is by position, so adding, renaming or moving a serialized member of the
        // wrapper breaks it. server_duration_ms is listed although this server sends no timing
        // header, so unset values are written too.
        Assert.Equal(["url", "method", "web_call_type", "req_id", "all_start_ts_ms", "lan", "context", "activity", "profile_init_section",
            "busy_name", "ctx", "focus_num", "max_retries", "req_compression_ratio", "start_ts_ms", "end_ts_ms", "last_duration_ms",
            "total_duration_ms", "server_duration_ms", "server_ver", "server_hostname", "request_bytes_length", "response_bytes_length",
            "was_last_try_successful", "num_retries", "last_failed_response_code", "last_error_message", "code_pre_network_duration_ms",
            "code_post_network_duration_ms", "code_total_duration_ms", "total_code_and_network_duration", "parallel_req_non_wrw",
            "parallel_req_wrw", "priority", "req_type", "throttling_ms", "sub_sample", "server_data"], keys);
    }
}
