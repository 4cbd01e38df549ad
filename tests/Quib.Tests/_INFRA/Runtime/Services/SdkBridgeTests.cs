/*
 * Checks how app events reach the social, attribution and analytics SDKs. The static slots in Sdks
 * hold recorders, and their Calls are mostly compared as whole lists, so an extra, missing or
 * misplaced call fails. SdkBridgeTests starts the Facebook service in its constructor without
 * stepping a frame, so each test decides when the start may finish by calling Frames.
 * AttributionStartTests builds its own world instead, because it needs a phone device and its own
 * configuration.
 */
using _Quib.Scripts._INFRA_SPECIFICS;
using Engine;
using Engine.Platform;
using Engine.Sdk;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class SdkBridgeTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    /// <summary>
    /// The world field is initialised before this body runs, so the service starts inside a ready
    /// world.
    /// </summary>
    public SdkBridgeTests() => StartFacebook();

    public void Dispose() => world.Dispose();

    private static FacebookSdkRecorder Social => (FacebookSdkRecorder)Sdks.Social;

    private static SingularSdkRecorder Attribution => (SingularSdkRecorder)Sdks.Attribution;

    private FacebookService StartFacebook() =>
        (FacebookService)ServicesScene.Create(null, typeof(FacebookService)).OrderedServices[0];

    private void Frames(int n = 3)
    {
        for (int i = 0; i < n; i++) world.Host.Step(0.02f);
    }

    /// <summary>
    /// Leaves out Init and ActivateApp, so that tests about events need not repeat the start calls.
    /// </summary>
    private static string[] AppEvents() => Social.Calls.Where(c => c.StartsWith("LogAppEvent", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AppEvents_QueuedUntilTheSdkIsReady_RunInOrder_LaterOnesAtOnce()
    {
        IFacebookService facebook = TCoreServices.Facebook;
        facebook.LogAppEvent("a", 2f);
        facebook.LogPurchase(1.5f, "EUR");
        // Even Init has not been called yet, as the start needs frames to run.
        Assert.Empty(Social.Calls);
        Frames();
        // No frame follows before the check, so this event has to pass straight through and not
        // wait in the queue.
        facebook.LogAppRated();

        Assert.Equal(["Init", "ActivateApp", "LogAppEvent a 2", "LogPurchase 1.5 EUR", "LogAppEvent fb_mobile_rate"], Social.Calls);
        Assert.Equal(AwaitableStatus.Succeeded, ((AwaitableEvent)facebook.OpSdkLoaded).FirstCompletionStatus);
    }

    /// <summary>
    /// Days 0, 1, 2 and 7 after the install have an event of their own; day 3 shows that the days
    /// between send nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "tarvox_app_first_open" })]
    [InlineData(1, new[] { "tarvox_d1" })]
    [InlineData(2, new[] { "tarvox_d2" })]
    [InlineData(3, new string[0])]
    [InlineData(7, new[] { "tarvox_d7" })]
    public void AppStart_SendsTheRetentionEventsOfTheDay_ToBothSdks_EveryCall(int days, string[] expected)
    {
        if (days > 0)
        {
            // The install is made that many days older.
            TServices.Get<InfraLogicService>().FirstRunUnixTimeMsState!.Value -= days * 86_400_000L;
            // The new run reads the moved install time; for day 2 that is 172,800,000 ms earlier.
            // The Facebook service of the old run is gone, so it is started again.
            world.Restart();
            StartFacebook();
        }
        Frames();
        TAUtils.AppStart();
        // The second call shows that nothing remembers the first: the day's events are expected
        // twice, in the order of the calls.
        TAUtils.AppStart();
        Frames();

        string[] twice = expected.Concat(expected).ToArray();
        Assert.Equal(twice.Select(e => "CustomEvent " + e), Attribution.Calls);
        Assert.Equal(twice.Select(e => "LogAppEvent " + e), AppEvents());
    }

    [Fact]
    public void SdkEvent_PrefixesOnce_AndOneFailingSdkIsReportedApart()
    {
        Frames();
        // This name carries the prefix already and must keep just one, while "x" below gains it.
        TAUtils.SdkEvent("tarvox_level_won");
        // Swapped between the two events, so only the second one meets the failure. It must still
        // reach the social SDK, and the exception is reported once.
        Sdks.Attribution = new FailingAttribution();
        TAUtils.SdkEvent("x");
        Frames();

        Assert.Equal(["LogAppEvent tarvox_level_won", "LogAppEvent tarvox_x"], AppEvents());
        Assert.Single(world.Named("ta_exception"));
    }

    [Fact]
    public void FirebaseLoader_ChecksOncePerProcess_ThenSetsCollectionAndUserProperties_LabelOnTheMainThread()
    {
        var label = new GameObject("label").AddComponent<Engine.UI.Text>();
        var holder = new GameObject("fb");
        // While the object is inactive the loader does not wake, which leaves time to set
        // loggerText. Adding it to an active object would start it without a label.
        holder.SetActive(false);
        holder.AddComponent<FirebaseLoader>().loggerText = label;
        holder.SetActive(true);
        // A second loader in the same process must not repeat the check; the list of exactly four
        // calls below proves it.
        new GameObject("again").AddComponent<FirebaseLoader>();
        // Waits for both the calls and the label, since the label is written on the main thread
        // and may lag behind.
        world.Host.RunUntilReal(() => ((FirebaseSdkRecorder)Sdks.Analytics).Calls.Length >= 4 && label.Value!.Contains("loaded"));
        Frames();

        Assert.Equal(["CheckAndFixDependencies", "SetAnalyticsCollectionEnabled True", "SetUserProperty app_id = quib",
            "SetUserProperty app_ver = 1.0.0"], ((FirebaseSdkRecorder)Sdks.Analytics).Calls);
        Assert.Equal("Firebase binaries loading...\nFirebase binaries loaded\n", label.Value);
    }

    private sealed class FailingAttribution : IAttributionSdk
    {
        public void SetCustomUserId(string? userId) { }
        public void Initialize(string apiKey, string apiSecret) { }
        /// <summary>
        /// Only sending an event fails, so the single reported exception must come from SdkEvent.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? attributes = null) => throw new IOException("sdk gone");
    }
}

public sealed class AttributionStartTests
{
    private sealed class Phone : FixedDevice
    {
        public override RuntimePlatform Platform => RuntimePlatform.Phone;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("s3cret", true)]
    public void OnAPhone_TheUserIdIsSet_InitialisationOnlyWithASecret_TheKeyMaskedTheSecretNeverLogged(string secret, bool starts)
    {
        using var world = new AnalyticsWorld(device: new Phone());
        world.Config.singular_api_key = "tarvox_9f3e6a0d";
        world.Config.singular_api_secret = secret;
        // Added after the configuration is filled in, because the component reads the key and
        // secret when it starts.
        new GameObject("mmp").AddComponent<SingularMMP>();
        world.Host.Step(0.02f);
        world.Host.Step(0.02f);

        string[] calls = ((SingularSdkRecorder)Sdks.Attribution).Calls;
        Assert.StartsWith("SetCustomUserId anon", calls[0]);
        // Without a secret only the user id is set. With one, Initialize and one further call
        // follow, and a single mmp_init event is sent.
        Assert.Equal(starts ? 3 : 1, calls.Length);
        Assert.Equal(starts ? 1 : 0, world.Named("mmp_init").Length);
        // Only the first four characters of the key stay readable.
        if (starts) Assert.Equal("Initialize key tarv***********", calls[1]);
        // The length check is needed because any string contains the empty string, so the case
        // without a secret would fail on the first log line.
        Assert.DoesNotContain(world.Scope.Logs.Lines, l => secret.Length > 0 && l.Message.Contains(secret, StringComparison.Ordinal));
    }
}
