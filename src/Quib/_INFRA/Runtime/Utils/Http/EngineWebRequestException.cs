using Engine.Networking;

namespace Tarvox.Tarvlib;

/// <summary>The failure of an engine web request: how it ended, the engine's error text (the message) and the
/// answer's status (0 without an answer).</summary>
public class EngineWebRequestException : Exception
{
    public EngineWebRequestException(WebRequestResult result, string? error, long responseCode)
        : base(error ?? result.ToString())
    {
        Result = result;
        Error = error;
        ResponseCode = responseCode;
    }

    public WebRequestResult Result { get; }

    public string? Error { get; }

    public long ResponseCode { get; }
}
