using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Base of every long-lived service: a scene component started by <see cref="TServicesLoader"/> in two phases,
/// <see cref="PreInit"/> (when the loader is created) and <see cref="Init"/> (when the loader starts), in the order of
/// the loader's children. <see cref="_Update"/> runs every frame whatever the phase. Main thread only.
/// </summary>
public abstract class ServiceBase : Behaviour, IService
{
    /// <summary>
    /// Set by the loader right after <see cref="PreInit"/> succeeded; never reset. This is the registry's readiness:
    /// <see cref="TServices.Get{T}"/> hands the service out from then on, even when the service overrides
    /// <see cref="IsReady"/> to report its own readiness later.
    /// </summary>
    public bool PreInitCompleted { get; private set; }

    /// <summary>False until the loader marks the service after its <see cref="PreInit"/>; never reset. A service that
    /// becomes usable later (the configuration service) overrides this with its own flag.</summary>
    public virtual bool IsReady => PreInitCompleted;

    /// <summary>First start-up step; empty in the base.</summary>
    protected internal virtual void PreInit() { }

    /// <summary>Second start-up step; empty in the base.</summary>
    protected internal virtual void Init() { }

    /// <summary>Per-frame step; empty in the base.</summary>
    protected virtual void _Update() { }

    protected sealed override void Update() => _Update();

    internal void MarkPreInitCompleted() => PreInitCompleted = true;

    /// <summary>Runs <see cref="PreInit"/> and marks the service; nothing in the start-up calls it.</summary>
    internal void CallPreInit()
    {
        PreInit();
        MarkPreInitCompleted();
    }

    /// <summary>Runs <see cref="Init"/>; nothing in the start-up calls it.</summary>
    internal void CallInit() => Init();

    /// <summary>Runs <see cref="_Update"/> once outside the frame loop (benchmarks).</summary>
    internal void CallUpdate() => _Update();
}
