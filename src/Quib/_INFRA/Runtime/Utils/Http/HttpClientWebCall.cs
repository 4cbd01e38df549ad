/*
 * Carries one HTTP exchange over the shared HttpClient. InitRequest builds the message and stores
 * the time-out; SendRequest sends it, checks the status, reads the body up to a size limit and
 * hands it to KeepBody. Status and header lookups then read the stored response. HttpClient
 * refuses to send the same message twice, so a retry needs a new instance.
 */
using System.Net.Http.Headers;
using Engine.Networking;

namespace Tarvox.Tarvlib;

/// <summary>
/// The web call on the process's shared HTTP client (<see cref="HttpTransport"/>), so connections are reused; the
/// time-out of one call is a cancellation of its own. Any thread.
/// </summary>
public class HttpClientWebCall : WebCallBase, IWebCall
{
    protected HttpClient? client;
    protected HttpRequestMessage? request;
    protected HttpResponseMessage? response;
    private TimeSpan timeout;
    /// <summary>
    /// Set only after the whole body was read, so a failed or body-less send leaves it null.
    /// </summary>
    private long? bytesRead;

    public string? Url { get; private set; }

    public string? Method { get; private set; }

    public long? ResponseCode => response is null ? null : (long)response.StatusCode;

    /// <summary>The answer's content length (the bytes read when it names none), 0 without either.</summary>
    public long? DownloadedBytesCount => response is null ? null : response.Content.Headers.ContentLength ?? bytesRead ?? 0;

    public void InitRequest(string? url, string? method, string? content, int timeoutMs,
        IEnumerable<KeyValuePair<string, string>>? headers, bool compressReqBody)
    {
        client = HttpTransport.Client;
        // Values under a second, zero and negatives included, become 1000 ms; 2500 ms stays 2.5
        // seconds, with no rounding to whole seconds.
        timeout = TimeSpan.FromMilliseconds(Math.Max(1000, timeoutMs));
        Url = url;
        Method = method ?? "GET";
        request = new HttpRequestMessage(Method == "GET" ? HttpMethod.Get : HttpMethod.Post, url);
        if (content is not null)
        {
            var body = new ByteArrayContent(PrepareBody(content, compressReqBody, "http.exec.client.init_req"));
            body.Headers.ContentType = new MediaTypeHeaderValue("application/json", "utf-8");
            if (compressReqBody) body.Headers.ContentEncoding.Add("gzip");
            request.Content = body;
        }
        // Runs after the body is attached, because SetRequestHeader puts content headers on
        // request.Content.
        if (headers is not null)
            foreach ((string key, string value) in headers) SetRequestHeader(key, value);
    }

    public async Task SendRequest(ResponseReadType responseReadType)
    {
        HttpRequestMessage message = request ?? throw new InvalidOperationException("The web call was not initialized");
        // The clock starts at the send, not at InitRequest, and covers both the wait for headers
        // and the body read.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returns once the headers are in, so a caller wanting no body can leave before it is
            // read. The response is stored before the status check, which keeps ResponseCode
            // readable after a 404.
            response = await client!.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (responseReadType == ResponseReadType.None) return;
            byte[] body = await AnswerBody.ReadAsync(response.Content, HttpUtils.MaxJsonAnswerBytes, cts.Token).ConfigureAwait(false);
            bytesRead = body.Length;
            KeepBody(body, responseReadType);
        }
        catch (OperationCanceledException e) when (cts.IsCancellationRequested)
        {
            // Reached only once this call's own timer has fired. CodeOf gives this exception -1,
            // which the Default profile retries and NonIdempotent does not.
            throw new TaskCanceledException(
                $"The request was canceled due to the configured timeout of {timeout.TotalSeconds} seconds elapsing.", new TimeoutException(e.Message, e));
        }
    }

    public void SetRequestHeader(string key, string value)
    {
        HttpRequestMessage message = request ?? throw new InvalidOperationException("The web call was not initialized");
        // HttpClient rejects content headers such as Content-Language on the message itself, so
        // they go to the body's headers; without a body they are dropped.
        if (!message.Headers.TryAddWithoutValidation(key, value)) message.Content?.Headers.TryAddWithoutValidation(key, value);
    }

    public string? TryGetResponseHeader(string key)
    {
        if (response is null) return null;
        // HttpClient keeps content headers apart from the rest, so Content-Type is found only by
        // the second lookup. Of several values the first is returned.
        if (response.Headers.TryGetValues(key, out IEnumerable<string>? values)) return values.FirstOrDefault();
        return response.Content.Headers.TryGetValues(key, out values) ? values.FirstOrDefault() : null;
    }

    /// <summary>Releases the answer and the request message; the shared client stays.</summary>
    public void Dispose()
    {
        response?.Dispose();
        request?.Dispose();
        GC.SuppressFinalize(this);
    }
}
