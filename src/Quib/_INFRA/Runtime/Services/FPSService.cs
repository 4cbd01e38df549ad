namespace Tarvox.Tarvlib;

/// <summary>The frame-rate service: frame-rate and memory reports. Until frames are measured its slow-frame counters
/// stay 0; activity records read them as they are.</summary>
public class FPSService : ServiceBase
{
    private bool criticalFPSTracking;

    /// <summary>Frames slower than 30, 20, 10, 1 and 0.1 frames per second since the last reset.</summary>
    public int framesUnder_30, framesUnder_20, framesUnder_10, framesUnder_1, framesUnder_0_1;

    /// <summary>Seconds spent in frames slower than 10 frames per second since the last reset.</summary>
    public float criticalDuration;

    /// <summary>Whether critical frame-rate reports are on (from the app-ready event for the rest of the run).</summary>
    public bool CriticalFPSTracking => criticalFPSTracking;

    /// <summary>Switches critical frame-rate reports on. Main thread.</summary>
    public void StartCriticalFPSTracking() => criticalFPSTracking = true;

    /// <summary>Clears the slow-frame counters after an activity record took them. Main thread.</summary>
    public void ResetFrameCountStats()
    {
        framesUnder_30 = framesUnder_20 = framesUnder_10 = framesUnder_1 = framesUnder_0_1 = 0;
        criticalDuration = 0f;
    }
}
