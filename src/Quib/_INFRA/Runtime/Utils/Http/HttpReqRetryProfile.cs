using Engine.Networking;

namespace Tarvox.Tarvlib;

/// <summary>
/// A retry policy: how many retries, whether failures are retried unless listed (deny list) or only when listed
/// (allow list), and the first back-off. Immutable; any thread.
/// </summary>
public class HttpReqRetryProfile
{
    public const long TimeOutPseudoStatus = -100;
    public const long CannotResolveDestinationHost = -101;
    public const long NoInternetConnectivity = -102;
    public const long UnknownPseudoStatus = -1;

    private static readonly long[] DefaultDenyList = [404, 403, NoInternetConnectivity];

    /// <summary>10 retries of every failure but 404, 403 and missing internet.</summary>
    public static readonly HttpReqRetryProfile Default = DefaultRetries(10);

    /// <summary>As <see cref="Default"/>.</summary>
    public static readonly HttpReqRetryProfile Idempotent = DefaultRetries(10);

    /// <summary>10 retries of 502, 503 and an unknown host only.</summary>
    public static readonly HttpReqRetryProfile NonIdempotent = new(10, false)
    {
        RetryableResponseCodesAllowList = [502, 503, CannotResolveDestinationHost],
    };

    public HttpReqRetryProfile(int retries, bool retryAllByDefault)
    {
        Retries = retries;
        RetryAllByDefault = retryAllByDefault;
    }

    public int Retries { get; }

    public bool RetryAllByDefault { get; }

    /// <summary>Milliseconds of the first back-off; each later one doubles.</summary>
    public int ExpBackoffStartMs { get; init; } = 10;

    public long[] RetryableResponseCodesDenyList { get; init; } = [];

    public long[] RetryableResponseCodesAllowList { get; init; } = [];

    /// <summary>A deny-list profile with the given retries.</summary>
    public static HttpReqRetryProfile DefaultRetries(int retries) => new(retries, true) { RetryableResponseCodesDenyList = DefaultDenyList };

    /// <summary>
    /// The code a failure is classified by: -102 for missing internet; for an engine failure -100 (time-out), -101
    /// (unknown host) or its status; for the client backend's status failure its status; else -1 (time-outs of the
    /// client backend included).
    /// </summary>
    public static long CodeOf(Exception e)
    {
        if (e.Message.StartsWith(WebRequestWrapper.NoInternetConnectivityErrorPrefix, StringComparison.Ordinal)) return NoInternetConnectivity;
        if (e is EngineWebRequestException engine)
        {
            if (engine.Message.StartsWith(WebRequest.TimeoutError, StringComparison.Ordinal)) return TimeOutPseudoStatus;
            if (engine.Message.StartsWith(WebRequest.HostNotFoundError, StringComparison.Ordinal)) return CannotResolveDestinationHost;
            return engine.ResponseCode;
        }
        if (e is System.Net.Http.HttpRequestException { StatusCode: { } status }) return (long)status;
        return UnknownPseudoStatus;
    }

    public HttpReqErrorHandlingOp GetHttpReqErrorHandlingOp(Exception e, int retryCountSoFar)
    {
        long code = CodeOf(e);
        if (code == 401 && retryCountSoFar < Retries) return HttpReqErrorHandlingOp.Reauthenticate;
        if (retryCountSoFar >= Retries) return HttpReqErrorHandlingOp.DoNotRetry;
        if (!RetryAllByDefault)
        {
            if (code == UnknownPseudoStatus) return HttpReqErrorHandlingOp.DoNotRetry;
            return RetryableResponseCodesAllowList.Contains(code) ? HttpReqErrorHandlingOp.Retry : HttpReqErrorHandlingOp.DoNotRetry;
        }
        if (code == UnknownPseudoStatus) return HttpReqErrorHandlingOp.Retry;
        return RetryableResponseCodesDenyList.Contains(code) ? HttpReqErrorHandlingOp.DoNotRetry : HttpReqErrorHandlingOp.Retry;
    }
}
