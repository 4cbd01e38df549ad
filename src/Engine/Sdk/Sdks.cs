namespace Engine.Sdk;

/// <summary>The social-network SDK: initialisation, app activation, app events and purchases.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done (check <see cref="IsInitialized"/>),
    /// <paramref name="onVisibilityChanged"/> when the SDK hides (false) or shows (true) the game.</summary>
    void Init(Action onInitialized, Action<bool>? onVisibilityChanged = null);

    void ActivateApp();
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>What the analytics SDK's dependency check found.</summary>
public enum SdkDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>The analytics and crash-reporting SDK: dependency check, analytics collection and user properties.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and repairs) the SDK's dependencies; the answer may come on any thread.</summary>
    Task<SdkDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string? value);
}

/// <summary>The mobile-attribution SDK: initialisation with a key and secret, a custom user id and custom events.</summary>
public interface IAttributionSdk
{
    void SetCustomUserId(string? userId);
    void Initialize(string apiKey, string apiSecret);
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? attributes = null);
}

/// <summary>The SDKs the program talks to. On this machine they are the recorders: each call is logged and kept, and
/// nothing is sent anywhere. A platform build or a test sets others.</summary>
public static class Sdks
{
    public static ISocialSdk Social { get; set; } = new FacebookSdkRecorder();
    public static IAnalyticsSdk Analytics { get; set; } = new FirebaseSdkRecorder();
    public static IAttributionSdk Attribution { get; set; } = new SingularSdkRecorder();

    /// <summary>Fresh recorders (tests).</summary>
    public static void UseRecorders()
    {
        Social = new FacebookSdkRecorder();
        Analytics = new FirebaseSdkRecorder();
        Attribution = new SingularSdkRecorder();
    }
}

/// <summary>Keeps each call of a stand-in SDK as one text and logs it. Any thread.</summary>
public abstract class SdkRecorder
{
    private readonly List<string> calls = new();
    private readonly string sdkName;

    protected SdkRecorder(string sdkName) => this.sdkName = sdkName;

    public string[] Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    protected void Record(string call)
    {
        lock (calls) calls.Add(call);
        Log.Info(sdkName + " (recorded, not sent): " + call);
    }

    protected static string Text(IReadOnlyDictionary<string, object>? values) =>
        values is null || values.Count == 0 ? "" : " {" + string.Join(", ", values.Select(kv => kv.Key + ": " + kv.Value)) + "}";
}

/// <summary>The social SDK's stand-in: initialises at once and records activation, app events and purchases.</summary>
public sealed class FacebookSdkRecorder() : SdkRecorder("Facebook SDK"), ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized, Action<bool>? onVisibilityChanged = null)
    {
        Record("Init");
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Record("ActivateApp");

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Record("LogAppEvent " + logEvent + (valueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + Text(parameters));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object>? parameters) =>
        Record("LogPurchase " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + Text(parameters));
}

/// <summary>The analytics SDK's stand-in: its dependencies are available (answered from the thread pool); it
/// records collection and user properties.</summary>
public sealed class FirebaseSdkRecorder() : SdkRecorder("Firebase SDK"), IAnalyticsSdk
{
    public async Task<SdkDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Record("CheckAndFixDependencies");
        await Task.Run(() => { }).ConfigureAwait(false);
        return SdkDependencyStatus.Available;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Record("SetAnalyticsCollectionEnabled " + enabled);

    public void SetUserProperty(string name, string? value) => Record("SetUserProperty " + name + " = " + value);
}

/// <summary>The attribution SDK's stand-in: records the user id, initialisation (the key masked, the secret never)
/// and custom events.</summary>
public sealed class SingularSdkRecorder() : SdkRecorder("Singular SDK"), IAttributionSdk
{
    public bool IsInitialized { get; private set; }

    public void SetCustomUserId(string? userId) => Record("SetCustomUserId " + userId);

    public void Initialize(string apiKey, string apiSecret)
    {
        Record("Initialize key " + Mask(apiKey));
        IsInitialized = true;
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? attributes = null) =>
        Record("CustomEvent " + name + Text(attributes));

    /// <summary>The first four characters, the rest as "*".</summary>
    public static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);
}
