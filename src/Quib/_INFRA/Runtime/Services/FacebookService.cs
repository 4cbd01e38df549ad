namespace Tarvox.Tarvlib;

/// <summary>The social-network SDK bridge service.</summary>
public class FacebookService : ServiceBase, IFacebookService
{
    private readonly AwaitableEvent opSdkLoaded = new("FacebookSDKLoaded");

    public IAwaitable OpSdkLoaded => opSdkLoaded;
}
