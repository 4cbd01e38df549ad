using Com.Tarvox.Client.RemoteConfig;
using Engine;
using System.Runtime.CompilerServices;

namespace Tarvox.Tarvlib;

/// <summary>
/// The HTTP front end: sends a request descriptor through the shared dispatcher on the backend it names and
/// completes it. The asynchronous path runs through <see cref="WebRequestWrapper"/> (request id and try headers,
/// retries, "web_req") and parses the answer; the synchronous-callback path sends once and only calls the
/// descriptor's <see cref="ReqDesc.SyncExecutionCallback"/>. Any thread.
/// </summary>
public static partial class HttpUtils
{
    /// <summary>Sends the request and awaits its parsed JSON answer.</summary>
    public static Task<TResp> HttpJsonReq<TResp>(ReqDesc<TResp> reqDesc)
    {
        EnqueueReq(reqDesc);
        return reqDesc.WaitForResult();
    }

    /// <summary>Sends the request and awaits its raw answer.</summary>
    public static Task<byte[]> HttpBinaryReq(ReqDesc<byte[]> reqDesc) => HttpJsonReq(reqDesc);

    /// <summary>Sends the request and awaits its answer as text.</summary>
    public static Task<string> HttpStringReq(ReqDesc<string> reqDesc) => HttpJsonReq(reqDesc);

    /// <summary>Sends without awaiting and without failures reaching the caller: the outcome arrives only through the
    /// descriptor's callbacks.</summary>
    public static void HttpJsonReqSync(ReqDesc<object> reqDesc)
    {
        reqDesc.ThrowEx = false;
        EnqueueReq(reqDesc);
    }

    /// <summary>Starts one execution without awaiting it; a failure escaping it is reported.</summary>
    public static void EnqueueReq(ReqDesc reqDesc) => Async.Wrap(ExecuteReq(reqDesc), callerMemberName: nameof(EnqueueReq));

    /// <summary>One whole execution of the descriptor.</summary>
    public static async Task ExecuteReq(ReqDesc reqDesc)
    {
        ApplyConcurrencyFromConfig();
        var run = new Execution(reqDesc);
        try
        {
            if (reqDesc.SyncExecutionCallback is not null && reqDesc.RetryProfile is { Retries: >= 1 })
                throw new Exception("retries are not supported for http requests with syncExecutionCallback");
            using (ProfilingUtils.ProfileSection("http.exec." + run.ProfType + ".ser_content")) run.RequestText = SerializeContent(reqDesc);
            if (reqDesc.SyncExecutionCallback is not null)
            {
                run.WebCall = CreateReq(reqDesc, run.ProfType, run.RequestText, null);
                IWebCall call = run.WebCall;
                await WebRequestWrapper.ReqDispatcherLowLevel.EnqueueAndWait(() => SendSyncRequest(run.ProfType, call), reqDesc.Priority);
            }
            else
            {
                Task<WebRequestWrapper> wrapped;
                using (ProfilingUtils.ProfileSection("http.exec." + run.ProfType + ".wrap"))
                {
                    wrapped = WebRequestWrapper.WrapAndSendWebRequest(() => CreateReq(reqDesc, run.ProfType, run.RequestText, run.FreshHeaders), run.ReadType,
                        reqDesc.RetryProfile, false, true, run.PreCodeStart, reqDesc, _ => Reauthenticate(run), run.Record);
                }
                run.Wrw = await wrapped;
                run.PostNetworkStart = TimeUtils.RealtimeSinceStartupMs;
                run.WebCall = run.Wrw.GetLastRequest();
            }
            run.Success = true;
            run.ResponseText = run.WebCall?.ResponseString;
            run.Parsed = await HandleSuccessfulResult(reqDesc, run.WebCall!, run.ProfType);
            reqDesc.SetResult(run.Parsed);
        }
        catch (Exception e)
        {
            using (ProfilingUtils.ProfileSection("http.exec." + run.ProfType + ".exception")) Fail(run, e);
        }
        using (ProfilingUtils.ProfileSection("http.exec." + run.ProfType + ".finally")) Finish(run);
    }

    /// <summary>One send of the synchronous path, counted in the in-flight counter; the body is not read.</summary>
    public static async Task SendSyncRequest(string profType, IWebCall webCall)
    {
        Interlocked.Increment(ref WebRequestWrapper.parallelNonWrapperRequestsCount);
        try
        {
            await webCall.SendRequest(ResponseReadType.None);
        }
        finally
        {
            Interlocked.Decrement(ref WebRequestWrapper.parallelNonWrapperRequestsCount);
        }
    }

    /// <summary>The configuration record when the configuration service is registered and ready, else null.</summary>
    internal static ConfigBase? ReadyConfig()
    {
        try
        {
            ConfigService? service = TServices.Get<ConfigService>(false).OrNull();
            return service is { IsReady: true } ? service.ConfigBase : null;
        }
        catch
        {
            return null;
        }
    }

    private static void ApplyConcurrencyFromConfig()
    {
        if (ReadyConfig() is not { } config) return;
        int wanted = config.http_concurrency;
        if (wanted >= 1 && wanted != WebRequestWrapper.ReqDispatcherLowLevel.Concurrency)
            WebRequestWrapper.ReqDispatcherLowLevel.Concurrency = wanted;
    }

