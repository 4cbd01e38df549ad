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
        foreach (string name in new[] { "second", "third" })
        {
            TA.SystemEvent(name);
            Quiet(w);
        }
        int waiting = w.Beacons.ReadyTransmitsCount;
        Assert.True(waiting >= 3, $"{waiting} transmits wait");

        // The first step after it sends one transmit when sending one a frame or a single retry after failures, else all.
        Volatile.Write(ref status, 200);
        w.Clock.Advance(cooldown + 0.01);
        w.Host.Step(0f);
        int sent = waiting - w.Beacons.ReadyTransmitsCount;
        Assert.Equal(onePerFrame || singleRetry ? 1 : waiting, sent);

        Assert.True(w.Settle());
        Assert.Equal(0f, w.Beacons.BeaconSendingCooldown);
        foreach (string name in new[] { "first", "second", "third" }) Assert.Single(w.Taken(name));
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
