namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object counts as absent:
/// test it with <see cref="IsDestroyed"/> or the <c>Alive()</c> extension, which also accepts null.
/// Main thread, except where a member says otherwise.
/// </summary>
public abstract class EngineObject
{
    private string name = string.Empty;

    /// <summary>Display name. Components report the name of their scene object.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>0 alive, 1 destroy queued or running, 2 destroyed.</summary>
    internal int DestroyState;

    /// <summary>True once <see cref="Destroy"/> or <see cref="DestroyImmediate"/> was called on this object (or its
    /// owner).</summary>
    public bool IsDestroyed => DestroyState != 0;

    /// <summary>Destroys the object at the end of the current frame, or once <paramref name="delay"/> seconds of game
    /// time have passed. Without a delay the object stops receiving callbacks at once; with one it keeps them until
    /// then. Called off the main thread, the call itself runs at the host's next frame. A transform is not destroyed
    /// on its own (logged as an error).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform)
        {
            // Refused here: at the end of the frame it would stop the loop.
            Log.Error($"Cannot destroy the transform of {obj.Name}; destroy its scene object instead");
            return;
        }
        Host host = obj.OwnerHost ?? Host.Current ?? throw new InvalidOperationException("No engine host");
        if (!host.IsMainThread)
        {
            // The destroy queue and the callback lists are main-thread data: a worker's destroy (a routine resumed on
            // the pool) corrupted them mid-flush. It runs at the host's next frame instead.
            host.MainContext.Post(static s => { var (o, d) = ((EngineObject, float))s!; Destroy(o, d); }, (obj, delay));
            return;
        }
        if (delay > 0f)
        {
            host.DestroyLater(obj, delay);
            return;
        }
        host.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.DestroyState == 2) return;
        Host host = obj.OwnerHost ?? Host.Current ?? throw new InvalidOperationException("No engine host");
        host.Lifecycle.DestroyNow(obj);
    }

    internal abstract Host? OwnerHost { get; }

    /// <summary>"Name (TypeName)".</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Null-safe presence tests for engine objects; any thread (they read one flag).</summary>
public static class EngineObjectExtensions
{
    /// <summary>The engine's presence test: false for null and for destroyed objects.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Null for destroyed objects, so that <c>?.</c> and <c>??</c> follow the engine's presence
    /// test.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
