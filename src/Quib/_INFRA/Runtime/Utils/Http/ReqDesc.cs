namespace Tarvox.Tarvlib;

/// <summary>
/// The description of one HTTP request, filled field by field by its caller and handed to <see cref="HttpUtils"/>.
/// The front end reads it and writes back only <see cref="WebCallType"/> (when unset) and, on the
/// synchronous-callback path, <see cref="ThrowEx"/>. Used for one execution.
/// </summary>
public abstract class ReqDesc
{
    /// <summary>Execution context of the caller; its label goes into the telemetry record.</summary>
    public Ctx? Ctx;

    /// <summary>Full request URL, query included.</summary>
    public string? Url;

    /// <summary>The method; null means GET.</summary>
    public HttpMethod? Method;

    /// <summary>The body: a string is sent unchanged, any other object as its JSON text.</summary>
    public object? Content;

    /// <summary>Time-out of one try in milliseconds (whole seconds, at least one, on the engine backend).</summary>
    public int TimeoutMs = 10000;

    /// <summary>Headers set on every web call made for this request.</summary>
    public Dictionary<string, string>? ReqHeaders;

    /// <summary>Asked for fresh headers when an answer asks for re-authentication.</summary>
    public Func<Task<Dictionary<string, string>?>>? PerformReauthenticationFunc;

    /// <summary>Short name, used in the labels "http_req." + name and "http_resp." + name.</summary>
    public string? Name;

    /// <summary>Gzip the body.</summary>
    public bool CompressReqBody;

    /// <summary>When set the request takes the synchronous-callback path: one try, called once with the success flag
    /// and the answer's status when one is known.</summary>
    public Action<bool, long?>? SyncExecutionCallback;

    /// <summary>On failure fail the awaited result; when false the result is null instead.</summary>
    public bool ThrowEx = true;

    /// <summary>Retry policy; null uses <see cref="HttpReqRetryProfile.Default"/>.</summary>
    public HttpReqRetryProfile? RetryProfile;

    /// <summary>Called once at the end of every execution with (record, request text, response text, parsed body,
    /// failure, context).</summary>
    public Action<WebRequestWrapper?, string?, string?, object?, Exception?, Ctx?>? WrwCallback;

    /// <summary>The backend; unset becomes <see cref="Tarvox.Tarvlib.WebCallType.EngineWebRequest"/>.</summary>
    public WebCallType? WebCallType;

    /// <summary>Maps the parsed body to the telemetry field server_data.</summary>
    public Func<object?, object?>? MetaGetter;

    /// <summary>Dispatch priority; a lower number is served first.</summary>
    public int Priority = 5;

    /// <summary>Name of the <see cref="HttpReqType"/>.</summary>
    public string? ReqType;

    /// <summary>Copied to the telemetry field throttling_ms.</summary>
    public int? ThrottledMs;

    /// <summary>The type of the expected result.</summary>
    public abstract Type RespType { get; }

    /// <summary>Completes the request with the value (first completion only).</summary>
    /// <exception cref="InvalidCastException">The value is not of <see cref="RespType"/>.</exception>
    public abstract void SetResult(object? value);

    /// <summary>Fails the request (first completion only).</summary>
    public abstract void SetException(Exception exception);
}
