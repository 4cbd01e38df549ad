namespace Tarvox.Tarvlib;

/// <summary>The install referrer of the run and the install source classified from it. No app store answers on the
/// desktop: the referrer is never read, the source stays unknown (null) and ready callbacks keep waiting.</summary>
public static class InstallReferrerUtil
{
    private static readonly List<Action> readyCallbacks = new();

    /// <summary>The classified install source; null while unknown.</summary>
    public static string? Source { get; private set; }

    /// <summary>True once the referrer was read.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Runs the action once the referrer was read (at once when it was); it is kept until then.</summary>
    public static void BindReady(Action action)
    {
        lock (readyCallbacks)
        {
            if (!IsReady)
            {
                readyCallbacks.Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>The report of the read referrer; nothing to report while it is unknown.</summary>
    public static void Finish()
    {
    }

    internal static void ResetForTests()
    {
        lock (readyCallbacks) readyCallbacks.Clear();
        IsReady = false;
        Source = null;
    }
}
