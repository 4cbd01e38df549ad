namespace Tarvox.Tarvlib;

/// <summary>
/// Typed shortcuts to the framework's services: each is the raising registry lookup, failing with "Service not
/// registered: {type}" or "Service not ready: {type}".
/// </summary>
[Stateless]
public static class TCoreServices
{
    public static ProfilingService Profiling => TServices.Get<ProfilingService>();
    public static StorageService Storage => TServices.Get<StorageService>();
    public static AdminService Admin => TServices.Get<AdminService>();
    public static AnalyticsService Analytics => TServices.Get<AnalyticsService>();
    public static SessionService Session => TServices.Get<SessionService>();
    public static InfraLogicService InfraLogic => TServices.Get<InfraLogicService>();
    public static ConfigService Config => TServices.Get<ConfigService>();

    /// <summary>No authentication service exists: always fails as not registered.</summary>
    public static IAuthService Auth => TServices.Get<IAuthService>();

    public static IFacebookService Facebook => TServices.Get<IFacebookService>();
    public static WindowService Window => TServices.Get<WindowService>();
    public static StateService State => TServices.Get<StateService>();
    public static PushNotificationService PushNotification => TServices.Get<PushNotificationService>();
    public static GeoLocationService GeoLocation => TServices.Get<GeoLocationService>();
    public static LogInterceptionService LogInterception => TServices.Get<LogInterceptionService>();
    public static BeaconService Beacon => TServices.Get<BeaconService>();

    /// <summary>No notification source exists: always fails as not registered.</summary>
    public static INotificationService Notifications => TServices.Get<INotificationService>();

    public static FPSService FPS => TServices.Get<FPSService>();
}
