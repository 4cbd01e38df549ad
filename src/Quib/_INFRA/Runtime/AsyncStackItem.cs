/*
 * Times one named step from construction to disposal and renders it as a readable line or a CSV
 * row. The constructor stamps the start and puts the item into the shared AsyncStack at once, so a
 * reader there can meet a step that is still open. Dispose fills in the end values, which stay -1
 * until then and which both renderings read.
 */
using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A timed scope of one named step: start and end on the framework clock and frames (-1 off the main thread).</summary>
public sealed class AsyncStackItem : IDisposable
{
    public readonly string Name;
    public readonly int StartFrame;
    public readonly float StartTimeSec;
    public float EndTimeSec = -1;
    public int EndFrame = -1;
    public readonly Ctx? Ctx;

    public AsyncStackItem(string name, Ctx? ctx = null)
    {
        Ctx = ctx;
        Name = name;
        StartTimeSec = TimeUtils.RealtimeSinceStartup;
        StartFrame = TimeUtils.FrameCount;
        AsyncStack.Add(this);
    }

    public int FrameOffset => EndFrame - StartFrame;
    public float TimeOffsetSec => EndTimeSec - StartTimeSec;

    public void Dispose()
    {
        EndTimeSec = TimeUtils.RealtimeSinceStartup;
        EndFrame = TimeUtils.FrameCount;
    }

    public override string ToString()
    {
        // A start at frame 10 and an end at 13 give " 3 frames", equal frames give nothing, and -1
        // on either side gives " WF" because no difference can be formed.
        string frames = StartFrame == -1 || EndFrame == -1 ? " WF" : EndFrame != StartFrame ? string.Format(" {0} frames", EndFrame - StartFrame) : "";
        string ctx = Ctx is null ? "" : string.Format(" ({0})", Ctx);
        if (EndTimeSec < 0) return string.Format(CultureInfo.CurrentCulture, "{0} {1:0.000} => ...{2}", Name, StartTimeSec, ctx);
        float duration = EndTimeSec - StartTimeSec;
        // A finished step shorter than a millisecond prints as an empty string, so code that lists
        // items must expect blanks.
        if (duration < 0.001f) return string.Empty;
        return string.Format(CultureInfo.CurrentCulture, "{0} {1:0.000} => {2:0.000} ({3:0.000}){4}{5}", Name, StartTimeSec, EndTimeSec, duration, frames, ctx);
    }

    /// <summary>"{name} ({ctx}),{start},{wait},{run},{frames}": a "[WaitFor]" step books its duration as wait time.</summary>
    public string ToCsvLine()
    {
        float duration = EndTimeSec - StartTimeSec;
        bool wait = Name.StartsWith("[WaitFor]", StringComparison.Ordinal);
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1}),{2},{3},{4},{5}", Name, Ctx?.ToString() ?? "", StartTimeSec,
            wait ? duration : 0, wait ? 0 : duration, EndFrame - StartFrame);
    }
}
