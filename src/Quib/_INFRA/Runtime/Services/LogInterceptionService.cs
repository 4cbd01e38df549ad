using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The log-interception service: stands between the program and the engine log. Keeps each thread's stack of
/// logging tags, which mark the lines that thread writes.
/// </summary>
public class LogInterceptionService : ServiceBase
{
    /// <summary>Local log lines are kept: outside the production namespace, or while the developer mode is forced on.
    /// Read at every use. Any thread.</summary>
    public static bool LocalLoggingEnabled =>
        !AppInfo.IsProduction || TServices.Get<AdminService>(false).OrNull()?.ForceDevState?.Value == true;

    private readonly ThreadLocal<Stack<string[]>> _threadLocalLoggingFlagsStack = new(() => new Stack<string[]>());

    /// <summary>Pushes a tag array as one entry on the calling thread's tag stack. Any thread.</summary>
    public void PushLoggingTags(string[] flags) => _threadLocalLoggingFlagsStack.Value!.Push(flags);

    /// <summary>Removes the top entry of the calling thread's tag stack (nothing when it is empty). Any thread.</summary>
    public void PopLoggingTags() => _threadLocalLoggingFlagsStack.Value!.TryPop(out _);

    /// <summary>The calling thread's tags, newest entry first, each tag once; null when there are none.</summary>
    public List<string>? CurrentLoggingTags()
    {
        Stack<string[]> stack = _threadLocalLoggingFlagsStack.Value!;
        if (stack.Count == 0) return null;
        var tags = new List<string>();
        foreach (string[] entry in stack)
            foreach (string tag in entry)
                if (!tags.Contains(tag)) tags.Add(tag);
        return tags;
    }
}
