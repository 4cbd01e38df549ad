using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>The beacon service's three A/B switches, alone and together, and the cooldown's end on any clock.</summary>
public sealed class BeaconSwitchesTests
{
    private static BeaconWorld Failing(Func<int> status) => new((_, _) => Task.FromResult(status()));

    // Steps frames without moving the clock until every send is answered and no beacon waits to become a transmit.
    private static void Quiet(BeaconWorld w)
    {
        Assert.True(w.Pump(() => w.Beacons.MainInFlight == 0));
        for (int i = 0; i < 3; i++) w.Host.Step(0f);
        Assert.True(w.Pump(() => w.Beacons.MainInFlight == 0 && w.Beacons.RawBeaconsCount == 0 && w.Beacons.QueuedBeaconsCount == 0));
    }

    // Steps frames without moving the clock until no transmit waits: how many each frame that sent any sent. After a
    // frame that sent, its requests are given time to be answered, so that the next frame can see the answers.
    private static List<int> SentPerFrame(BeaconWorld w)
    {
        var perFrame = new List<int>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (w.Beacons.ReadyTransmitsCount > 0)
        {
            Assert.True(watch.ElapsedMilliseconds < 20000, "transmits still wait");
            int before = w.Beacons.ReadyTransmitsCount;
            int received = w.Collector.Transmits.Count();
            w.Host.Step(0f);
            int sent = before - w.Beacons.ReadyTransmitsCount;
            if (sent <= 0) continue;
            perFrame.Add(sent);
            Assert.True(SpinWait.SpinUntil(() => w.Collector.Transmits.Count() >= received + sent, 10000));
            Thread.Sleep(30);
        }
        return perFrame;
    }

    public static TheoryData<bool, bool, bool> AllSwitches()
    {
        var data = new TheoryData<bool, bool, bool>();
        foreach (bool always in new[] { false, true })
        foreach (bool singleRetry in new[] { false, true })
        foreach (bool onePerFrame in new[] { false, true })
            data.Add(always, singleRetry, onePerFrame);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSwitches))]
    public void BackOffRetryAndPerFrameSending_FollowTheirSwitches(bool always, bool singleRetry, bool onePerFrame)
    {
        int status = 404;
        using BeaconWorld w = Failing(() => Volatile.Read(ref status));
        ConfigBase config = w.World.Config;
        (config.beacon_backoff_always, config.beacon_backoff_single_retry, config.beacon_one_per_frame) = (always, singleRetry, onePerFrame);
        w.Host.Step(0.02f);

        // Back-off: a failure without a server error backs off only when told to; else it is retried a second later.
        TA.SystemEvent("first");
        w.Host.Step(0f);
        Quiet(w);
        Assert.Equal(always ? 1f : 0f, w.Beacons.BeaconSendingCooldown);

        // A server error backs off under every mix.
        Volatile.Write(ref status, 500);
        w.Host.Step(1.5f);
        Quiet(w);
        float cooldown = w.Beacons.BeaconSendingCooldown;
        Assert.Equal(always ? 2f : 1f, cooldown);

        // Transmits gather while the cooldown runs: nothing goes.
        string[] names = ["second", "third", "fourth", "fifth", "sixth"];
        foreach (string name in names)
        {
            TA.SystemEvent(name);
            Quiet(w);
        }
        int waiting = w.Beacons.ReadyTransmitsCount;
        Assert.True(waiting >= 6, $"{waiting} transmits wait");

        // A flush that sends everything (leaving the app) right after a cooldown: a single retry still sends one
        // transmit; sending one a frame does not hold a flush back. It fails again, and the cooldown doubles.
        ConfigService.EarlyBeaconFlushOnExitState.Value = true;
        w.Clock.Advance(cooldown + 0.01);
        w.Beacons.FlushAllBeaconsOnAppExit();
        Assert.Equal(singleRetry ? 1 : waiting, waiting - w.Beacons.ReadyTransmitsCount);
        Quiet(w);
        Assert.Equal(waiting, w.Beacons.ReadyTransmitsCount);
        cooldown = w.Beacons.BeaconSendingCooldown;
        Assert.Equal(always ? 4f : 2f, cooldown);

        // The frames after the next cooldown: one transmit a frame throughout; a single retry until one is answered,
        // then the rest at once; else all at once.
        Volatile.Write(ref status, 200);
        w.Clock.Advance(cooldown + 0.01);
        List<int> perFrame = SentPerFrame(w);
        Assert.Equal(waiting, perFrame.Sum());
        if (onePerFrame) Assert.All(perFrame, n => Assert.Equal(1, n));
        else if (singleRetry) Assert.True(perFrame[0] == 1 && perFrame.Max() > 1, string.Join(", ", perFrame));
        else Assert.Equal([waiting], perFrame);

        Assert.True(w.Settle());
        Assert.Equal(0f, w.Beacons.BeaconSendingCooldown);
        foreach (string name in names.Prepend("first")) Assert.Single(w.Taken(name));
    }

    [Fact]
    public void FreshTestInstalls_AllDrawTheSameSwitches()
    {
        static (bool, bool, bool) Draw()
        {
            using var w = new AnalyticsWorld();
            ConfigBase c = w.Config;
            return (c.beacon_backoff_always, c.beacon_backoff_single_retry, c.beacon_one_per_frame);
        }

        (bool, bool, bool) first = Draw();
        for (int i = 0; i < 5; i++) Assert.Equal(first, Draw());
    }

    [Fact]
    public void ACooldown_HoldsOnAClockNotStartedYet()
    {
        int status = 500;
        using BeaconWorld w = Failing(() => Volatile.Read(ref status));
        // Seconds since start are about 6.4e10 on a clock that was never started.
        TimeUtils.ResetForTests();
        w.Host.Step(0.02f);
        TA.SystemEvent("held");
        w.Host.Step(0f);
        Quiet(w);
        Assert.Equal(1f, w.Beacons.BeaconSendingCooldown);
        int requests = w.Collector.Transmits.Count();

        Volatile.Write(ref status, 200);
        w.Host.Step(0.5f);
        Quiet(w);
        Assert.Equal(requests, w.Collector.Transmits.Count());
        Assert.Empty(w.Taken("held"));

        w.Host.Step(0.6f);
        Assert.True(w.Settle());
        Assert.Single(w.Taken("held"));
    }
}
