using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>
/// The frame-rate service: measures every frame over a ring of the last <see cref="NFrames"/> frames, counts slow
/// frames for the activity records, gives the slowest rates to the admin mini panel and reports frames of
/// <see cref="CriticalFPS"/> frame per second or less. Main thread.
/// </summary>
public class FPSService : ServiceBase
{
    public const int NFrames = 30;
    public const float CriticalFPSReportIntervalSec = 1.0f;
    public const float CriticalFPS = 1;

    /// <summary>Frames skipped after each focus gain (the gap without focus is not a frame).</summary>
    public const int FramesIgnoredAfterFocus = 10;

    private readonly float[] frameTimes = new float[NFrames];
    private readonly float[] fpsPerFrame = new float[NFrames];
    private readonly float[] fpsAvg = new float[NFrames];
    private int fpsIdx;
    private int filled;
    private float prevTime = -1f;
    private int ignoreFrames;
    private bool criticalFPSTracking;
    private float lastCriticalReportTime = -1f;
    private SessionService? session;

    /// <summary>Frames slower than 30, 20, 10, 1 and 0.1 frames per second since the last reset.</summary>
    public int framesUnder_30, framesUnder_20, framesUnder_10, framesUnder_1, framesUnder_0_1;

    /// <summary>Seconds spent in frames slower than 10 frames per second since the last reset, by the clock (the
    /// engine's frame time is capped).</summary>
    public float criticalDuration;

    /// <summary>Whether critical frame-rate reports are on (from the app-ready event for the rest of the run).</summary>
    public bool CriticalFPSTracking => criticalFPSTracking;

    protected internal override void Init()
    {
        base.Init();
        Host.Time.TargetFrameRate = 60;
        TServices.RunAfterSafe<SessionService>(s =>
        {
            session = s;
            s.FocusGained += OnFocusGained;
        });
    }

    protected override void OnDestroy()
    {
        if (session is not null) session.FocusGained -= OnFocusGained;
        base.OnDestroy();
    }

    // The frames before the gain are from another focus period: the ring starts again.
    private void OnFocusGained(bool newSession)
    {
        ignoreFrames = FramesIgnoredAfterFocus;
        filled = 0;
    }

    /// <summary>Switches critical frame-rate reports on.</summary>
    public void StartCriticalFPSTracking() => criticalFPSTracking = true;

    /// <summary>Clears the slow-frame counters after an activity record took them.</summary>
    public void ResetFrameCountStats()
    {
        framesUnder_30 = framesUnder_20 = framesUnder_10 = framesUnder_1 = framesUnder_0_1 = 0;
        criticalDuration = 0f;
    }

    /// <summary>The slowest 30-frame average among the measured frames, truncated; 0 before any.</summary>
    public int GetSlowestWindowFPS() => (int)Slowest(fpsAvg);

    /// <summary>The slowest single frame among the measured frames, truncated; 0 before any.</summary>
    public int GetSlowestFrameFPS() => (int)Slowest(fpsPerFrame);

    private float Slowest(float[] ring)
    {
        if (filled == 0) return 0f;
        float min = float.MaxValue;
        for (int i = 1; i <= filled; i++) min = MathF.Min(min, ring[(fpsIdx - i + NFrames) % NFrames]);
        return min;
    }

    /// <summary>A copy of a ring array, oldest slot first.</summary>
    public float[] OrderArray(float[] arr)
    {
        var ordered = new float[arr.Length];
        for (int i = 0; i < arr.Length; i++) ordered[i] = arr[(fpsIdx + i) % arr.Length];
        return ordered;
    }

    /// <summary>Sets the physics step to the average frame time of the next <paramref name="samples"/> frames.</summary>
    public void SyncTimeSteps(int samples) => Async.Wrap(SyncTimeStepsAsync(samples));

    private async Task SyncTimeStepsAsync(int samples)
    {
        float sum = 0f;
        for (int i = 0; i < samples; i++)
        {
            await Host.Tasks.Yield();
            sum += Host.Time.UnscaledDeltaTime;
        }
        float step = sum / Math.Max(1, samples);
        this.LogInfo($"Time steps: physics {Host.Time.FixedDeltaTime}, maximum {Host.Time.MaximumDeltaTime}, new {step}");
        Host.Time.FixedDeltaTime = step;
    }

    [InvokedFrequently]
    protected override void _Update() => Measure(TimeUtils.RealtimeSinceStartup);

    /// <summary>One frame ending at <paramref name="now"/> on the framework clock.</summary>
    internal void Measure(float now)
    {
        float duration = now - prevTime;
        bool first = prevTime < 0f;
        prevTime = now;
        if (ignoreFrames > 0)
        {
            ignoreFrames--;
            return;
        }
        // A clock set back, or the very first frame, has no length to measure.
        if (first || duration <= 0f) return;

        float fps = 1f / duration;
        frameTimes[fpsIdx] = now;
        fpsPerFrame[fpsIdx] = fps;
        if (filled < NFrames) filled++;
        int oldest = (fpsIdx - filled + 1 + NFrames) % NFrames;
        float windowStart = frameTimes[oldest] - 1f / fpsPerFrame[oldest];
        fpsAvg[fpsIdx] = filled / (now - windowStart);
        fpsIdx = (fpsIdx + 1) % NFrames;

        if (fps <= CriticalFPS * (1 + RateTolerance) && criticalFPSTracking) ReportCritical(fps, duration, now);
        if (Below(fps, 30)) framesUnder_30++;
        if (Below(fps, 20)) framesUnder_20++;
        if (Below(fps, 10))
        {
            framesUnder_10++;
            criticalDuration += duration;
        }
        if (Below(fps, 1)) framesUnder_1++;
        if (Below(fps, 0.1f)) framesUnder_0_1++;
    }

    // A rate read from a float clock is never exact: a frame of 1/30 s reads 29.999998 frames per second. Rates this
    // close to a threshold count as on it.
    private const float RateTolerance = 1e-5f;

    private static bool Below(float fps, float threshold) => fps < threshold * (1 - RateTolerance);

    private void ReportCritical(float fps, float duration, float now)
    {
        if (KernelUtils.RuntimePlatform == RuntimePlatform.Editor) return;
        if (TServices.Get<ConfigService>(false).OrNull() is { IsReady: true } config && !config.ConfigBase.beacon_critical_fps_enabled) return;
        if (lastCriticalReportTime >= 0f && now - lastCriticalReportTime < CriticalFPSReportIntervalSec) return;
        lastCriticalReportTime = now;
        TA.App_CriticalFPS(fps, duration, CriticalFPS);
    }
}
