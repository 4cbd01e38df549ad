using System.IO.Compression;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quib.Tools.BeaconCollector;

/// <summary>One beacon as it arrived, with the status its transmit was answered with.</summary>
public sealed record CollectedBeacon(long EventNum, string? EventId, string? Name, string? Level, string? Session, long Transmit,
    JObject Record)
{
    public int Status { get; internal set; }
}

/// <summary>One transmit as it arrived: its beacons, sizes on the wire and inflated, and the answer given.</summary>
public sealed record CollectedTransmit(int Index, IReadOnlyList<CollectedBeacon> Beacons, long GzipBytes, long RawBytes, JObject Body)
{
    public int Status { get; internal set; }
}

/// <summary>
/// A beacon endpoint on 127.0.0.1: takes gzip-compressed POSTs to /p1, records each transmit and its beacons and
/// answers by the rule it was given (200 by default). Bodies that inflate past 16 MiB are refused with 413, bodies
/// that are not a transmit with 400; nothing a client sends stops it.
/// </summary>
public sealed class Collector : IAsyncDisposable, IDisposable
{
    public const string Path = "/p1";
    public const long MaxInflatedBytes = 16L * 1024 * 1024;

    private readonly WebApplication app;
    private readonly List<CollectedTransmit> transmits = new();
    private readonly Func<CollectedTransmit, CancellationToken, Task<int>> answer;
    private readonly Action<CollectedTransmit>? onTransmit;
    private int rejected;
    private int arrivals;

    private Collector(int port, Func<CollectedTransmit, CancellationToken, Task<int>>? answer, Action<CollectedTransmit>? onTransmit)
    {
        this.answer = answer ?? ((_, _) => Task.FromResult(200));
        this.onTransmit = onTransmit;
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, port);
            o.Limits.MaxRequestBodySize = MaxInflatedBytes;
        });
        builder.Services.AddRoutingCore();
        // The host's default lifetime takes the process's SIGINT and SIGTERM for itself and then only stops the host:
        // the program (or the test process) that owns the collector decides when it ends.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        app = builder.Build();
        app.Run(Handle);
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0: any free port). <paramref name="answer"/>
    /// gives each transmit's status and may hold it (the token fires when the client goes away);
    /// <paramref name="onTransmit"/> sees each transmit once answered.</summary>
    public static Collector Start(int port = 0, Func<CollectedTransmit, CancellationToken, Task<int>>? answer = null,
        Action<CollectedTransmit>? onTransmit = null) => new(port, answer, onTransmit);

    /// <summary>The address, such as "http://127.0.0.1:8080".</summary>
    public string BaseUrl { get; }

    /// <summary>The beacon endpoint's full address.</summary>
    public string Url => BaseUrl + Path;

    /// <summary>Transmits answered so far, in arrival order.</summary>
    public CollectedTransmit[] Transmits
    {
        get { lock (transmits) return transmits.ToArray(); }
    }

    /// <summary>Every beacon of every transmit answered so far.</summary>
    public CollectedBeacon[] Beacons => Transmits.SelectMany(t => t.Beacons).ToArray();

    /// <summary>Requests refused as not a transmit (wrong method, path, encoding, size or body).</summary>
    public int Rejected => Volatile.Read(ref rejected);

    private async Task Handle(HttpContext c)
    {
        // Numbered as they arrive: transmits answered at the same time must not share a number.
        int index = Interlocked.Increment(ref arrivals) - 1;
        try
        {
            if (c.Request.Path != Path) await Refuse(c, 404);
            else if (!HttpMethods.IsPost(c.Request.Method)) await Refuse(c, 405);
            else if (c.Request.Headers.ContentEncoding.ToString() != "gzip") await Refuse(c, 415);
            else await Take(c, index);
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
    }

    private async Task Take(HttpContext c, int index)
    {
        var wire = new MemoryStream();
        try
        {
            await c.Request.Body.CopyToAsync(wire, c.RequestAborted);
        }
        catch (BadHttpRequestException)
        {
            await Refuse(c, 413);
            return;
        }
        byte[]? inflated = Inflate(wire.ToArray(), out bool tooLarge);
        if (tooLarge)
        {
            await Refuse(c, 413);
            return;
        }
        if (inflated is null || Parse(inflated) is not { } body || body["beacons"] is not JArray beacons)
        {
            await Refuse(c, 400);
            return;
        }

        var list = beacons.OfType<JObject>().Select(ToBeacon).ToList();
        var transmit = new CollectedTransmit(index, list, wire.Length, inflated.Length, body);
        int status = await answer(transmit, c.RequestAborted);
        transmit.Status = status;
        foreach (CollectedBeacon b in list) b.Status = status;
        lock (transmits) transmits.Add(transmit);
        onTransmit?.Invoke(transmit);
        c.Response.StatusCode = status;
        c.Response.ContentLength = 0;
        await c.Response.CompleteAsync();
    }

    private async Task Refuse(HttpContext c, int status)
    {
        Interlocked.Increment(ref rejected);
        c.Response.StatusCode = status;
        c.Response.ContentLength = 0;
        await c.Response.CompleteAsync();
    }

    private static byte[]? Inflate(byte[] gz, out bool tooLarge)
    {
        tooLarge = false;
        try
        {
            using var inflater = new GZipStream(new MemoryStream(gz), CompressionMode.Decompress);
            var plain = new MemoryStream();
            byte[] buffer = new byte[81920];
            int n;
            while ((n = inflater.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (plain.Length + n > MaxInflatedBytes)
                {
                    tooLarge = true;
                    return null;
                }
                plain.Write(buffer, 0, n);
            }
            return plain.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static JObject? Parse(byte[] text)
    {
        try
        {
            using var reader = new JsonTextReader(new StreamReader(new MemoryStream(text))) { MaxDepth = 64 };
            return JToken.ReadFrom(reader) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static CollectedBeacon ToBeacon(JObject b) => new(
        Number(b["event_num"]), Text(b["event_id"]), Text(b["event_name"]), Text(b["event_level"]), Text(b["session_id"]),
        Number(b["transmit_num"]), b);

    private static long Number(JToken? t) => t is { Type: JTokenType.Integer } ? t.Value<long>() : -1;

    private static string? Text(JToken? t) => t is { Type: JTokenType.String } ? t.Value<string>() : t?.ToString(Formatting.None);

    public async ValueTask DisposeAsync()
    {
        await Task.Run(() => app.StopAsync());
        await app.DisposeAsync();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
