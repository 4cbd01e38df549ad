using Engine;
using Engine.Platform;
using Engine.Sdk;

namespace Tarvox.Tarvlib;

/// <summary>
/// The social-network SDK bridge: starts the SDK and queues app events until it is ready, then runs them in order;
/// later calls run at once. The desktop's SDK is the recorder, which is ready at once. Main thread.
/// </summary>
public class FacebookService : ServiceBase, IFacebookService
{
    private readonly AwaitableEvent opSdkLoaded = new("FacebookSDKLoaded");
    private Queue<Action>? actions = new();

    public IAwaitable OpSdkLoaded => opSdkLoaded;

    /// <summary>Whether the SDK's mobile interface is in use (a phone).</summary>
    public bool UseMobileAPI => Host.Device.Platform == RuntimePlatform.Phone;

    protected internal override void Init()
    {
        base.Init();
        Async.Wrap(AsyncInit());
    }

    private async Task AsyncInit()
    {
        Ctx ctx = this.GenCtx("AsyncInit");
        ISocialSdk sdk = Sdks.Social;
        if (sdk.IsInitialized)
        {
            this.LogWarning("Facebook SDK was already initialized!");
            opSdkLoaded.TrySetResult();
            sdk.ActivateApp();
        }
        else
        {
            this.LogInfo("calling initialization of the Facebook SDK");
            sdk.Init(() =>
            {
                if (sdk.IsInitialized)
                {
                    this.LogInfo("Facebook SDK initialized");
                    sdk.ActivateApp();
                    this.LogInfo("Facebook application activated");
                    opSdkLoaded.TrySetResult();
                }
                else
                {
                    this.LogError("Facebook SDK failed to initialize - Facebook will not be available!");
                    opSdkLoaded.TrySetException(new Exception("Facebook SDK failed to init"));
                }
            });
        }
        await opSdkLoaded.WaitForFirstCompletion(ctx);
        Queue<Action> queued = actions!;
        actions = null;
        while (queued.TryDequeue(out Action? action)) action();
    }

    private void QueueOrExecuteAction(Action action)
    {
        if (actions is not null) actions.Enqueue(action);
        else action();
    }

    public virtual void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null) =>
        QueueOrExecuteAction(() => Sdks.Social.LogAppEvent(logEvent, valueToSum, parameters));

    public virtual void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null) =>
        QueueOrExecuteAction(() => Sdks.Social.LogPurchase(logPurchase, currency, parameters));

    public virtual void LogAppRated() => LogAppEvent("fb_mobile_rate");
}
