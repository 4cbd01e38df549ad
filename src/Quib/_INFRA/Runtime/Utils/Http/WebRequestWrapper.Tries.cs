using Com.Tarvox.Client.RemoteConfig;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

public partial class WebRequestWrapper
{
    /// <summary>Text that begins the failure of a try made on the main thread while the device has no internet.</summary>
    public const string NoInternetConnectivityErrorPrefix = "internet is not reachable";

    /// <summary>The one dispatcher of every HTTP try; its limit comes from configuration (0 runs all at once).</summary>
    public static readonly PrioritizedAsyncDispatcher ReqDispatcherLowLevel = new(0);

    /// <summary>Tries of wrapped requests in flight (telemetry only).</summary>
    public static int parallelWrapperRequestsCount;

    /// <summary>Sends of the synchronous-callback path in flight (telemetry only).</summary>
    public static int parallelNonWrapperRequestsCount;

    /// <summary>The back-off wait between tries, in wall-clock milliseconds. Replaceable (tests).</summary>
    public static Func<int, Task> BackoffWait = DefaultBackoffWait;

    /// <summary>The simulated latency before a try, in milliseconds of scaled frame time. Replaceable (tests).</summary>
    public static Func<int, Task> LatencyWait = DefaultLatencyWait;

    /// <summary>
    /// Runs the tries of one request. Completes with the record after a successful try, or fails with the last try's
    /// own failure (its stack trace kept). <paramref name="recordOut"/>, when given, receives the record at once, so
    /// that a caller can read the last try's figures after a failure.
    /// </summary>
    public static async Task<WebRequestWrapper> WrapAndSendWebRequest(Func<IWebCall> requestCreator, ResponseReadType responseReadType,
        HttpReqRetryProfile? retryProfile, bool trackSuccess, bool trackError, long preCodeStart, ReqDesc? reqDesc,
        Func<IWebCall, Task>? reauthenticationAction, StrongBox<WebRequestWrapper?>? recordOut = null)
    {
        HttpReqRetryProfile profile = retryProfile ?? HttpReqRetryProfile.Default;
        int backoffMs = profile.ExpBackoffStartMs;
        var wrw = new WebRequestWrapper(trackSuccess, trackError) { req_id = StringUtils.GenGuid() };
        if (recordOut is not null) recordOut.Value = wrw;
        IWebCall webCall = requestCreator();
        ConfigBase? config = HttpUtils.ReadyConfig();
        wrw.FillStart(webCall, profile, reqDesc);
        while (true)
        {
            Exception failure;
            try
            {
                await wrw.RunTry(webCall, responseReadType, config, reqDesc, preCodeStart);
                preCodeStart = -1;
                wrw.MarkTryEnded(webCall);
                wrw.was_last_try_successful = true;
                if (wrw._trackSuccess) wrw.Track();
                wrw._lastRequest = webCall;
                return wrw;
            }
            catch (Exception e)
            {
                failure = e;
            }
            preCodeStart = -1;
            wrw.MarkTryEnded(webCall);
            wrw.was_last_try_successful = false;
            wrw.last_failed_response_code = failure.Message.StartsWith(NoInternetConnectivityErrorPrefix, StringComparison.Ordinal)
                ? -1 : webCall.ResponseCode;
            wrw.last_error_message = TA.GetExceptionMessage(failure);
            webCall.Dispose();
            HttpReqErrorHandlingOp op = profile.GetHttpReqErrorHandlingOp(failure, wrw.num_retries);
            if (op == HttpReqErrorHandlingOp.Reauthenticate && reauthenticationAction is not null)
            {
                try
                {
                    await reauthenticationAction(webCall);
                }
                catch (Exception e)
                {
                    // A re-authentication that fails ends the request with its own failure, still reported.
                    failure = e;
                    wrw.last_error_message = TA.GetExceptionMessage(e);
                    op = HttpReqErrorHandlingOp.DoNotRetry;
                }
            }
            if (op == HttpReqErrorHandlingOp.DoNotRetry)
            {
                if (wrw._trackError) wrw.Track();
                ExceptionDispatchInfo.Throw(failure);
            }
            await BackoffWait(backoffMs);
            backoffMs *= 2;
            webCall = requestCreator();
        }
    }

