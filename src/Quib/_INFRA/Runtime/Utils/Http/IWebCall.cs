namespace Tarvox.Tarvlib;

/// <summary>
/// One HTTP exchange on one backend: initialized, sent once, then asked about the answer. Owned by the execution
/// that made it and used by one thread at a time.
/// </summary>
public interface IWebCall : IDisposable
{
    string? Url { get; }

    string? Method { get; }

    /// <summary>Status of the answer; null without one.</summary>
    long? ResponseCode { get; }

    /// <summary>Bytes of the compressed body sent; null for an uncompressed body.</summary>
    long? UploadedBytesCount { get; }

    /// <summary>Bytes of the answer body; null without an answer.</summary>
    long? DownloadedBytesCount { get; }

    /// <summary>The body as text (read type <see cref="ResponseReadType.String"/>).</summary>
    string? ResponseString { get; }

    /// <summary>The raw body (read type <see cref="ResponseReadType.Bytes"/>).</summary>
    byte[]? ResponseBytes { get; }

    /// <summary>Compressed size / raw size; 1 for an uncompressed body, -1 when not set.</summary>
    float ReqCompressionRatio { get; }

    /// <summary>Prepares the request; <paramref name="content"/> is sent as JSON text.</summary>
    void InitRequest(string? url, string? method, string? content, int timeoutMs, IEnumerable<KeyValuePair<string, string>>? headers,
        bool compressReqBody);

    /// <summary>Sends once and keeps the answer as asked.</summary>
    /// <exception cref="EngineWebRequestException">The engine request failed (engine backend).</exception>
    /// <exception cref="System.Net.Http.HttpRequestException">No answer, or a status outside 2xx (client backend).</exception>
    /// <exception cref="TaskCanceledException">The time-out passed (client backend).</exception>
    Task SendRequest(ResponseReadType responseReadType);

    void SetRequestHeader(string key, string value);

    /// <summary>One answer header, null when absent or unanswered.</summary>
    string? TryGetResponseHeader(string key);
}
