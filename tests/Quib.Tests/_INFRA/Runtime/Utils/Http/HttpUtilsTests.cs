/*
 * Checks the HTTP front end from descriptor to parsed answer: how content becomes a request body,
 * which answers are refused, and how failures reach the caller and the WrwCallback. xUnit builds a
 * new instance for each test, so each has its own HttpTestWorld, made here without analytics and
 * configuration. Tests that send point a ReqDesc at a loopback server and hand the task to
 * world.Run or world.Failure, which step host frames until it ends. What was sent is then read
 * from server.Requests. The two types at the end show whether a type name inside JSON is acted on.
 */
using Newtonsoft.Json;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>The front end: descriptors, bodies, answers and the shared connection pool.</summary>
public sealed class HttpUtilsTests : IDisposable
{
    private readonly HttpTestWorld world = new(services: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A null type means SetType is not called, which pins the untouched descriptor at priority 5
    /// with no ReqType. Otherwise SetType must set both values and return the same instance,
    /// because callers chain it onto the constructor.
    /// </summary>
    [Theory]
    [InlineData(null, 5, null)]
    [InlineData(HttpReqType.Country, 0, "Country")]
    [InlineData(HttpReqType.Trc, 0, "Trc")]
    [InlineData(HttpReqType.BeaconVeryLow, 9, "BeaconVeryLow")]
    [InlineData(HttpReqType.BeaconNormal, 2, "BeaconNormal")]
    public void SetType_FixesThePriority(HttpReqType? type, int priority, string? reqType)
    {
        var desc = new ReqDesc<object>(null, "https://example.invalid/");
        if (type is { } t) Assert.Same(desc, desc.SetType(t));
        Assert.Equal((priority, reqType), (desc.Priority, desc.ReqType));
    }

    [Fact]
    public void Content_StringGoesUnchanged_ObjectsAsJsonWithoutNulls()
    {
        // With object as the answer type the task yields null, although this server does send a
        // JSON value.
        using var server = LoopbackServer.Answering(200, "{\"cc\":\"DE\"}");
        var asText = new ReqDesc<object>(null, server.Url()) { Method = HttpMethod.Post, Content = "{ \"raw\" : null }" };
        var asMap = new ReqDesc<object>(null, server.Url())
        {
            Method = HttpMethod.Post, Content = new Dictionary<string, object?> { ["a"] = 1, ["b"] = null, ["c"] = new Dictionary<string, object?> { ["d"] = null } },
        };

        Assert.Null(world.Run(HttpUtils.HttpJsonReq(asText)));
        Assert.Null(world.Run(HttpUtils.HttpJsonReq(asMap)));

        // The first request ended before the second began, so the recorded order is certain. The
        // text keeps its spaces and its null, while the map loses "b" and the nested "d"; "c"
        // itself stays as an empty object, since only null members are dropped.
        Assert.Equal(["{ \"raw\" : null }", "{\"a\":1,\"c\":{}}"], server.Requests.Select(r => r.Body));
        Assert.Equal(WebCallType.EngineWebRequest, asText.WebCallType);
    }

    [Fact]
    public void Content_WithNulls_KeepsStringsNumbersAndKeyOrderAsGiven()
    {
        using var server = LoopbackServer.Answering(200, "{}");
        // Each entry guards one way a JSON round trip could alter data: a date-like string must
        // not be reparsed, 1.10m must keep its trailing zero, and the long decimal must not pass
        // through a double. Nulls go from dictionaries and JObjects at any depth shown, but stay
        // in arrays, where removing one would shift the others.
        var content = new Dictionary<string, object?>
        {
            ["first"] = null,
            ["when"] = "2024-01-01T10:00:00+02:00",
            ["price"] = 1.10m,
            ["big"] = 1e20,
            ["small"] = 0.1,
            ["precise"] = 1.2345678901234567890123m,
            ["list"] = new object?[] { null, "2024-01-01", 1.0 },
            ["inner"] = new Dictionary<string, object?> { ["x"] = null, ["y"] = null, ["z"] = 3 },
            ["tree"] = new Newtonsoft.Json.Linq.JObject { ["k"] = (string?)null, ["v"] = "1.10", ["n"] = null, ["l"] = new Newtonsoft.Json.Linq.JArray(Newtonsoft.Json.Linq.JValue.CreateString(null)) },
            ["last"] = null,
        };
        Assert.Null(world.Run(HttpUtils.HttpJsonReq(new ReqDesc<object>(null, server.Url()) { Method = HttpMethod.Post, Content = content })));

        Assert.Equal("{\"when\":\"2024-01-01T10:00:00+02:00\",\"price\":1.10,\"big\":1E+20,\"small\":0.1,"
            + "\"precise\":1.2345678901234567890123,\"list\":[null,\"2024-01-01\",1.0],\"inner\":{\"z\":3},\"tree\":{\"v\":\"1.10\",\"l\":[null]}}", Assert.Single(server.Requests).Body);
    }

    [Fact]
    public void ThrowExOff_FailureCompletesWithNull()
    {
        // A 404 is a failure on this path, so the null result comes from ThrowEx being off and not
        // from an empty answer.
        using var server = LoopbackServer.Answering(404);
        var desc = new ReqDesc<GeoAnswer>(null, server.Url()) { ThrowEx = false };

        Assert.Null(world.Run(HttpUtils.HttpJsonReq(desc)));
    }

    [Fact]
    public void SyncCallback_WithRetries_FailsWithoutSending()
    {
        // The server would answer 200, so a false result together with an empty request list
        // proves that the call was rejected before anything was sent.
        using var server = LoopbackServer.Answering(200);

        Exception? seen = null;
        var desc = new ReqDesc<object>(null, server.Url()) { RetryProfile = HttpReqRetryProfile.Default, WrwCallback = (_, _, _, _, f, _) => seen = f };

        List<(bool Ok, long? Code)> calls = world.SendSync(desc);

        // The sync callback learns only that the call failed, with no status; the reason arrives
        // solely through the WrwCallback.
        Assert.Equal([(false, (long?)null)], calls);
        Assert.Empty(server.Requests);
        Assert.Equal("retries are not supported for http requests with syncExecutionCallback", seen?.Message);
    }

    [Fact]
    public void UnknownBackend_FailsNamingWebCallType()
    {
        var desc = new ReqDesc<GeoAnswer>(null, "https://example.invalid/") { WebCallType = (WebCallType)7 };

        var failure = Assert.IsType<ArgumentOutOfRangeException>(world.Failure(HttpUtils.HttpJsonReq(desc)));

        // ParamName is the descriptor's property name, so the caller can tell which setting was
        // out of range.
        Assert.Equal("WebCallType", failure.ParamName);
    }

    /// <summary>
    /// Each body arrives with status 200, so only reading it can make the request fail. The last
    /// two start with a usable "cc" value and must still be refused as a whole. The first item is
    /// the label shown when the assertion fails.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "not json", "<html>busy</html>" },
        { "wrong shape", "[1, 2]" },
        { "too deep", new string('[', 65) + new string(']', 65) },
        { "text after the value", "{\"cc\":\"DE\"} {}" },
        { "type name", "{\"cc\":\"DE\",\"$type\":\"Quib.Tests.GeoAnswer, Quib.Tests\"}" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void BadAnswer_FailsTheDescriptor(string why, string body)
    {
        using var server = LoopbackServer.Answering(200, body);
        Exception? seen = null;
        var desc = new ReqDesc<GeoAnswer>(null, server.Url()) { WrwCallback = (_, _, _, _, f, _) => seen = f };

        Exception failure = world.Failure(HttpUtils.HttpJsonReq(desc));

        Assert.True(failure is JsonException, why + ": " + failure);
        // The caller and the WrwCallback must get the very same exception object, not two
        // wrappings of it.
        Assert.Same(failure, seen);
    }

    [Fact]
    public void AnswerOverTheLimit_FailsUnparsed()
    {
        // Seven characters before the filler and two after it make the text nine bytes longer than
        // the limit, all of it ASCII and valid JSON, so size is the only ground for refusal.
        string big = "{\"cc\":\"" + new string('x', HttpUtils.MaxJsonAnswerBytes) + "\"}";

        Assert.Throws<JsonSerializationException>(() => HttpUtils.ParseAnswer(big, typeof(GeoAnswer), "big"));
        Assert.Equal("DE", ((GeoAnswer)HttpUtils.ParseAnswer("{\"cc\":\"DE\"}", typeof(GeoAnswer), "small")!).cc);
    }

    [Fact]
    public void TypeNameInAnAnswer_NeverBuildsTheNamedType()
    {
        // The counter is static and outlives a test, so it is zeroed before the request.
        SpyAnswer.Built = 0;
        string body = "{\"payload\":{\"$type\":\"Quib.Tests.SpyAnswer, Quib.Tests\",\"x\":1}}";
        using var server = LoopbackServer.Answering(200, body);

        world.Failure(HttpUtils.HttpJsonReq(new ReqDesc<PayloadAnswer>(null, server.Url())));

        Assert.Equal(0, SpyAnswer.Built);
    }

    [Fact]
    public void TwoHundredRequests_OnBothBackends_ShareAtMostTwoConnections()
    {
        using var server = LoopbackServer.Answering(200, "{\"cc\":\"DE\"}");
        // Both tasks of a pair are started before either is awaited, and both end before the next
        // pair, so at most two requests are open at once. A third connection would mean that one
        // was not reused or that the backends do not share a pool.
        for (int i = 0; i < 100; i++)
        {
            Task<GeoAnswer> a = HttpUtils.HttpJsonReq(new ReqDesc<GeoAnswer>(null, server.Url()));
            Task<GeoAnswer> b = HttpUtils.HttpJsonReq(new ReqDesc<GeoAnswer>(null, server.Url()) { WebCallType = WebCallType.HttpClient });
            world.Run(a);
            world.Run(b);
        }

        Assert.Equal(200, server.Requests.Length);
        Assert.InRange(server.ConnectionCount, 1, 2);
    }

    /// <summary>
    /// Entries are read from the left until one does not fit "name;dur=number". A "desc" entry in
    /// front therefore hides the valid one after it, a space before "dur" counts as bad, and a
    /// repeated name ends the reading with the first value kept, as in "req=4".
    /// </summary>
    [Theory]
    [InlineData("req;dur=12.5, db;dur=3", "req=12.5 db=3")]
    [InlineData("cache;desc=\"hit\", req;dur=1", "")]
    [InlineData("req; dur=4", "")]
    [InlineData("req;dur=4, req;dur=5", "req=4")]
    [InlineData("req;dur=x", "")]
    public void ServerTimings_StopAtTheFirstBadEntry(string header, string expected)
    {
        using var server = LoopbackServer.Start((c, _) =>
        {
            c.Response.Headers["Server-Timing"] = header;
            return LoopbackServer.Respond(c, 200, "{}");
        });
        // The backend is driven directly, without the wrapper, so the test itself must initialise
        // it, send, step frames until the task ends and dispose it. The timings are read before
        // that disposal.
        using var call = new EngineWebRequestWebCall();
        call.InitRequest(server.Url(), "GET", null, 1000, null, false);
        Task sent = call.SendRequest(ResponseReadType.None);
        world.RunUntil(() => sent.IsCompleted);

        Dictionary<string, float> timings = HttpUtils.GetServerTimings(call)!;

        Assert.Equal(expected, string.Join(" ", timings!.Select(kv => kv.Key + "=" + kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void RequestException_NamesTheUrlWithoutItsQuery()
    {
        // The query may hold a token, so the message, which ends up in logs, leaves it out; the
        // Url property keeps the full address for code that needs it.
        var e = new Tarvox.Tarvlib.HttpRequestException("ProtocolError during HTTP request: x", "https://a.invalid/p?token=secret", 404, 12, null);

        Assert.Equal("ProtocolError during HTTP request: x (responseCode: 404, reqDuration: 12, url: https://a.invalid/p)", e.Message);
        Assert.Equal("https://a.invalid/p?token=secret", e.Url);
    }
}

public sealed class PayloadAnswer
{
    /// <summary>
    /// Declared as object so that the JSON alone would have to say which type to build, the one
    /// place where a "$type" entry could take effect.
    /// </summary>
    public object? payload;
}

/// <summary>Counts its constructions: an answer naming it must never build it.</summary>
public sealed class SpyAnswer
{
    /// <summary>
    /// Static, because a wrongly built instance would be out of the test's reach; the constructor
    /// leaves its trace here instead.
    /// </summary>
    public static int Built;

    public SpyAnswer() => Built++;

    public int x;
}
