/*
 * Sends answers around the size limit through both backends and measures what reading them costs.
 * Send plays the server: it writes blanks in fixed pieces up to a chosen length, optionally after
 * a JSON value. Server and client share this process, so the memory test counts the allocations of
 * both, and the class belongs to a collection that runs without parallel tests.
 */
using Microsoft.AspNetCore.Http;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>An answer larger than the limit fails as soon as that is seen, and reading it never takes more memory
/// than the limit allows, whatever the server sends.</summary>
[Collection(AllocationCountCollection.Name)]
public sealed class OversizedAnswerTests : IDisposable
{
    private const int Limit = HttpUtils.MaxJsonAnswerBytes;

    // The most the server sends of any answer, so that a client that reads on still ends.
    private const long SendBound = 32L * 1024 * 1024;

    /// <summary>
    /// One shared buffer for all writes, so that the server's own sending adds little to the
    /// allocation count.
    /// </summary>
    private static readonly byte[] Piece = Enumerable.Repeat((byte)' ', 64 * 1024).ToArray();
    private readonly HttpTestWorld world = new(services: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The three lengths are a declared 1 GiB, an undeclared length, where only counting the bytes
    /// read can reveal the excess, and a declared 5 MiB.
    /// </summary>
    [Theory]
    [InlineData(WebCallType.EngineWebRequest, 1L << 30)]
    [InlineData(WebCallType.EngineWebRequest, null)]
    [InlineData(WebCallType.EngineWebRequest, 5L << 20)]
    [InlineData(WebCallType.HttpClient, 1L << 30)]
    [InlineData(WebCallType.HttpClient, null)]
    [InlineData(WebCallType.HttpClient, 5L << 20)]
    public void AnswerAboveTheLimit_FailsNamingIt_WithinTwiceTheLimitOfMemory(WebCallType backend, long? contentLength)
    {
        using var server = LoopbackServer.Start((c, _) => Send(c, contentLength));
        var desc = new ReqDesc<GeoAnswer>(null, server.Url("/cc"))
        {
            WebCallType = backend, TimeoutMs = 60_000, RetryProfile = HttpReqRetryProfile.DefaultRetries(0),
        };

        // This counter covers the whole process and only grows, so garbage already collected still
        // counts. The server is started before the first reading to keep its setup out of the
        // difference.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Exception failure = world.Failure(HttpUtils.HttpJsonReq(desc));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Contains($"larger than the limit of {Limit} bytes", TA.GetExceptionMessage(failure));
        Assert.True(allocated < 2L * Limit, $"{allocated} bytes allocated during the request");
    }

    [Theory]
    [InlineData(WebCallType.EngineWebRequest, (long)Limit)]
    [InlineData(WebCallType.EngineWebRequest, null)]
    [InlineData(WebCallType.HttpClient, (long)Limit)]
    [InlineData(WebCallType.HttpClient, null)]
    public void AnswerAtTheLimit_IsReadWhole(WebCallType backend, long? contentLength)
    {
        // The value comes first and blanks fill the answer to exactly the limit; JSON allows
        // trailing whitespace, so it still parses.
        using var server = LoopbackServer.Start((c, _) => Send(c, contentLength, Limit, "{\"cc\":\"DE\"}"));
        var desc = new ReqDesc<GeoAnswer>(null, server.Url("/cc")) { WebCallType = backend, TimeoutMs = 60_000 };

        Assert.Equal("DE", world.Run(HttpUtils.HttpJsonReq(desc)).cc);
    }

    // Blanks (with the JSON value in front), up to the answer's length, the total given, or the bound.
    private static async Task Send(HttpContext c, long? contentLength, long? total = null, string head = "")
    {
        c.Response.StatusCode = 200;
        c.Response.ContentType = "application/json";
        if (contentLength is { } n) c.Response.ContentLength = n;
        // A given total wins over the declared length, and the bound caps both: a declared 1 GiB
        // stops at 32 MiB, 5 MiB is sent in full, and an undeclared length runs to the bound.
        long end = Math.Min(total ?? contentLength ?? SendBound, SendBound);
        byte[] first = System.Text.Encoding.UTF8.GetBytes(head);
        try
        {
            await c.Response.Body.WriteAsync(first, c.RequestAborted);
            for (long sent = first.Length; sent < end && !c.RequestAborted.IsCancellationRequested; sent += Piece.Length)
                await c.Response.Body.WriteAsync(Piece.AsMemory(0, (int)Math.Min(Piece.Length, end - sent)), c.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }
}
