using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Engine.Platform;
using Engine.Sdk;
using Engine.UI;
using Tarvox.Tarvlib;

namespace _Quib.Scripts._INFRA_SPECIFICS;

/// <summary>Starts the social SDK once per process when its scene creates it; the SDK's hiding of the game stops
/// game time.</summary>
public sealed class FacebookLoader : Behaviour
{
    private static bool hasStartedLoading;

    protected override void Awake()
    {
        if (hasStartedLoading) return;
        hasStartedLoading = true;
        ISocialSdk sdk = Sdks.Social;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(() =>
        {
            if (!sdk.IsInitialized)
            {
                this.LogWarning("Failed to Initialize the Facebook SDK");
                return;
            }
            sdk.ActivateApp();
            this.LogInfo("Facebook SDK Initialized");
        }, shown => Host.Time.TimeScale = shown ? 1 : 0);
    }

    internal static void ResetForTests() => hasStartedLoading = false;
}

/// <summary>Checks the analytics SDK's dependencies once per process and switches its collection on; the answer may
/// come on another thread, so the on-screen log label is written on the main thread only.</summary>
public sealed class FirebaseLoader : Behaviour
{
    private static bool hasStartedLoading;

    /// <summary>Optional label that shows the loader's lines (scene data).</summary>
    public Text? loggerText;

    protected override void Awake()
    {
        if (hasStartedLoading) return;
        hasStartedLoading = true;
        Async.Wrap(Load());
    }

    private async Task Load()
    {
        try
        {
            await Write("Firebase binaries loading...");
            SdkDependencyStatus status = await Sdks.Analytics.CheckAndFixDependenciesAsync();
            if (status == SdkDependencyStatus.Available)
            {
                await Write("Firebase binaries loaded");
                Sdks.Analytics.SetAnalyticsCollectionEnabled(true);
                Sdks.Analytics.SetUserProperty("app_id", "quib");
                Sdks.Analytics.SetUserProperty("app_ver", AppInfo.app_ver);
            }
            else await Write("Could not resolve all Firebase dependencies: " + status);
        }
        catch (Exception e)
        {
            await Write("Failed to load Firebase binaries: " + e);
        }
    }

    private async Task Write(string line)
    {
        await ThreadUtils.SwitchToMainThread();
        this.LogInfo(line);
        if (loggerText.Alive()) loggerText.Value += line + "\n";
    }

    internal static void ResetForTests() => hasStartedLoading = false;
}

/// <summary>Starts the attribution SDK on a phone: the install id as its user id, then, with a key and a secret
/// configured, initialisation, "mmp_init" and a test event.</summary>
public sealed class SingularMMP : Behaviour
{
    protected override void Start()
    {
        if (Host.Device.Platform != RuntimePlatform.Phone) return;
        try
        {
            IAttributionSdk sdk = Sdks.Attribution;
            sdk.SetCustomUserId(TServices.Get<InfraLogicService>(false).OrNull()?.InstallIdState?.Value);
            ConfigBase? config = TServices.Get<ConfigService>(false).OrNull()?.ConfigBaseUnsafe;
            if (string.IsNullOrEmpty(config?.singular_api_key) || string.IsNullOrEmpty(config.singular_api_secret)) return;
            sdk.Initialize(config.singular_api_key, config.singular_api_secret);
            TA.MMP_Init("singular");
            sdk.CustomEvent("test_event", new Dictionary<string, object> { ["test_str"] = "str_val", ["test_int"] = 42 });
        }
        catch (Exception e)
        {
            TA.Exception("SingularService", e);
        }
    }
}
