namespace Tarvox.Tarvlib;

/// <summary>The web-call backend of a request.</summary>
public enum WebCallType
{
    /// <summary><see cref="EngineWebRequestWebCall"/>: the engine's web request, main thread only.</summary>
    EngineWebRequest = 0,

    /// <summary><see cref="HttpClientWebCall"/>: the shared HTTP client, any thread.</summary>
    HttpClient = 1,
}
