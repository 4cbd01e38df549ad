namespace Tarvox.Tarvlib;

/// <summary>The failure of a request whose engine web request failed, with its URL, status and duration.</summary>
public class HttpRequestException : Exception
{
    public HttpRequestException(string message, string? url, long responseCode, double reqDurationMs, Exception? inner)
        : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} (responseCode: {1}, reqDuration: {2}, url: {3})",
            message, responseCode, reqDurationMs, url?.Split('?')[0]), inner)
    {
        Url = url;
        ResponseCode = responseCode;
        ReqDurationMs = reqDurationMs;
    }

    /// <summary>The full URL, query included.</summary>
    public string? Url { get; }

    public long ResponseCode { get; }

    /// <summary>Duration of the last try in milliseconds; -1 when unknown.</summary>
    public double ReqDurationMs { get; }

    public override string ToString() => GetType().FullName + ": " + Message;
}
