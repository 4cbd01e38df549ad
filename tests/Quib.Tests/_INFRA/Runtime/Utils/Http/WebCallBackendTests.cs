/*
 * Runs the same scenarios through EngineWebRequest and HttpClient, to pin down where the two
 * backends must agree and where their failures differ. UrlOf turns a scenario name into a URL and
 * starts a server if one is needed. The tests then send either with world.SendSync, which returns
 * the callback's calls, or with HttpUtils.HttpJsonReq, whose task world.Run or world.Failure steps
 * to its end. Server records and the WrwCallback's arguments supply the values compared.
 */
using Engine.Networking;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>Both web-call backends against real loopback servers, through the front end.</summary>
public sealed class WebCallBackendTests : IDisposable
{
    private readonly HttpTestWorld world = new(services: false);
    /// <summary>
    /// UrlOf hands back only a URL, so the servers it starts are kept here for Dispose to stop.
    /// </summary>
    private readonly List<IDisposable> servers = new();

    public void Dispose()
    {
        foreach (IDisposable s in servers) s.Dispose();
        world.Dispose();
    }

    /// <summary>The URL of a scripted case: a status, a stalled answer, an unknown host or a closed port.</summary>
    private string UrlOf(string scenario)
    {
        // The two cases without a server return early. The "invalid" top-level domain is reserved
        // and does not resolve, and the closed port was free a moment ago.
        switch (scenario)
        {
            case "unknown_host": return "https://nothing-here.invalid/x";
            case "refused": return LoopbackServer.ClosedPortUrl("/x");
        }
        // Any other scenario name must be a number, for example "404", which becomes the status;
        // other text makes int.Parse throw.
        LoopbackServer server = scenario == "timeout"
            ? LoopbackServer.Start((c, _) => LoopbackServer.Stall(c))
            : LoopbackServer.Answering(int.Parse(scenario), "{\"cc\":\"DE\"}");
        servers.Add(server);
        return server.Url("/x");
    }

    /// <summary>
    /// A success reports no code at all, not 200. When no HTTP answer arrives, the engine backend
    /// reports 0 and HttpClient reports null, so a caller must treat both as "no status".
    /// </summary>
    [Theory]
    [InlineData(WebCallType.EngineWebRequest, "200", true, null)]
    [InlineData(WebCallType.EngineWebRequest, "404", false, 404L)]
    [InlineData(WebCallType.EngineWebRequest, "500", false, 500L)]
    [InlineData(WebCallType.EngineWebRequest, "timeout", false, 0L)]
    [InlineData(WebCallType.EngineWebRequest, "unknown_host", false, 0L)]
    [InlineData(WebCallType.EngineWebRequest, "refused", false, 0L)]
    [InlineData(WebCallType.HttpClient, "200", true, null)]
    [InlineData(WebCallType.HttpClient, "404", false, 404L)]
    [InlineData(WebCallType.HttpClient, "500", false, 500L)]
    [InlineData(WebCallType.HttpClient, "timeout", false, null)]
    [InlineData(WebCallType.HttpClient, "unknown_host", false, null)]
    [InlineData(WebCallType.HttpClient, "refused", false, null)]
    public void SyncPath_CallsBackOnceWithTheStatus(WebCallType backend, string scenario, bool ok, long? code)
    {
        var desc = new ReqDesc<object>(null, UrlOf(scenario))
        {
            WebCallType = backend, Method = HttpMethod.Post, Content = "{}", TimeoutMs = 1000,
        };

        List<(bool Ok, long? Code)> calls = world.SendSync(desc);

        // The list is compared as a whole and SendSync steps three more frames after the first
        // call, so a second callback within them would fail the test.
        Assert.Equal([(ok, code)], calls);
    }

