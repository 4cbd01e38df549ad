using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quib.Tests;

/// <summary>One request as the server saw it: method, path, headers, body (gunzipped when sent gzipped) and the
/// connection it came on.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] RawBody,
    string Body, string ConnectionId)
{
    public string? Header(string name) => Headers.TryGetValue(name, out string? v) ? v : null;
}

/// <summary>
/// A real Kestrel server on 127.0.0.1, port chosen by the system, answering with the test's script and recording
/// every request. With a certificate it serves https only.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication app;
    private readonly List<SeenRequest> seen = new();

    private LoopbackServer(Func<HttpContext, int, Task> script, X509Certificate2? certificate)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0, l =>
        {
            if (certificate is not null) l.UseHttps(certificate);
        }));
        builder.Services.AddRoutingCore();
        app = builder.Build();
        app.Run(async context =>
        {
            int index = await Record(context);
            await script(context, index);
        });
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>Starts a server whose script answers each request (given its 0-based number).</summary>
    public static LoopbackServer Start(Func<HttpContext, int, Task> script) => new(script, null);

    /// <summary>Starts an https server with a certificate made here, trusted by nobody.</summary>
    public static LoopbackServer StartSelfSigned(Func<HttpContext, int, Task> script) => new(script, MakeCertificate());

    /// <summary>Answers every request with the status and body.</summary>
    public static LoopbackServer Answering(int status, string body = "", string contentType = "application/json") =>
        Start((c, _) => Respond(c, status, body, contentType));

    public static async Task Respond(HttpContext c, int status, string body = "", string contentType = "application/json")
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = contentType;
        await c.Response.WriteAsync(body);
    }

    /// <summary>Holds the answer until the client gives up.</summary>
    public static async Task Stall(HttpContext c)
    {
        try { await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted); }
        catch (OperationCanceledException) { }
    }

    public string BaseUrl { get; }

    public string Url(string path = "/") => BaseUrl + path;

    public SeenRequest[] Requests
    {
        get { lock (seen) return seen.ToArray(); }
    }

    public int ConnectionCount => Requests.Select(r => r.ConnectionId).Distinct().Count();

    public void Dispose()
    {
        Task.Run(() => app.StopAsync()).GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }

    /// <summary>A loopback port with nothing listening (taken from the system and released at once).</summary>
    public static string ClosedPortUrl(string path = "/")
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    private async Task<int> Record(HttpContext c)
    {
        var raw = new MemoryStream();
        await c.Request.Body.CopyToAsync(raw);
        byte[] bytes = raw.ToArray();
        byte[] plain = bytes;
        if (c.Request.Headers.ContentEncoding.ToString() == "gzip")
        {
            using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            var unzipped = new MemoryStream();
            await gz.CopyToAsync(unzipped);
            plain = unzipped.ToArray();
        }
        var headers = c.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new SeenRequest(c.Request.Method, c.Request.Path + c.Request.QueryString, headers, bytes,
            System.Text.Encoding.UTF8.GetString(plain), c.Connection.Id);
        lock (seen)
        {
            seen.Add(request);
            return seen.Count - 1;
        }
    }

    private static X509Certificate2 MakeCertificate()
    {
        using RSA rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using X509Certificate2 cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }
}
