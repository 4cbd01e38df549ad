namespace Engine;

/// <summary>
/// An engine subsystem driven by the frame loop (physics, rendering, audio, UI). Hooks run on the main thread in
/// the order the modules were added.
/// </summary>
public abstract class EngineModule : IDisposable
{
    /// <summary>The host the module was added to (set by <see cref="Host.AddModule{T}"/>, before
    /// <see cref="OnAttached"/>).</summary>
    public Host Host { get; internal set; } = null!;

    /// <summary>Once, when added to the host.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Start of the frame, after input was sampled and before any physics step.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Each physics step, after the behaviours' FixedUpdate callbacks.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After the behaviours' LateUpdate callbacks.</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>End of the frame, after deferred destroys.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>When the host is disposed, in the order the modules were added; frees what the module holds.</summary>
    public virtual void Dispose() { }
}