    /// <summary>
    /// CodeOf keeps real statuses and maps the rest: an engine timeout becomes -100 and an
    /// unresolved host -101, while a refused connection stays 0. HttpClient failures without a
    /// status all become -1. The message column is null for HttpClient because only the engine
    /// branch reads it.
    /// </summary>
    [Theory]
    [InlineData(WebCallType.EngineWebRequest, "404", 404L, "ProtocolError during HTTP request: HTTP/1.1 404 Not Found")]
    [InlineData(WebCallType.EngineWebRequest, "500", 500L, "ProtocolError during HTTP request: HTTP/1.1 500 Internal Server Error")]
    [InlineData(WebCallType.EngineWebRequest, "timeout", -100L, "ConnectionError during HTTP request: Request timeout")]
    [InlineData(WebCallType.EngineWebRequest, "unknown_host", -101L, "ConnectionError during HTTP request: Cannot resolve destination host")]
    [InlineData(WebCallType.EngineWebRequest, "refused", 0L, "ConnectionError during HTTP request: Cannot connect to destination host")]
    [InlineData(WebCallType.HttpClient, "404", 404L, null)]
    [InlineData(WebCallType.HttpClient, "500", 500L, null)]
    [InlineData(WebCallType.HttpClient, "timeout", -1L, null)]
    [InlineData(WebCallType.HttpClient, "unknown_host", -1L, null)]
    [InlineData(WebCallType.HttpClient, "refused", -1L, null)]
    public void AsyncPath_FailsWithTheBackendsFailure_ClassifiedByItsCode(WebCallType backend, string scenario, long classifiedAs, string? message)
    {
        Exception? seen = null;
        // Zero retries, so the timeout and connection cases end after a single try.
        var desc = new ReqDesc<GeoAnswer>(null, UrlOf(scenario))
        {
            WebCallType = backend, TimeoutMs = 1000, RetryProfile = HttpReqRetryProfile.DefaultRetries(0),
            WrwCallback = (_, _, _, _, failure, _) => seen = failure,
        };

        Exception failure = world.Failure(HttpUtils.HttpJsonReq(desc));

        Assert.Equal(classifiedAs, HttpReqRetryProfile.CodeOf(seen!));
        // The engine path ends in the library's own HttpRequestException, written with its
        // namespace because System.Net.Http has one of the same name. The HttpClient path passes
        // its exception on unchanged.
        if (backend == WebCallType.EngineWebRequest)
        {
            var http = Assert.IsType<Tarvox.Tarvlib.HttpRequestException>(failure);
            Assert.StartsWith(message!, http.Message);
            Assert.True(http.ReqDurationMs >= 0, "the duration is the last try's");
        }
        else Assert.Same(seen, failure);
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest)]
    [InlineData(WebCallType.HttpClient)]
    public void Success_ParsesTheAnswer_SendsTheGzippedBody_AndCounts(WebCallType backend)
    {
        using var server = LoopbackServer.Answering(200, "{\"cc\":\"DE\"}");
        // Ten characters, 500 fillers and two more give 512. All are ASCII, so text.Length is also
        // the uncompressed byte count used for the ratio below.
        string text = "{\"hello\":\"" + new string('x', 500) + "\"}";
        WebRequestWrapper? record = null;
        var desc = new ReqDesc<GeoAnswer>(null, server.Url("/p1"))
        {
            WebCallType = backend, Method = HttpMethod.Post, Content = text, CompressReqBody = true,
            WrwCallback = (w, _, _, _, _, _) => record = w,
        };

        GeoAnswer answer = world.Run(HttpUtils.HttpJsonReq(desc));

        Assert.Equal("DE", answer.cc);
        SeenRequest seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "gzip", text), (seen.Method, seen.Header("Content-Encoding"), seen.Body));
        Assert.StartsWith("application/json", seen.Header("Content-Type"));
        // The recorded length is that of the gzipped bytes on the wire, not of the text.
        Assert.Equal(seen.RawBody.Length, record!.request_bytes_length);
        // {"cc":"DE"} is 11 bytes long.
        Assert.Equal(11, record.response_bytes_length);
        Assert.Equal((float)seen.RawBody.Length / text.Length, record.req_compression_ratio);
        Assert.Equal(backend.ToString() + "WebCall", record.web_call_type);
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest)]
    [InlineData(WebCallType.HttpClient)]
    public void ThrowingWrwCallback_StillDisposesAndCallsBack(WebCallType backend)
    {
        using var server = LoopbackServer.Answering(200, "{}");
        var desc = new ReqDesc<object>(null, server.Url())
        {
            WebCallType = backend,
            WrwCallback = (w, _, _, _, _, _) => throw new InvalidOperationException("callback broke"),
        };

        List<(bool Ok, long? Code)> calls = world.SendSync(desc);

        // The request itself succeeded, so the exception from the WrwCallback must neither turn
        // the result into a failure nor swallow the sync callback; it only shows up in the log.
        Assert.Equal([(true, (long?)null)], calls);
        Assert.Contains(world.Scope.Logs.Lines, l => l.Message.Contains("callback broke"));
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest)]
    [InlineData(WebCallType.HttpClient)]
    public void SelfSignedServer_IsRefused(WebCallType backend)
    {
        using var server = LoopbackServer.StartSelfSigned((c, _) => LoopbackServer.Respond(c, 200, "{}"));
        Assert.StartsWith("https://", server.BaseUrl);

        List<(bool Ok, long? Code)> calls = world.SendSync(new ReqDesc<object>(null, server.Url()) { WebCallType = backend });

        Assert.False(Assert.Single(calls).Ok);
        // The client gives up during the TLS handshake, before any HTTP request exists, so the
        // server's recorder never runs.
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest)]
    [InlineData(WebCallType.HttpClient)]
    public void PlainHttp_ToAHostOtherThanLoopback_IsRefusedBeforeSending(WebCallType backend)
    {
        Exception? seen = null;
        // The host lies in a range reserved for documentation, so no real server is involved. The
        // assertion on the refusal message tells this failure apart from an ordinary connection
        // error.
        var desc = new ReqDesc<object>(null, "http://192.0.2.1/p1") { WebCallType = backend };
        desc.WrwCallback = (_, _, _, _, failure, _) => seen = failure;

        List<(bool Ok, long? Code)> calls = world.SendSync(desc);

        Assert.False(Assert.Single(calls).Ok);
        Assert.Contains(HttpTransport.InsecureRefusedMessage, TA.GetExceptionMessage(seen));
    }

    /// <summary>
    /// Milliseconds are divided down to whole seconds and then raised to at least one: 1999 gives
    /// 1, and 999 would give 0 but becomes 1.
    /// </summary>
    [Theory]
    [InlineData(10000, 10)]
    [InlineData(1999, 1)]
    [InlineData(999, 1)]
    [InlineData(0, 1)]
    public void EngineTimeout_IsWholeSeconds_NeverBelowOne(int ms, int seconds) =>
        Assert.Equal(seconds, EngineWebRequestWebCall.TimeoutSeconds(ms));

    [Theory]
    [InlineData(null, false, -1f, null)]
    [InlineData("{}", false, 1f, null)]
    [InlineData("", true, -1f, 20L)]
    public void CompressionFigures_FollowTheBody(string? content, bool compress, float ratio, long? uploaded)
    {
        // Nothing is sent: the figures must already be right after InitRequest, and the same for
        // both backends. A ratio of -1 means that there is none, as with null content, while an
        // uncompressed body has a ratio of 1.
        foreach (IWebCall call in new IWebCall[] { new EngineWebRequestWebCall(), new HttpClientWebCall() })
        {
            using (call)
            {
                call.InitRequest("https://example.invalid/", "POST", content, 1000, null, compress);
                Assert.Equal((ratio, uploaded), (call.ReqCompressionRatio, call.UploadedBytesCount));
            }
        }
    }

    [Fact]
    public void EngineBackend_DecodesUtf8_WhateverCharsetTheAnswerNames()
    {
        using var server = LoopbackServer.Start((c, _) =>
        {
            c.Response.ContentType = "text/plain; charset=iso-8859-1";
            // The two non-ASCII letters take two bytes each in UTF-8, so the answer is six bytes.
            // Read as the charset in the header it would come out as six characters instead of
            // four.
            return c.Response.Body.WriteAsync("grüß"u8.ToArray()).AsTask();
        });

        string text = world.Run(HttpUtils.HttpStringReq(new ReqDesc<string>(null, server.Url())));

        Assert.Equal("grüß", text);
    }
}

/// <summary>The country answer's shape, for tests.</summary>
public sealed class GeoAnswer
{
    public string? cc;
}
