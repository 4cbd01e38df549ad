using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

public partial class BeaconService
{
    /// <summary>Longest cooldown between sends after failures, in seconds.</summary>
    public const float maxBeaconSendingCooldown = 60f;

    // Main thread only: the sending step and its answers run there.
    private float beaconSendingCooldown;

    // A clock time, not seconds since start: a float of seconds since start is too coarse to hold a few seconds once
    // that figure is large (a clock not started yet counts from the year 1).
    private DateTime minAllowedBeaconSendingTime;

    private int mainInFlight;

    /// <summary>Main-thread transmits sent and not yet answered.</summary>
    internal int MainInFlight => Volatile.Read(ref mainInFlight);

    /// <summary>The running cooldown in seconds (0: none).</summary>
    public float BeaconSendingCooldown => beaconSendingCooldown;

    /// <summary>
    /// The main-thread sending step: offline (or with nowhere to send) every ready transmit is kept in the cache;
    /// otherwise, outside a cooldown, ready transmits are cached and posted, one request each. Main thread.
    /// </summary>
    [MainThreadOnly]
    public void SendReadyTransmitsInMainThread(string source, bool forceAll)
    {
        ConfigBase? config = HttpUtils.ReadyConfig();
        if (config?.beacon_thread_send_in_main == false) return;
        if (readyTransmits.IsEmpty) return;
        string? url = BeaconURL;
        if (!Reachable(url)) url = null;
        if (url is null)
        {
            // Offline this runs every frame: only a pass after a new transmit has anything to cache.
            int added = Volatile.Read(ref readyAdded);
            if (added == readyCachedAt) return;
            readyCachedAt = added;
            using (ProfilingUtils.ProfileSection("beacon." + source + ".save_no_connection"))
                foreach (ReadyTransmit t in readyTransmits.ToArray())
                    SaveReadyTransmitToCache(t, "beacon." + source + ".save_no_connection");
            return;
        }
        if (TimeUtils.Clock.UtcNow < minAllowedBeaconSendingTime) return;

        using SectionWrapper? _ = ProfilingUtils.ProfileSection("beacon." + source + ".on_main");
        var taken = new List<ReadyTransmit>();
        int count = config?.beacon_one_per_frame == true && !forceAll ? 1 : readyTransmits.Count;
        while (taken.Count < count && readyTransmits.TryDequeue(out ReadyTransmit? t)) taken.Add(t);
        if (config?.beacon_backoff_single_retry == true && beaconSendingCooldown > 0 && taken.Count > 1)
        {
            ReadyTransmit picked = taken[EngineRandom.Source.Range(0, taken.Count)];
            foreach (ReadyTransmit other in taken)
                if (other != picked) RequeueReady(other);
            taken = [picked];
        }
        foreach (ReadyTransmit t in taken)
        {
            SaveReadyTransmitToCache(t, "beacon." + source + ".on_main.single.save");
            Interlocked.Increment(ref mainInFlight);
            using (ProfilingUtils.ProfileSection("beacon." + source + ".on_main.single.send"))
                HttpUtils.HttpJsonReqSync(NewRequest(url, t, WebCallType.EngineWebRequest, source, (ok, status) => OnMainAnswer(t, ok, status)));
        }
    }

    // The HTTP layer may answer on any thread: the answer's work belongs to the main thread, as do the cache and the
    // cooldown it touches.
    private void OnMainAnswer(ReadyTransmit t, bool ok, long? status)
    {
        // The answer of a run that has ended: the next start sends its cached copy again.
        if (host is { IsDisposed: true }) return;
        // A connection that never got an answer reports status 0: it carries no status.
        if (status is 0) status = null;
        if (host is null || host.IsMainThread) HandleMainAnswer(t, ok, status);
        else host.MainContext.Post(static s => ((Action)s!)(), () => HandleMainAnswer(t, ok, status));
    }

    private void HandleMainAnswer(ReadyTransmit t, bool ok, long? status)
    {
        Interlocked.Decrement(ref mainInFlight);
        if (ok)
        {
            RemoveReadyTransmitFromCache(t);
            Release(t);
            if (TServices.Get<AnalyticsService>(false).OrNull() is { } analytics)
            {
                analytics.ReportFailedBeacons();
                beaconSendingCooldown = 0;
                minAllowedBeaconSendingTime = DateTime.MinValue;
            }
            return;
        }
        TrackBeaconNetworkErrors(status);
        if (IsRejected(status))
        {
            // The endpoint will never take this transmit: sending it again would only repeat the refusal.
            ReportRejected(t, status!.Value);
            RemoveReadyTransmitFromCache(t);
            Release(t);
            return;
        }
        DateTime now = TimeUtils.Clock.UtcNow;
        bool always = HttpUtils.ReadyConfig()?.beacon_backoff_always == true;
        if (status is >= 500 and <= 599 || always)
        {
            // A cooldown runs while the clock is below its end, as the sending step sees it: a failure at the very
            // instant it ends starts the next one (with "above", sends resumed at that instant without backing off).
            if (now >= minAllowedBeaconSendingTime)
            {
                beaconSendingCooldown = Math.Clamp(beaconSendingCooldown * 2, 1f, maxBeaconSendingCooldown);
                minAllowedBeaconSendingTime = now + TimeSpan.FromSeconds(beaconSendingCooldown);
                using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents))
                    Log.Warning($"activating beacon cooldown of {beaconSendingCooldown} seconds");
            }
        }
        else
        {
            // No answer at all (refused, unresolved, timed out) or one that starts no cooldown (a redirect, 404, 429):
            // try again in a second rather than every frame.
            DateTime retryAt = now + TimeSpan.FromSeconds(1);
            if (retryAt > minAllowedBeaconSendingTime) minAllowedBeaconSendingTime = retryAt;
        }
        RequeueReady(t);
    }

    // The worker's own road: no cache and no cooldown; failed beacons go back to the worker queue.
    private void PostFromWorker(string url, ReadyTransmit t, List<BeaconIndividuals> beacons)
    {
        HttpUtils.HttpJsonReqSync(NewRequest(url, t, WebCallType.HttpClient, "threaded", (ok, status) =>
        {
            if (ok)
            {
                TServices.Get<AnalyticsService>(false).OrNull()?.ReportFailedBeacons();
                return;
            }
            if (IsRejected(status)) ReportRejected(t, status!.Value);
            else EnqueueFailedThreadBeacons(beacons);
            TrackBeaconNetworkErrors(status);
        }));
    }

    private static bool IsRejected(long? status) => status is 400 or 413;

    private static void ReportRejected(ReadyTransmit t, long status) =>
        TA.Error(nameof(BeaconService), "beacon transmit rejected", new { status, slot = t.N, count = t.Count, bytes = t.Content.Length }, stackTrace: false);

    private void TrackBeaconNetworkErrors(long? resCode)
    {
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents)) Log.Warning($"beacon send failed with error code: {resCode}");
        if (resCode is { } code) failedResCodes.AddOrUpdate(code, 1, static (_, n) => n + 1);
    }

    private void RequeueReady(ReadyTransmit t)
    {
        if (CheckAndFlagOverMaxQueueSize(readyTransmits.Count)) readyTransmits.Enqueue(t);
        else Release(t);
    }
}
