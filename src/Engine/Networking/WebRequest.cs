using System.Net.Sockets;
using System.Text;

namespace Engine.Networking;

/// <summary>
/// One HTTP exchange sent through the shared <see cref="HttpTransport"/>: method, URL, headers and an optional raw
/// upload; the answer's status, headers and (with <see cref="DownloadToMemory"/>) body are kept in memory. Built and
/// sent on the main thread; the exchange itself runs off it, and the task of <see cref="SendWebRequest"/> completes
/// at a frame point of the main thread, where every answer member becomes readable. A request is sent once.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Error text of a request that passed its <see cref="Timeout"/>.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>Error text of a host name that does not resolve.</summary>
    public const string HostNotFoundError = "Cannot resolve destination host";

    /// <summary>Error text of a host that refuses or drops the connection.</summary>
    public const string ConnectFailedError = "Cannot connect to destination host";

    /// <summary>Error text of a failed secure channel (for instance a certificate that does not validate).</summary>
    public const string SecureChannelError = "Unable to complete SSL connection";

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly CancellationTokenSource abort = new();
    private Dictionary<string, string>? responseHeaders;
    private bool sent;
    private bool disposed;

    /// <param name="url">Absolute http or https URL.</param>
    /// <param name="method">HTTP method name, sent unchanged; null gives "GET".</param>
    public WebRequest(string url, string? method = null)
    {
        Url = url;
        Method = method ?? "GET";
    }

    /// <summary>The URL given to the constructor, unchanged.</summary>
    public string Url { get; }

    /// <summary>The HTTP method sent ("GET" when none was given).</summary>
    public string Method { get; }

    /// <summary>Whole seconds the exchange may take, body included; 0 (the default) sets no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>The raw body to send, or null for none.</summary>
    public byte[]? UploadData { get; set; }

    /// <summary>Keep the answer body in <see cref="DownloadedData"/>; when false the body is not read.</summary>
    public bool DownloadToMemory { get; set; }

    /// <summary>Default of <see cref="MaxDownloadBytes"/>: 4 MiB.</summary>
    public const int DefaultMaxDownloadBytes = 4 * 1024 * 1024;

    /// <summary>Largest answer body kept, in bytes (default <see cref="DefaultMaxDownloadBytes"/>): a larger one
    /// ends the exchange as a <see cref="WebRequestResult.DataProcessingError"/> naming the limit, with no body, as
    /// soon as it is seen (before reading when its Content-Length says so).</summary>
    public int MaxDownloadBytes { get; set; } = DefaultMaxDownloadBytes;

    /// <summary>True once the exchange ended and its outcome is readable (main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the exchange ended: <see cref="WebRequestResult.InProgress"/> until <see cref="IsDone"/>, then success or the kind of
    /// failure (see <see cref="Error"/> for its text).</summary>
    public WebRequestResult Result { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the answer; 0 without an answer.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Bytes of the body sent.</summary>
    public ulong UploadedBytes { get; private set; }

    /// <summary>Bytes of the answer body read.</summary>
    public ulong DownloadedBytes { get; private set; }

    /// <summary>The answer body, kept with <see cref="DownloadToMemory"/> (also after a protocol error).</summary>
    public byte[]? DownloadedData { get; private set; }

    /// <summary>Adds a request header (content headers such as Content-Type go with the body).</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    public void SetRequestHeader(string name, string value)
    {
        if (sent) throw new InvalidOperationException("Headers cannot be set after the request was sent");
        ArgumentException.ThrowIfNullOrEmpty(name);
        headers.Add(new(name, value ?? string.Empty));
    }

    /// <summary>One answer header (case-insensitive name, values joined by ", "); null when absent or unanswered.</summary>
    public string? GetResponseHeader(string name) =>
        responseHeaders is not null && responseHeaders.TryGetValue(name, out string? v) ? v : null;

    /// <summary>
    /// Starts the exchange. The task completes (never fails) on the main thread once the outcome is set; read
    /// <see cref="Result"/> and <see cref="Error"/> then. Needs the running host, whose frames deliver the outcome.
    /// </summary>
    /// <exception cref="InvalidOperationException">Off the main thread, without a host, or sent before.</exception>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public Task SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Host host = Host.Current ?? throw new InvalidOperationException("A web request needs a running host");
        if (!host.IsMainThread) throw new InvalidOperationException("A web request is sent from the main thread");
        if (sent) throw new InvalidOperationException("The request was already sent");
        sent = true;
        var done = new TaskCompletionSource();
        _ = RunAsync(host, done);
        return done.Task;
    }

    /// <summary>Aborts an exchange in flight (its outcome becomes a connection error) and releases the request.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        abort.Cancel();
        if (IsDone || !sent) abort.Dispose();
    }

    private async Task RunAsync(Host host, TaskCompletionSource done)
    {
        Outcome outcome;
        try
        {
            outcome = await ExchangeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            outcome = new Outcome { Result = WebRequestResult.ConnectionError, Error = e.Message };
        }
        host.MainContext.Post(_ =>
        {
            Apply(outcome);
            done.TrySetResult();
        }, null);
    }

    private void Apply(Outcome o)
    {
        Result = o.Result;
        Error = o.Error;
        ResponseCode = o.Code;
        UploadedBytes = o.Uploaded;
        DownloadedBytes = (ulong)(o.Body?.LongLength ?? 0);
        DownloadedData = o.Body;
        responseHeaders = o.Headers;
        IsDone = true;
        if (disposed) abort.Dispose();
    }

    private async Task<Outcome> ExchangeAsync()
    {
        using var timeout = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort.Token);
        CancellationToken token = linked.Token;
        using HttpRequestMessage request = BuildMessage();
        var outcome = new Outcome { Uploaded = (ulong)(UploadData?.LongLength ?? 0) };
        HttpResponseMessage response;
        try
        {
            response = await HttpTransport.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return outcome with { Result = WebRequestResult.ConnectionError, Error = CancelText(timeout) };
        }
        catch (HttpRequestException e)
        {
            return outcome with { Result = WebRequestResult.ConnectionError, Error = ConnectionText(e) };
        }

        using (response)
        {
            outcome = outcome with { Code = (long)response.StatusCode, Headers = HeadersOf(response) };
            try
            {
                if (DownloadToMemory) outcome = outcome with { Body = await AnswerBody.ReadAsync(response.Content, MaxDownloadBytes, token).ConfigureAwait(false) };
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return outcome with { Result = WebRequestResult.ConnectionError, Error = CancelText(timeout) };
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return outcome with { Result = WebRequestResult.DataProcessingError, Error = "Receiving data failed: " + e.Message };
            }
            if (response.IsSuccessStatusCode) return outcome with { Result = WebRequestResult.Success };
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase;
            return outcome with
            {
                Result = WebRequestResult.ProtocolError,
                Error = $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode}{reason}",
            };
        }
    }

    private HttpRequestMessage BuildMessage()
    {
        var request = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (UploadData is not null) request.Content = new ByteArrayContent(UploadData);
        foreach ((string name, string value) in headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            request.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Headers) map[h.Key] = string.Join(", ", h.Value);
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Content.Headers) map[h.Key] = string.Join(", ", h.Value);
        return map;
    }

    private static string CancelText(CancellationTokenSource timeout) =>
        timeout.IsCancellationRequested ? TimeoutError : "Request aborted";

    private static string ConnectionText(HttpRequestException e)
    {
        if (e.HttpRequestError == HttpRequestError.NameResolutionError || IsHostNotFound(e)) return HostNotFoundError;
        return e.HttpRequestError switch
        {
            HttpRequestError.ConnectionError => ConnectFailedError,
            HttpRequestError.SecureConnectionError when e.Message == HttpTransport.InsecureRefusedMessage => e.Message,
            HttpRequestError.SecureConnectionError => SecureChannelError,
            _ => e.Message,
        };
    }

    private static bool IsHostNotFound(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData }) return true;
        return false;
    }

    private sealed record Outcome
    {
        public WebRequestResult Result { get; init; }
        public string? Error { get; init; }
        public long Code { get; init; }
        public ulong Uploaded { get; init; }
        public byte[]? Body { get; init; }
        public Dictionary<string, string>? Headers { get; init; }
    }
}
