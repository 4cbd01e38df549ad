using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// One open profiling section (see <see cref="ProfilingUtils.ProfileSection"/>). Its disposal books the duration
/// under the section name, with ".async" when a frame passed meanwhile. Timed on the framework clock, so a change of
/// the local time zone or daylight-saving time does not distort it.
/// </summary>
public sealed class SectionWrapper : IDisposable
{
    public readonly string SectionName;
    public readonly DateTime StartTime;
    public readonly int StartFrame;
    public readonly bool forcePrint;
    // The host whose frames the section counts, even when it ends on a worker or after another host started.
    private readonly Host? host;

    internal SectionWrapper(string sectionName, bool forcePrint, Host? host = null)
    {
        SectionName = sectionName;
        StartTime = TimeUtils.Clock.UtcNow;
        this.host = host;
        StartFrame = host?.Time.FrameCount ?? 0;
        this.forcePrint = forcePrint;
    }

    public void Dispose()
    {
        double durationMs = (TimeUtils.Clock.UtcNow - StartTime).TotalMilliseconds;
        int frame = host?.Time.FrameCount ?? 0;
        if (ProfilingUtils.IsBookable(durationMs))
            ProfilingUtils.Book(frame != StartFrame ? SectionName + ".async" : SectionName, (float)durationMs);
        if (forcePrint) this.LogInfoFormat("{0}: {1:F2} ms", SectionName, durationMs);
    }
}