    /// <summary>One send of <paramref name="webCall"/>, counted in the in-flight counters.</summary>
    public static async Task ActualSendRequest(ResponseReadType responseReadType, IWebCall webCall, WebRequestWrapper wrw)
    {
        int now = Interlocked.Increment(ref parallelWrapperRequestsCount);
        wrw.parallel_req_wrw = Math.Max(wrw.parallel_req_wrw, now);
        wrw.parallel_req_non_wrw = Math.Max(wrw.parallel_req_non_wrw, Volatile.Read(ref parallelNonWrapperRequestsCount));
        try
        {
            await webCall.SendRequest(responseReadType);
        }
        finally
        {
            Interlocked.Decrement(ref parallelWrapperRequestsCount);
        }
    }

    private void FillStart(IWebCall first, HttpReqRetryProfile profile, ReqDesc? reqDesc)
    {
        url = first.Url;
        method = first.Method;
        web_call_type = first.GetType().Name;
        all_start_ts_ms = TimeUtils.RealtimeSinceStartupMs;
        if (AmbientHost.OnMainThread is { } host)
            lan = host.Device.InternetReachability == NetworkReachability.ViaLocalAreaNetwork;
        if (TServices.Get<AnalyticsService>(false).OrNull() is { } analytics)
        {
            context = analytics.CurrContextType;
            activity = AnalyticsService.GetActivityFullName(analytics.CurrActivityType, analytics.CurrActivityName);
            busy_name = analytics.BusyName;
        }
        profile_init_section = ProfilingUtils.CurrentNonOverlappingSection;
        ctx = reqDesc?.Ctx?.ToString();
        if (TServices.Get<SessionService>(false).OrNull() is { } session) focus_num = session.CurrFocusNum;
        max_retries = profile.Retries;
        req_compression_ratio = first.ReqCompressionRatio;
        if (reqDesc is null) return;
        priority = reqDesc.Priority;
        req_type = reqDesc.ReqType;
        throttling_ms = reqDesc.ThrottledMs;
    }

    private async Task RunTry(IWebCall webCall, ResponseReadType readType, ConfigBase? config, ReqDesc? reqDesc, long preCodeStart)
    {
        start_ts_ms = TimeUtils.RealtimeSinceStartupMs;
        if (config is { verbose_mode: true }) webCall.SetRequestHeader("x-tarvox-verbose-mode", "true");
        webCall.SetRequestHeader("x-tarvox-reqid", req_id!);
        webCall.SetRequestHeader("x-tarvox-reqtry", (num_retries + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (preCodeStart >= 0) code_pre_network_duration_ms = (int)(TimeUtils.RealtimeSinceStartupMs - preCodeStart);
        if (AmbientHost.OnMainThread?.Device.InternetReachability == NetworkReachability.NotReachable)
            throw new Exception(NoInternetConnectivityErrorPrefix);
        if (config is { simulate_req_latency_ms: >= 1 } c)
        {
            int ms = c.simulate_req_latency_randomize ? EngineRandom.Source.Range(0, c.simulate_req_latency_ms) : c.simulate_req_latency_ms;
            await LatencyWait(ms);
        }
        await ReqDispatcherLowLevel.EnqueueAndWait(() => ActualSendRequest(readType, webCall, this), reqDesc?.Priority ?? 5);
    }

    private static Task DefaultBackoffWait(int ms) => Task.Delay(ms);

    private static Task DefaultLatencyWait(int ms) =>
        AmbientHost.Current is { } host ? host.Tasks.Delay(ms / 1000f, DelayKind.Scaled, FramePoint.Update) : Task.Delay(ms);

    /// <summary>Puts the shared state back to its start (test isolation only).</summary>
    internal static void ResetForTests()
    {
        ReqDispatcherLowLevel.Concurrency = 0;
        Volatile.Write(ref parallelWrapperRequestsCount, 0);
        Volatile.Write(ref parallelNonWrapperRequestsCount, 0);
        BackoffWait = DefaultBackoffWait;
        LatencyWait = DefaultLatencyWait;
    }
}