    private static string? SerializeContent(ReqDesc reqDesc) => reqDesc.Content switch
    {
        null => null,
        string s => s,
        // The settings leave out null members of objects only; map entries holding null go too.
        object o => JsonSerialization.SerializeWithoutNulls(o, "http_req." + reqDesc.Name, JsonSerialization.ApiReqJsonSerSettings),
    };

    private static IWebCall CreateReq(ReqDesc reqDesc, string profType, string? requestText, Dictionary<string, string>? freshHeaders)
    {
        reqDesc.WebCallType ??= WebCallType.EngineWebRequest;
        IWebCall call = reqDesc.WebCallType switch
        {
            WebCallType.HttpClient => new HttpClientWebCall(),
            WebCallType.EngineWebRequest => new EngineWebRequestWebCall(),
            var other => throw new ArgumentOutOfRangeException(nameof(ReqDesc.WebCallType), other, "Unknown WebCallType"),
        };
        try
        {
            using (ProfilingUtils.ProfileSection("http.exec." + profType + ".init_req"))
                call.InitRequest(reqDesc.Url, reqDesc.Method?.Method ?? "GET", requestText, reqDesc.TimeoutMs, null, reqDesc.CompressReqBody);
            if (reqDesc.ReqHeaders is not null)
                foreach ((string key, string value) in reqDesc.ReqHeaders)
                    if (freshHeaders is null || !freshHeaders.ContainsKey(key)) call.SetRequestHeader(key, value);
            if (freshHeaders is not null)
                foreach ((string key, string value) in freshHeaders) call.SetRequestHeader(key, value);
            return call;
        }
        catch
        {
            call.Dispose();
            throw;
        }
    }

    /// <summary>Asks the descriptor for fresh headers; the failed try's web call is already disposed, so they go on
    /// every later try (in place of descriptor headers of the same name).</summary>
    private static async Task Reauthenticate(Execution run)
    {
        if (run.Desc.PerformReauthenticationFunc is null) return;
        if (await run.Desc.PerformReauthenticationFunc() is not { } headers) return;
        run.FreshHeaders ??= new Dictionary<string, string>();
        foreach ((string key, string value) in headers) run.FreshHeaders[key] = value;
    }

    private static void Fail(Execution run, Exception e)
    {
        ReqDesc reqDesc = run.Desc;
        run.Failure = e;
        run.ReportedCode = e switch
        {
            EngineWebRequestException engine => engine.ResponseCode,
            System.Net.Http.HttpRequestException { StatusCode: { } status } => (long)status,
            _ => null,
        };
        if (!reqDesc.ThrowEx)
        {
            reqDesc.SetResult(null);
            return;
        }
        if (e is EngineWebRequestException failed)
        {
            // The wrapper keeps its record after a failure too, so the duration is the last try's.
            double duration = run.Record.Value?.last_duration_ms ?? -1;
            reqDesc.SetException(new HttpRequestException($"{failed.Result} during HTTP request: {failed.Error}", reqDesc.Url,
                failed.ResponseCode, duration, failed));
            return;
        }
        reqDesc.SetException(e);
    }

    /// <summary>Each step guarded on its own, so the web call is always disposed and both callbacks always run.</summary>
    private static void Finish(Execution run)
    {
        ReqDesc reqDesc = run.Desc;
        if (run.Wrw is { } wrw)
        {
            Guarded(() => FinishRecord(run, wrw), "http.finish.record");
            Guarded(wrw.Track, "http.finish.track");
        }
        if (run.WebCall is { } call) Guarded(call.Dispose, "http.finish.dispose");
        if (reqDesc.WrwCallback is { } wrwCallback)
            Guarded(() => wrwCallback(run.Wrw ?? run.Record.Value, run.RequestText, run.ResponseText, run.Parsed, run.Failure, reqDesc.Ctx),
                "http.finish.wrw_callback");
        if (reqDesc.SyncExecutionCallback is { } sync) Guarded(() => sync(run.Success, run.ReportedCode), "http.finish.sync_callback");
    }

    private static void FinishRecord(Execution run, WebRequestWrapper wrw)
    {
        wrw.code_post_network_duration_ms = (int)(TimeUtils.RealtimeSinceStartupMs - run.PostNetworkStart);
        wrw.code_total_duration_ms = wrw.code_pre_network_duration_ms + wrw.code_post_network_duration_ms;
        wrw.total_code_and_network_duration = wrw.code_total_duration_ms + wrw.total_duration_ms;
        wrw.server_data = run.Desc.MetaGetter?.Invoke(run.Parsed);
    }

    private static void Guarded(Action step, string label)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            TA.Exception(label, e);
        }
    }

    /// <summary>The state of one execution.</summary>
    private sealed class Execution(ReqDesc desc)
    {
        public readonly ReqDesc Desc = desc;
        public readonly string ProfType = desc.SyncExecutionCallback is not null ? "sync" : "async";
        public readonly long PreCodeStart = TimeUtils.RealtimeSinceStartupMs;
        public readonly ResponseReadType ReadType = desc.RespType == typeof(byte[]) ? ResponseReadType.Bytes : ResponseReadType.String;
        public readonly StrongBox<WebRequestWrapper?> Record = new();
        public string? RequestText;
        public IWebCall? WebCall;
        public WebRequestWrapper? Wrw;
        public long PostNetworkStart = -1;
        public bool Success;
        public string? ResponseText;
        public object? Parsed;
        public Exception? Failure;
        public long? ReportedCode;
        public Dictionary<string, string>? FreshHeaders;
    }
}
