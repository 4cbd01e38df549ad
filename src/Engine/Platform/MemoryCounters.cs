using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// The process's memory counters, by the category and name they are known under. Category "Memory":
/// "GC Reserved Memory" = memory the garbage collector has committed; "GC Used Memory" = bytes in use on the managed
/// heap; "System Used Memory" = the process's working set; "Total Reserved Memory" = the process's private bytes;
/// "Total Used Memory" = the managed heap in use plus the private bytes outside the managed heap. All in bytes.
/// Any thread.
/// </summary>
public static class MemoryCounters
{
    /// <summary>The one category of counters this process knows.</summary>
    public const string Category = "Memory";

    /// <summary>A recorder of the counter; one of an unknown counter is not
    /// <see cref="MemoryRecorder.Valid"/>.</summary>
    public static MemoryRecorder Start(string category, string counter) => new(category == Category ? Reader(counter) : null);

    private static Func<long>? Reader(string counter) => counter switch
    {
        "GC Reserved Memory" => () => GC.GetGCMemoryInfo().TotalCommittedBytes,
        "GC Used Memory" => () => GC.GetTotalMemory(false),
        "System Used Memory" => () => Environment.WorkingSet,
        "Total Reserved Memory" => PrivateBytes,
        "Total Used Memory" => () => GC.GetTotalMemory(false) + Math.Max(0, PrivateBytes() - GC.GetGCMemoryInfo().TotalCommittedBytes),
        _ => null,
    };

    private static long PrivateBytes()
    {
        using Process self = Process.GetCurrentProcess();
        return self.PrivateMemorySize64;
    }
}

/// <summary>One memory counter; <see cref="LastValue"/> reads it (bytes, -1 when the reading failed).
/// Any thread.</summary>
public sealed class MemoryRecorder
{
    private readonly Func<long>? reader;

    internal MemoryRecorder(Func<long>? reader) => this.reader = reader;

    /// <summary>True for a known counter; an unknown one always reads -1.</summary>
    public bool Valid => reader is not null;

    /// <summary>The counter now, in bytes (read at each get, from any thread); -1 for an unknown counter or a failed
    /// reading.</summary>
    public long LastValue
    {
        get
        {
            if (reader is null) return -1;
            try { return reader(); }
            catch (Exception) { return -1; }
        }
    }
}
