using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Base of the named events <see cref="Evt"/>, <see cref="Evt{T}"/> and <see cref="Evt{T,T2}"/>: a name and an
/// invocation count that only grows.
/// </summary>
public abstract class EvtBase
{
    /// <summary>Listener count beyond which registering is flagged as a design problem.</summary>
    public const int ListenerCountWarnThreshold = 50;

    /// <summary>Source label under which failures of asynchronous listeners are reported.</summary>
    internal const string SourceFile = "_INFRA/Runtime/Evt";

    protected readonly string? name;
    private int _invokeCount;

    protected EvtBase(string? name) => this.name = name;

    public string? Name => name;

    /// <summary>Invocations so far.</summary>
    public int InvokeCount => _invokeCount;

    public bool EverInvoked => _invokeCount > 0;

    protected void MarkEventInvoked() => Interlocked.Increment(ref _invokeCount);

    /// <summary>Warns once, when the 51st listener of one kind is registered.</summary>
    protected void WarnIfExcessive(int syncCount, int asyncCount)
    {
        int count = syncCount > 0 ? syncCount : asyncCount;
        if (count == ListenerCountWarnThreshold + 1)
            Log.Warning(string.Format("More than {0} listeners registered to the '{1}' event, this is an anti-pattern",
                ListenerCountWarnThreshold, name));
    }

    /// <summary>Hands the task of one asynchronous listener to <see cref="Async.Wrap"/>: every listener's failure is
    /// reported, not only the last one's.</summary>
    protected static void Wrap(Task? task, string member)
    {
        if (task is not null) Async.Wrap(task, SourceFile, member);
    }
}
