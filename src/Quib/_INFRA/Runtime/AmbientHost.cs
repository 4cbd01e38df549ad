using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The framework's one way to the engine's ambient host, for the static utilities whose callers hold no object to
/// reach a host through (time, threads, the prefs store, the log's beacons and the like). Components use their own
/// <see cref="Component.Host"/> and services, which are components, theirs: on a worker thread, or once another host
/// is running, the ambient host may not be the one the work belongs to.
/// </summary>
internal static class AmbientHost
{
    /// <summary>The engine's current host (see <see cref="Host.Current"/> for the thread rules), or null.</summary>
    public static Host? Current => Host.Current;

    /// <summary>The current host.</summary>
    /// <exception cref="InvalidOperationException">No host is running; <paramref name="message"/> says what needed it.</exception>
    public static Host Require(string message = "No engine host is running") =>
        Current ?? throw new InvalidOperationException(message);

    /// <summary>The current host when the caller is on its main thread, else null.</summary>
    public static Host? OnMainThread => Current is { IsMainThread: true } host ? host : null;
}
