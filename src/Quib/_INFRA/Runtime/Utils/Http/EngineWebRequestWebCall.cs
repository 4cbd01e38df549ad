/*
 * Carries one HTTP exchange over the engine's own web request. InitRequest builds the request,
 * more headers may follow, SendRequest sends it and hands the answer to KeepBody, and Dispose
 * releases it. The request object is the shared state: until InitRequest has run, the URL, status
 * and byte count read as null, while sending or setting a header throws.
 */
using Engine.Networking;

namespace Tarvox.Tarvlib;

/// <summary>The web call on the engine's web request (the default backend). Main thread only.</summary>
public class EngineWebRequestWebCall : WebCallBase, IWebCall
{
    private string _method = "GET";

    /// <summary>The engine request, null until <see cref="InitRequest"/>.</summary>
    public WebRequest? Request { get; private set; }

    public string? Url => Request?.Url;

    public string? Method => _method;

    public long? ResponseCode => Request?.ResponseCode;

    public long? DownloadedBytesCount => Request is null ? null : (long)Request.DownloadedBytes;

    /// <summary>Whole seconds of the time-out: milliseconds rounded down, at least one second.</summary>
    public static int TimeoutSeconds(int timeoutMs) => Math.Max(1, timeoutMs / 1000);

    public void InitRequest(string? url, string? method, string? content, int timeoutMs,
        IEnumerable<KeyValuePair<string, string>>? headers, bool compressReqBody)
    {
        _method = method ?? "GET";
        // The time-out loses its fraction here: 2999 ms becomes 2 seconds and 400 ms becomes 1.
        Request = new WebRequest(url ?? string.Empty, _method)
        {
            Timeout = TimeoutSeconds(timeoutMs), DownloadToMemory = true, MaxDownloadBytes = HttpUtils.MaxJsonAnswerBytes,
        };
        // Only null means no body; an empty string still gets an upload and a content type.
        if (content is not null)
        {
            Request.UploadData = PrepareBody(content, compressReqBody, "http.exec.all.init_req");
            if (compressReqBody) Request.SetRequestHeader("Content-Encoding", "gzip");
            Request.SetRequestHeader("Content-Type", "application/json");
        }
        if (headers is not null)
            foreach ((string key, string value) in headers) Request.SetRequestHeader(key, value);
    }

    public async Task SendRequest(ResponseReadType responseReadType)
    {
        WebRequest request = Request ?? throw new InvalidOperationException("The web call was not initialized");
        // A body nobody reads is not downloaded: the status alone decides, however long or large the answer is.
        request.DownloadToMemory = responseReadType != ResponseReadType.None;
        // Awaited just before sending, so these values are as of the send and not of InitRequest.
        // A missing getter or a null answer adds nothing.
        if (LastMomentHeadersGetter is not null && await LastMomentHeadersGetter() is { } extra)
            foreach ((string key, string value) in extra) request.SetRequestHeader(key, value);
        await request.SendWebRequest();
        // The outcome is read from Result once the send ends. The exception carries what
        // HttpReqRetryProfile.CodeOf needs: a 503 is classified by its status, a time-out or an
        // unknown host by the start of the error text.
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError)
            throw new EngineWebRequestException(request.Result, request.Error, request.ResponseCode);
        KeepBody(request.DownloadedData, responseReadType);
    }

    public void SetRequestHeader(string key, string value) =>
        (Request ?? throw new InvalidOperationException("The web call was not initialized")).SetRequestHeader(key, value);

    public string? TryGetResponseHeader(string key) => Request?.GetResponseHeader(key);

    public void Dispose()
    {
        Request?.Dispose();
        GC.SuppressFinalize(this);
    }
}
