/*
 * Times one gzipped JSON POST to a Kestrel server in the same process, through
 * HttpUtils.HttpJsonReqSync and through a plain HttpClient. Setup starts the server and fills the
 * address, client and text that the benchmarks only read, so it must run before either. Both
 * benchmarks throw when a send fails, so a failure can't pass as a fast result. Cleanup releases
 * the client before it stops the server.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Http;

/// <summary>
/// One beacon-sized send on the synchronous-callback path of the HTTP-client backend, from a worker thread, to a
/// loopback server: a 2 KB JSON text gzipped and posted once, against a plain shared HttpClient posting the same text
/// gzipped the same way. The goal is a mean within 1.3 times the plain client's.
/// </summary>
[MemoryDiagnoser]
public class HttpSyncSendBenchmarks
{
    private WebApplication server = null!;
    private HttpClient plain = null!;
    private string url = null!;
    private string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        // The empty builder brings no server, so Kestrel is added here; port 0 lets the system
        // pick a free port.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        server = builder.Build();
        server.Run(async c =>
        {
            // Reads the request to its end before answering, so the measured time covers the whole
            // upload.
            await c.Request.Body.CopyToAsync(Stream.Null);
            c.Response.StatusCode = 200;
        });
        server.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only once the server has started, so the address is read after
        // StartAsync.
        url = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/p1";
        plain = new HttpClient();
        text = MakeJson(2048);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)server).Dispose();
    }

    [Benchmark(Baseline = true, Description = "HttpClient POST, gzip")]
    public async Task PlainPost()
    {
        using var content = new ByteArrayContent(Gzip(Encoding.UTF8.GetBytes(text)));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json", "utf-8");
        content.Headers.ContentEncoding.Add("gzip");
        using HttpResponseMessage response = await plain.PostAsync(url, content);
        response.EnsureSuccessStatusCode();
    }

    [Benchmark(Description = "HttpJsonReqSync, HttpClient backend")]
    public async Task SyncSend()
    {
        // Turns the callback into something to await: the callback's ok flag becomes the task's
        // result.
        var done = new TaskCompletionSource<bool>();
        var desc = new ReqDesc<object>(null, url)
        {
            Method = HttpMethod.Post, Content = text, CompressReqBody = true, WebCallType = WebCallType.HttpClient, TimeoutMs = 5000,
            Name = "beacon", SyncExecutionCallback = (ok, _) => done.TrySetResult(ok),
        }.SetType(HttpReqType.BeaconNormal);
        HttpUtils.HttpJsonReqSync(desc);
        if (!await done.Task) throw new InvalidOperationException("the send failed");
    }

    private static byte[] Gzip(byte[] bytes)
    {
        var buffer = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so the buffer may be copied
        // only after this statement.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(bytes);
        return buffer.ToArray();
    }

    /// <summary>A beacon-like JSON text of about <paramref name="size"/> characters.</summary>
    private static string MakeJson(int size)
    {
        var sb = new StringBuilder("{\"beacons\":[");
        // Stops at the first record that reaches size - 40, leaving room for the 41-character
        // ending; the last record may overshoot. For 2048 that gives 29 records and 2,091
        // characters.
        for (int i = 0; sb.Length < size - 40; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"name\":\"level_won\",\"n\":").Append(i).Append(",\"level\":\"floating_island\",\"t\":1766840000").Append(i).Append('}');
        return sb.Append("],\"client_sending_time_ms\":1766840000000}").ToString();
    }
}
