namespace Tarvox.Tarvlib;

/// <summary>The framework-wide events and start-up operations; all live for the whole process.</summary>
public static class CoreEvents
{
    public static readonly Evt LoadingScreenHidden = new("LoadingScreenHidden");
    public static readonly Evt<DeepLinkDesc> DeepLinkDetected = new("DeepLinkDetected", keepLastEvent: true);
    public static readonly Evt ClientVersionIsDeprecated = new("ClientVersionIsDeprecated");
    public static readonly Evt<string> UserLoggedIn = new("UserLoggedIn", keepLastEvent: true);
    public static readonly Evt<string> UserLoggedOut = new("UserLoggedOut");
    public static readonly Evt<string> FollowUser = new("FollowUser");
    public static readonly Evt<string> UnFollowUser = new("UnFollowUser");
    public static readonly Evt<string> LevelCommentsChanged = new("LevelCommentsChanged");

    /// <summary>Fired by the window service with each window it just created, before it is shown. Main thread.</summary>
    public static readonly Evt<BaseWindow> WindowOpening = new("WindowOpening");

    public static readonly AsyncOp FirebaseInitialization = new("CoreEvents.FirebaseInitialization");
    public static readonly AsyncOp FirebaseInitialSignIn = new("CoreEvents.FirebaseInitialSignIn");
    public static readonly AsyncOp AppOpenReqSuccessful = new("CoreEvents.AppOpenReqSuccessful");
    public static readonly AsyncOp AppOpenFirstReq = new("CoreEvents.AppOpenFirstReq");
    public static readonly AsyncOp SyncedStateLoad = new("CoreEvents.SyncedStateLoaded");
}
