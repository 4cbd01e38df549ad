namespace Tarvox.Tarvlib;

/// <summary>The payload a deep link carries under the query key "p"; its field names are the JSON keys.</summary>
public sealed class DeepLinkPayload
{
    public const string PayloadQueryKey = "p";
    public const int DeepLinkSerVersion = 5;
    public const int MinSupportedDeepLinkSerVersion = 3;

    public string? messageId;
    public int serializationVersion;
    public string? buildEnv;
    public long creationUnixTime;
    public string? sendingUserId;
    public string? sendingInstallId;
    public string? sendingAppId;
    public string? sendingAppVer;
    public string? reason;
    public string? message;
    public string? levelId;
    public string? socialGroupId;
    public Dictionary<string, string>? StatePropOverrides;
    public Dictionary<string, object>? ConfigOverrides;
    public bool? clearStateAndClose;

    public DeepLinkPayload() { }

    /// <summary>A payload from this install and user.</summary>
    /// <exception cref="Exception">"Service not registered: ..." when no authentication service exists (as in this game).</exception>
    public DeepLinkPayload(string message, string reason)
    {
        messageId = StringUtils.GenGuid();
        serializationVersion = DeepLinkSerVersion;
        buildEnv = AppInfo.OperationalEnv;
        creationUnixTime = TimeUtils.UnixTimeMs;
        sendingUserId = TServices.Get<IAuthService>(true).GetActiveUserId();
        sendingInstallId = InfraLogicService.SafeInstallId();
        sendingAppId = AppInfo.app_id;
        sendingAppVer = AppInfo.app_ver;
        this.reason = reason;
        this.message = message;
    }
}
