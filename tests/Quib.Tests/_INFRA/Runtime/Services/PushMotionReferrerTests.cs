/*
 * Exercises three things: reading payloads out of push notifications, deciding from motion
 * readings whether a device is hand-held, and naming the source of an install from its referrer
 * text. Each test class opens a FrameworkTestScope as a field and disposes it after the test.
 * Services come from ServicesScene.Create, and OrderedServices is indexed in the order the types
 * were passed, so changing that order breaks the casts. The motion and referrer tests feed
 * scripted input and check the beacons gathered by RecordingAnalyticsService beside the direct
 * results. The referrer tests work on static state in InstallReferrerUtil, so a second run within
 * one test needs ResetForTests first.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Sdk;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class PushNotificationTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    public sealed record Reward(int coins);

    /// <summary>
    /// Keeps the other fields fixed so that a test varies only the data. ToDictionary throws on a
    /// repeated key, so each key may be given once.
    /// </summary>
    private static Messages.PushNotification With(params (string Key, string Value)[] data) =>
        new("n1", "reward", "high", new Uri("quib://lobby"), "server", "player", data.ToDictionary(d => d.Key, d => d.Value), true);

    [Fact]
    public void Text_ListsEveryFieldAndTheData()
    {
        Assert.Equal("[id: n1, type: reward, priority: high, uri: quib://lobby/, from: server, to: player, opened: True, data: a: 1, b: 2]",
            With(("a", "1"), ("b", "2")).ToString());
    }

    /// <summary>
    /// The type is judged before the payload: with both missing, only the type warning is expected.
    /// A wrong type is named in its warning together with the expected one, even though a payload
    /// is there.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Push notification with no payload serialization type received")]
    [InlineData("other", "{}", "Push notification with an unsupported payload received: 'other' (expecting 'reward')")]
    [InlineData("reward", null, "Push notification with no payload received")]
    public void MissingOrWrongPayload_IsTheDefault_WithItsWarning(string? serType, string? json, string warning)
    {
        var data = new List<(string, string)>();
        // A null argument leaves the key out of the data instead of storing a null under it.
        if (serType is not null) data.Add(("ser_type", serType));
        if (json is not null) data.Add(("payload_json", json));
        Assert.Null(With(data.ToArray()).GetPayload<Reward>("reward"));
        // The comparison covers the whole list of warnings, so a second warning for the same
        // notification would fail too.
        Assert.Equal([warning], scope.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Payload_IsRead_TypeNamesIgnored_BadJsonFailsWithAShortQuote()
    {
        Assert.Equal(new Reward(5), With(("ser_type", "reward"), ("payload_json", "{\"coins\":5}")).GetPayload<Reward>("reward"));
        // Asking for object leaves the result type open, so a reader that obeyed "$type" could
        // build a FileInfo here. The payload alone must not choose the type.
        object? named = With(("ser_type", "x"), ("payload_json", "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/tmp/x\"}"))
            .GetPayload<object>("x");
        Assert.IsNotType<FileInfo>(named);

        // 10,000 opening and 10,000 closing brackets give 20,000 characters, nested too deeply to
        // be read as a Reward. The message may quote only the first 80 and must state the full
        // length, which keeps logs short.
        string deep = new string('[', 10_000) + new string(']', 10_000);
        Exception e = Assert.ThrowsAny<Exception>(() => With(("ser_type", "reward"), ("payload_json", deep)).GetPayload<Reward>("reward"));
        Assert.Equal("Failed to deserialized payload of push notification to type 'Reward', serialized payload was: '"
            + new string('[', 80) + "…' (20000 characters)", e.Message);
        // The message is a summary, so the cause has to stay reachable as the inner exception.
        Assert.NotNull(e.InnerException);
    }

    [Fact]
    public void Init_HandsTheOpeningNotificationThenArrivals_AndFailsWithoutASource()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(ListSource), typeof(HandlingPushService));
        var source = (ListSource)loader.OrderedServices[0];
        // Added before the first frame, so it is already waiting when the push service starts and
        // must be handed over from the list.
        source.Received.Add(With(("k", "first")));
        scope.Host.Step(0.02f);
        var push = (HandlingPushService)loader.OrderedServices[1];
        // Raise only fires the event and leaves Received alone, so "later" can reach the handler
        // only through a subscription.
        source.Raise(With(("k", "later")));
        Assert.Equal(["first", "later"], push.Handled.Select(n => n.Data["k"]));

        // Clears the services made above; otherwise the lone push service could still find
        // ListSource and its Init would not fail.
        TServices.ResetForTests();
        var alone = new GameObject("alone").AddComponent<PushNotificationService>();
        Assert.ThrowsAny<Exception>(alone.CallInit);
        Assert.Empty(new NullNotificationService().ReceivedNotifications);
    }

    public sealed class HandlingPushService : PushNotificationService
    {
        public readonly List<Messages.PushNotification> Handled = new();
        public override void HandleNotification(Messages.PushNotification notification) => Handled.Add(notification);
    }

    /// <summary>
    /// Offers both ways a notification can come in: the list for those received before anyone
    /// listened, and the event for those arriving afterwards. Raise without subscribers does
    /// nothing.
    /// </summary>
    public sealed class ListSource : ServiceBase, INotificationService
    {
        public readonly List<Messages.PushNotification> Received = new();
        public IReadOnlyList<Messages.PushNotification> ReceivedNotifications => Received;
        public event Action<Messages.PushNotification>? NotificationArrived;
        public void SimulateNotification(Messages.PushNotification notification) => Raise(notification);
        public void Raise(Messages.PushNotification n) => NotificationArrived?.Invoke(n);
    }
}

public sealed class DeviceMotionTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private readonly RecordingAnalyticsService analytics;
    private readonly ScriptedSensors sensors = new();
    private readonly GyroAnalytics gyro;

    public DeviceMotionTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService),
            typeof(BeaconService), typeof(SessionService));
        analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
        ((TestConfigService)loader.OrderedServices[1]).MarkReady();
        // Built by hand and not as a scene service, so the host does not update it; Frames calls
        // Update itself. Init is also what turns the gyroscope on, as the first test checks.
        gyro = new GyroAnalytics(sensors);
        gyro.Init();
    }

    public void Dispose() => scope.Dispose();

    public sealed class ScriptedSensors : MotionSensors
    {
        public override bool Available => true;
        public override bool GyroEnabled { get; set; }
        public Vector3 Accel, Rotation, User;
        public override Vector3 Acceleration => Accel;
        public override Vector3 RotationRate => Rotation;
        public override Vector3 UserAcceleration => User;
    }

    /// <summary>
    /// Keeps the order of sending, so the last element is the latest verdict. A report goes out
    /// when the verdict changes, not per frame, so an empty array means it never changed.
    /// </summary>
    private object?[] Reports() => analytics.Received.Where(b => b.Name == "player_device").Select(b => b.Data).ToArray();

    /// <summary>
    /// Holds one reading for n frames of 0.1 s, so 100 frames are 10 s. The host steps before
    /// Update so that Update sees the time of the new frame.
    /// </summary>
    private void Frames(int n, Vector3 accel, Vector3 rotation)
    {
        sensors.Accel = accel;
        sensors.Rotation = rotation;
        for (int i = 0; i < n; i++)
        {
            scope.Host.Step(0.1f);
            gyro.Update();
        }
    }

    /// <summary>
    /// Both vectors have length 1 and differ only in the axis that carries it: z when lying flat, y
    /// when upright.
    /// </summary>
    private static readonly Vector3 FaceUp = new(0, 0, -1);
    private static readonly Vector3 Upright = new(0, -1, 0);

    [Fact]
    public void FlatAndStill_StaysNotHandHeld_Upright_TurnsHandHeld_FlatAgain_TurnsBack()
    {
        Assert.True(sensors.GyroEnabled);
        Frames(100, FaceUp, Vector3.Zero);
        Assert.Empty(Reports());

        Frames(100, Upright, Vector3.Zero);
        Assert.Equal([new GyroAnalytics.DeviceData("handheld", true)], Reports());
        Frames(100, FaceUp, Vector3.Zero);
        Assert.Equal(new GyroAnalytics.DeviceData("handheld", false), Reports()[^1]);
        // Held from the 51st upright frame until the flat average reached 0.98, 98 frames later.
        Assert.InRange(gyro.GetScreenTimeInHandHeld(), 14.65f, 14.75f);
    }

    [Fact]
    public void FlatButShaking_KeepsItsVerdict_AndAnActivityChange_RestartsTheHandHeldTime()
    {
        Frames(100, Upright, Vector3.Zero);
        Assert.True(gyro.IsHandHeld);
        // The same flat position turned the verdict back within 100 frames when the rotation was
        // zero. With a rotation rate of 1 it must not, so lying flat counts only while the device
        // is still.
        Frames(100, FaceUp, new Vector3(1, 0, 0));
        Assert.True(gyro.IsHandHeld);

        // Restarts the hand-held time but not the verdict: the 10 frames that follow give about 1
        // s. Without the restart the earlier frames would count as well and the result would be
        // far above 1.1.
        gyro.ActivityChanged();
        Frames(10, FaceUp, new Vector3(1, 0, 0));
        Assert.InRange(gyro.GetScreenTimeInHandHeld(), 0.9f, 1.1f);
    }

    [Fact]
    public void ReadingsNotANumber_DecideNothing_AndADesktopHasNoSensors()
    {
        // Ordered comparisons with NaN are false, so no threshold is passed. 150 frames are well
        // beyond the 51 upright ones that otherwise turn the verdict.
        Frames(150, new Vector3(float.NaN, 0, float.NaN), Vector3.Zero);
        Assert.False(gyro.IsHandHeld);
        Assert.False(new DeviceInfo().Motion.Available);
    }
}

public sealed class InstallReferrerTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private readonly RecordingAnalyticsService analytics;

    public InstallReferrerTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService), typeof(BeaconService));
        analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
        ((TestConfigService)loader.OrderedServices[1]).MarkReady();
    }

    public void Dispose() => scope.Dispose();

    private sealed class ScriptedClient(params InstallReferrerAnswer?[] answers) : IInstallReferrerClient
    {
        /// <summary>
        /// Calls back before returning, once per scripted answer and in order, so the outcome is
        /// settled when Init returns. A null entry is passed on as a null answer.
        /// </summary>
        public void Query(Action<InstallReferrerAnswer?> onAnswer)
        {
            foreach (InstallReferrerAnswer? a in answers) onAnswer(a);
        }
    }

    /// <summary>
    /// The client has to be in place before Init, which queries it. Published is read straight
    /// away, so at least one of the answers must not be null.
    /// </summary>
    private static Dictionary<string, object?> Answer(params InstallReferrerAnswer?[] answers)
    {
        InstallReferrerUtil.Client = new ScriptedClient(answers);
        InstallReferrerUtil.Init();
        return InstallReferrerUtil.Published!;
    }

    private BeaconToPrep[] Sent()
    {
        // Takes the lock because the desktop client answers from a pool thread, which may add a
        // beacon while the list is being read.
        lock (analytics.Received) return analytics.Received.Where(b => b.Name == "mmp_referrer").ToArray();
    }

    private int Exceptions() => analytics.Received.Count(b => b.Name == "ta_exception");

    /// <summary>
    /// The cases pin the order of the checks where two could match: organic beats gclid, tiktok
    /// beats fb4a, and both ironsource and engine_ad_network beat pangle. A match may lie in a
    /// value, in a name, or in a piece without an equals sign.
    /// </summary>
    [Theory]
    [InlineData("utm_source=google-play&utm_medium=organic", "organic")]
    [InlineData("gclid=abc&utm_medium=organic", "organic")]
    [InlineData("utm_source=(not%20set)&utm_medium=(not%20set)", "unattributed")]
    [InlineData("", "unknown")]
    [InlineData("&&", "unknown")]
    [InlineData("utm_campaign=fb4a&x=tiktok", "tiktok")]
    [InlineData("utm_campaign=fb4a", "facebook")]
    [InlineData("gclid=x", "google")]
    [InlineData("c=pangle&ironsource=1", "ironsource")]
    [InlineData("c=engine_ad_network&pangle", "engine_ads")]
    public void Source_FirstMatchWins(string raw, string source)
    {
        Dictionary<string, object?> map = Answer(new InstallReferrerAnswer(raw));
        Assert.Equal((source, source, raw, "referrer"), (InstallReferrerUtil.Source, map["source"], map["raw"], map["mmp"]));
        Assert.Null(map["error"]);
    }

    [Fact]
    public void Parameters_AsTheyStand_ExtraPiecesDropped_RepeatedNamesGiveOnlyTheFourEntriesAndOneException()
    {
        // "a=b=c" is cut at each equals sign and keeps only "b", "bare" has no value and gets no
        // entry, and "%20" stays undecoded. The raw entry still holds the whole text.
        Dictionary<string, object?> map = Answer(new InstallReferrerAnswer("a=b=c&utm_source=x%20y&bare"));
        Assert.Equal(new Dictionary<string, object?>
        {
            ["a"] = "b", ["utm_source"] = "x%20y", ["mmp"] = "referrer", ["raw"] = "a=b=c&utm_source=x%20y&bare", ["error"] = null,
            ["source"] = "unknown",
        }, map);

        // Only the first real answer is taken, so the second half of the test would be ignored
        // without this.
        InstallReferrerUtil.ResetForTests();
        map = Answer(new InstallReferrerAnswer("gclid=1&gclid=2"));
        // The repeated name costs the map its parameter entries, yet the source is still found as
        // google. The failure shows up as one exception beacon.
        Assert.Equal(["mmp", "raw", "error", "source"], map.Keys);
        Assert.Equal("google", map["source"]);
        Assert.Equal(1, Exceptions());
    }

    [Fact]
    public void ANullAnswer_DoesNotUseUpTheAnswer_ASecondRealOneIsIgnored_ErrorsAreReportedAndKept()
    {
        var order = new List<string>();
        InstallReferrerUtil.BindReady(() => order.Add("first"));
        // The inner action is bound while the ready actions are already running. It must run at
        // once, which puts "nested" ahead of "second" and not at the end.
        InstallReferrerUtil.BindReady(() => InstallReferrerUtil.BindReady(() => order.Add("nested")));
        InstallReferrerUtil.BindReady(() => order.Add("second"));
        // The null is reported and skipped, the second answer is taken, and the third is ignored;
        // had it counted, the source would be google. The error has no text, so its number is kept
        // as "3".
        Dictionary<string, object?> map = Answer(null,
            new InstallReferrerAnswer("utm_medium=organic", new InstallReferrerError(null, 3)), new InstallReferrerAnswer("gclid=1"));

        Assert.Equal(("organic", "3"), (map["source"], map["error"]));
        Assert.Equal(["first", "nested", "second"], order);
        Assert.Single(analytics.Received, b => b.Name == "ta_warn" || b.Data?.ToString()?.Contains("Got a null response") == true);
        // Bound after the answer, so it runs within the call and needs no frame.
        InstallReferrerUtil.BindReady(() => order.Add("late"));
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void DesktopStandIn_AnswersOnceFromTheThreadPool_WithAnEmptyReferrer_TheMapGoesOutOnce()
    {
        InstallReferrerUtil.Client = new DesktopInstallReferrerClient();
        InstallReferrerUtil.Init();
        // The ready actions run on the answering thread right after publication. A busy thread pool can take a while
        // to answer, so the wait is bounded by real time, not by a number of frames.
        scope.Host.RunUntilReal(() => Sent().Length > 0);
        // Gives a second beacon the chance to turn up, since Assert.Single right after the wait
        // could pass too early.
        for (int i = 0; i < 5; i++) scope.Host.Step(0.02f);
        BeaconToPrep sent = Assert.Single(Sent());
        // Searches the serialized text, so the check does not depend on the type of the beacon's
        // data.
        Assert.Contains("unknown", Newtonsoft.Json.JsonConvert.SerializeObject(sent.Data));
        Assert.Equal("", InstallReferrerUtil.Published!["raw"]);
    }
}
