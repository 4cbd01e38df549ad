using System.Net;

namespace Engine.Networking;

/// <summary>
/// The process's one HTTP connection pool: a single <see cref="SocketsHttpHandler"/> behind <see cref="Client"/>,
/// shared by <see cref="WebRequest"/> and by any code that needs a plain HTTP client, so connections are reused
/// across requests. Certificates are validated by the platform; plain http is sent only to loopback hosts, and
/// redirects are not followed (a redirect could leave the secure or loopback host). The client has no time-out of
/// its own: each request bounds itself with a cancellation token. Any thread.
/// </summary>
public static class HttpTransport
{
    private static readonly Lazy<HttpClient> client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shared client. Never dispose it.</summary>
    public static HttpClient Client => client.Value;

    /// <summary>Text of the failure for plain http to a host other than loopback.</summary>
    public const string InsecureRefusedMessage = "Insecure connection not allowed";

    /// <summary>True when the URL may be sent: https to any host, http only to a loopback host.</summary>
    public static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    /// <summary>True when the URL's host is this machine's loopback ("localhost", 127.0.0.0/8 or ::1).</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    private static HttpClient Create()
    {
        var sockets = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        return new HttpClient(new PolicyHandler(sockets), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private sealed class PolicyHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri is not { } uri || !IsAllowed(uri))
                throw new HttpRequestException(HttpRequestError.SecureConnectionError, InsecureRefusedMessage);
            return base.SendAsync(request, cancellationToken);
        }

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri is not { } uri || !IsAllowed(uri))
                throw new HttpRequestException(HttpRequestError.SecureConnectionError, InsecureRefusedMessage);
            return base.Send(request, cancellationToken);
        }
    }
}
