namespace Engine.Sdk;

/// <summary>The social-network SDK: initialisation, app activation, app events and purchases.
/// Called on the main thread.</summary>
public interface ISocialSdk
{
    /// <summary>True once <see cref="Init"/> has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done (check
    /// <see cref="IsInitialized"/>),
    /// <paramref name="onVisibilityChanged"/> when the SDK hides (false) or shows (true) the game.</summary>
    void Init(Action onInitialized, Action<bool>? onVisibilityChanged = null);

    /// <summary>Reports that the app came to the front.</summary>
    void ActivateApp();
    /// <summary>Sends an app event with an optional value to sum and optional parameters.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
    /// <summary>Sends a purchase of <paramref name="amount"/> in <paramref name="currency"/> (an ISO 4217 code) with
    /// optional parameters.</summary>
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>What the analytics SDK's dependency check found.</summary>
public enum SdkDependencyStatus
{
    /// <summary>Everything the SDK needs is present: it may be used.</summary>
    Available,
    /// <summary>A dependency is present but switched off.</summary>
    UnavailableDisabled,
    /// <summary>A dependency is present in a form the SDK cannot use.</summary>
    UnavailableInvalid,
    /// <summary>A dependency is not installed.</summary>
    UnavailableMissing,
    /// <summary>Unavailable for another reason.</summary>
    UnavailableOther,
}

/// <summary>The analytics and crash-reporting SDK: dependency check, analytics collection and user properties.
/// Called on the main thread.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and repairs) the SDK's dependencies; the answer may come on any thread.</summary>
    Task<SdkDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Switches the SDK's analytics collection on or off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Sets a user property; null clears it.</summary>
    void SetUserProperty(string name, string? value);
}

/// <summary>The mobile-attribution SDK: initialisation with a key and secret, a custom user id and custom events.
/// Called on the main thread.</summary>
public interface IAttributionSdk
{
    /// <summary>Sets the id the SDK files this user under; null clears it.</summary>
    void SetCustomUserId(string? userId);
    /// <summary>Starts the SDK with the app's key and secret.</summary>
    void Initialize(string apiKey, string apiSecret);
    /// <summary>Sends a custom event with optional attributes.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? attributes = null);
}

/// <summary>The SDKs the program talks to. On this machine they are the recorders: each call is logged and kept, and
/// nothing is sent anywhere. A platform build or a test sets others.
/// Set before the services start; read from any thread.</summary>
public static class Sdks
{
    /// <summary>The social SDK (default: a fresh recorder). Set it before the services start; read from any
    /// thread.</summary>
    public static ISocialSdk Social { get; set; } = new FacebookSdkRecorder();
    /// <summary>The analytics SDK (default: a fresh recorder). Set it before the services start; read from any
    /// thread.</summary>
    public static IAnalyticsSdk Analytics { get; set; } = new FirebaseSdkRecorder();
    /// <summary>The attribution SDK (default: a fresh recorder). Set it before the services start; read from any
    /// thread.</summary>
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

    /// <summary>A recorder whose log lines start with <paramref name="sdkName"/>.</summary>
    protected SdkRecorder(string sdkName) => this.sdkName = sdkName;

    /// <summary>The calls recorded so far, oldest first (a copy).</summary>
    public string[] Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    /// <summary>Keeps <paramref name="call"/> and logs it as recorded, not sent.</summary>
    protected void Record(string call)
    {
        lock (calls) calls.Add(call);
        Log.Info(sdkName + " (recorded, not sent): " + call);
    }

    /// <summary>" {key: value, ...}" for a call's values; the empty string for none.</summary>
    protected static string Text(IReadOnlyDictionary<string, object>? values) =>
        values is null || values.Count == 0 ? "" : " {" + string.Join(", ", values.Select(kv => kv.Key + ": " + kv.Value)) + "}";
}

/// <summary>The social SDK's stand-in: initialises at once and records activation, app events and purchases.
/// Any thread.</summary>
public sealed class FacebookSdkRecorder() : SdkRecorder("Facebook SDK"), ISocialSdk
{
    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void Init(Action onInitialized, Action<bool>? onVisibilityChanged = null)
    {
        Record("Init");
        IsInitialized = true;
        onInitialized();
    }

    /// <inheritdoc/>
    public void ActivateApp() => Record("ActivateApp");

    /// <inheritdoc/>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Record("LogAppEvent " + logEvent + (valueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + Text(parameters));

    /// <inheritdoc/>
    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object>? parameters) =>
        Record("LogPurchase " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + Text(parameters));
}

/// <summary>The analytics SDK's stand-in: its dependencies are available (answered from the thread pool); it
/// records collection and user properties.</summary>
public sealed class FirebaseSdkRecorder() : SdkRecorder("Firebase SDK"), IAnalyticsSdk
{
    /// <inheritdoc/>
    public async Task<SdkDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Record("CheckAndFixDependencies");
        await Task.Run(() => { }).ConfigureAwait(false);
        return SdkDependencyStatus.Available;
    }

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled) => Record("SetAnalyticsCollectionEnabled " + enabled);

    /// <inheritdoc/>
    public void SetUserProperty(string name, string? value) => Record("SetUserProperty " + name + " = " + value);
}

/// <summary>The attribution SDK's stand-in: records the user id, initialisation (the key masked, the secret never)
/// and custom events. Any thread.</summary>
public sealed class SingularSdkRecorder() : SdkRecorder("Singular SDK"), IAttributionSdk
{
    /// <inheritdoc/>
    public void SetCustomUserId(string? userId) => Record("SetCustomUserId " + userId);

    /// <inheritdoc/>
    public void Initialize(string apiKey, string apiSecret)
        => Record("Initialize key " + Mask(apiKey));

    /// <inheritdoc/>
    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? attributes = null) =>
        Record("CustomEvent " + name + Text(attributes));

    /// <summary>The first four characters, the rest as "*".</summary>
    public static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);
}
