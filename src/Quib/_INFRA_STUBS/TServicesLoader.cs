using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Starts the services on its direct child objects, in hierarchy order (and component order on one object): when
/// created it registers each, then runs each one's <c>PreInit</c>, marks it ready and releases the actions waiting for
/// it; when started it runs each one's <c>Init</c>. A failing step is reported and the next service goes on.
/// </summary>
public sealed class TServicesLoader : Behaviour
{
    private readonly List<ServiceBase> orderedServices = new();

    /// <summary>The started services, in start order.</summary>
    public IReadOnlyList<ServiceBase> OrderedServices => orderedServices;

    protected override void Awake()
    {
        // Once the framework runs, every way out of the app goes through the leaving-app actions.
        LifeCycleUtils.HandleQuitsOf(Host);
        foreach (Transform child in Transform.Children.ToArray())
        {
            foreach (ServiceBase service in child.GameObject.GetComponents<ServiceBase>())
            {
                try
                {
                    TServices.Register(service);
                }
                catch (Exception e)
                {
                    // A service colliding with another on a registry key is left out; the others still start.
                    TA.Exception(nameof(TServicesLoader) + "." + nameof(Awake), e);
                    continue;
                }
                orderedServices.Add(service);
            }
        }
        ExecutePreInits(orderedServices);
    }

    protected override void Start() => ExecuteInits(orderedServices);

    private static void ExecutePreInits(List<ServiceBase> services)
    {
        foreach (ServiceBase service in services)
        {
            try
            {
                Log.Debug("Calling PreInit() of: " + service.GetType().Name);
                service.PreInit();
            }
            catch (Exception e)
            {
                TA.Exception(e);
                // Waiters that take a result learn of the failure instead of waiting for ever.
                try { TServices.PreInitFailed(service, e); }
                catch (Exception waiterFailure) { TA.Exception(waiterFailure); }
                continue;
            }
            try
            {
                service.MarkPreInitCompleted();
                TServices.PreInitDone(service);
            }
            catch (Exception e)
            {
                TA.Exception(e);
            }
        }
    }

    private static void ExecuteInits(List<ServiceBase> services)
    {
        foreach (ServiceBase service in services)
        {
            try
            {
                if (!service.PreInitCompleted)
                {
                    // Its PreInit failed (and was reported): its Init would run on a half-built service.
                    Log.Warning("Skipping Init() of: " + service.GetType().Name + " (its PreInit failed)");
                    continue;
                }
                Log.Debug("Calling Init() of: " + service.GetType().Name);
                service.Init();
            }
            catch (Exception e)
            {
                TA.Exception(e);
            }
        }
    }
}
