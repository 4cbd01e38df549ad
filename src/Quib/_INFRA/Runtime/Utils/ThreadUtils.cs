using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Tells the engine's main thread from other threads and brings work back to it. The main thread is the one the
/// running host recorded; with no host, no thread counts as the main thread. Stateless; any thread.
/// </summary>
public static partial class ThreadUtils
{
    /// <summary>True on the running host's main thread.</summary>
    public static bool IsMainThread() => AmbientHost.OnMainThread is not null;

    /// <summary>True on the main thread; elsewhere logs an error and gives false when <paramref name="noException"/>
    /// is set, else throws.</summary>
    /// <exception cref="InvalidOperationException">"Operation {name} was executed from outside the main thread".</exception>
    public static bool AssertMainThread(string operationName, bool noException = false)
    {
        if (IsMainThread()) return true;
        string message = "Operation " + operationName + " was executed from outside the main thread";
        if (!noException) throw new InvalidOperationException(message);
        Log.Error(message);
        return false;
    }

    /// <summary>Continues the awaiting caller on the main thread: at once (result true) when already there, else at
    /// the next frame point of the main thread (result false).</summary>
    /// <exception cref="InvalidOperationException">Awaited off the main thread with no running host.</exception>
    public static MainThreadSwitch SwitchToMainThread() => new(AmbientHost.Current, IsMainThread());
}
