/*
 * Checks the frame-rate counters, the reports of critically slow frames and the periodic memory
 * reports. The constructor starts the services in one scope with doubles for analytics and
 * configuration. Tests then make frames of a chosen length with Host.Step, or hand clock readings
 * straight to Measure, and compare the service's counters with the beacons that the analytics
 * double received.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class FrameRateAndMemoryTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private readonly RecordingAnalyticsService analytics;
    private readonly TestConfigService config;
    private readonly FPSService fps;

    public FrameRateAndMemoryTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService),
            typeof(BeaconService), typeof(SessionService), typeof(FPSService), typeof(ProfilingService));
        // Services are picked by their place in the Create call above, so a change of that order
        // must be followed in these indexes.
        analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
        config = (TestConfigService)loader.OrderedServices[1];
        fps = (FPSService)loader.OrderedServices[4];
        config.MarkReady();
    }

    public void Dispose() => scope.Dispose();

    private ConfigBase Config => config.ConfigBase;

    private BeaconToPrep[] Sent(string name)
    {
        // The list is copied under its lock, so callers can go through the returned array without
        // holding it.
        lock (analytics.Received) return analytics.Received.Where(b => b.Name == name).ToArray();
    }

    /// <summary>
    /// Lets two frames pass and then clears the counts, so that a test's first own frame is the
    /// first one counted, and only then turns critical tracking on.
    /// </summary>
    private void StartMeasuring()
    {
        scope.Host.Step(0.02f);
        scope.Host.Step(0.02f);
        fps.ResetFrameCountStats();
        fps.StartCriticalFPSTracking();
    }

    private int[] Counters => [fps.framesUnder_30, fps.framesUnder_20, fps.framesUnder_10, fps.framesUnder_1, fps.framesUnder_0_1];

    [Fact]
    public void ATwoSecondFrame_ReportsOnceAsCritical_AndCountsUnderThirtyTwentyTenAndOne()
    {
        StartMeasuring();
        scope.Host.Step(2f);

        BeaconToPrep report = Assert.Single(Sent("app_critical_fps"));
        var data = (TA.CriticalFpsData)report.Data!;
        Assert.Equal((2f, 0.5f, 1f), (MathF.Round(data.duration, 4), MathF.Round(data.frame_fps, 4), data.critical_fps));
        Assert.Equal([1, 1, 1, 1, 0], Counters);
        Assert.Equal(2f, fps.criticalDuration, 3);
        // The frame ran at 1 / 2 = 0.5 fps, which this whole-number reading gives as 0.
        Assert.Equal(0, fps.GetSlowestFrameFPS());
    }

    /// <summary>
    /// The counters compare strictly and the critical check doesn't: a frame of 1 s is exactly 1
    /// fps, so it isn't counted under 1 but is reported. 10.5 s is about 0.095 fps and so falls
    /// under 0.1 as well.
    /// </summary>
    [Theory]
    [InlineData(1 / 30f, new[] { 0, 0, 0, 0, 0 }, false)]
    [InlineData(1 / 29f, new[] { 1, 0, 0, 0, 0 }, false)]
    [InlineData(1f, new[] { 1, 1, 1, 0, 0 }, true)]
    [InlineData(1.01f, new[] { 1, 1, 1, 1, 0 }, true)]
    [InlineData(10.5f, new[] { 1, 1, 1, 1, 1 }, true)]
    public void FrameAtAThreshold_IsNotCountedUnderIt_ExactlyOneIsCritical(float seconds, int[] counted, bool critical)
    {
        StartMeasuring();
        scope.Host.Step(seconds);
        Assert.Equal(counted, Counters);
        Assert.Equal(critical ? 1 : 0, Sent("app_critical_fps").Length);
    }

    [Fact]
    public void CriticalReports_OncePerClockSecond_NotWithTheSwitchOff_NorBeforeTracking_NorForAClockSetBack()
    {
        scope.Host.Step(0.02f);
        scope.Host.Step(2f);
        Assert.Empty(Sent("app_critical_fps"));

        fps.StartCriticalFPSTracking();
        // Measure takes a clock reading. 10 ends a long frame and is reported; 9.4 is a step back
        // and is ignored; 10.6 ends a slow frame of 1.2 s, but less than a second after the report
        // at 10.
        fps.Measure(10f);
        fps.Measure(9.4f);
        fps.Measure(10.6f);
        Assert.Single(Sent("app_critical_fps"));

        Config.beacon_critical_fps_enabled = false;
        // 2.4 s after the last reading, this frame would be due for a report, so only the switch
        // holds it back.
        fps.Measure(13f);
        Assert.Single(Sent("app_critical_fps"));
    }

    [Fact]
    public void Averages_TakeOnlyMeasuredFrames_AndRestartAfterAFocusGain_SkippingTenFrames()
    {
        StartMeasuring();
        for (int i = 0; i < 5; i++) scope.Host.Step(0.02f);
        Assert.InRange(fps.GetSlowestWindowFPS(), 49, 50);
        Assert.InRange(fps.GetSlowestFrameFPS(), 49, 50);

        scope.Host.Step(0.25f);
        Assert.Equal(4, fps.GetSlowestFrameFPS());
        scope.Host.SetFocus(false);
        scope.Host.SetFocus(true);
        // At 0.2 fps each of these frames would lower the slowest value and raise framesUnder_1,
        // so the zeros below show that they were skipped.
        for (int i = 0; i < FPSService.FramesIgnoredAfterFocus; i++) scope.Host.Step(5f);
        Assert.Equal(0, fps.GetSlowestFrameFPS());
        Assert.Equal(0, fps.framesUnder_1);
        scope.Host.Step(0.05f);
        Assert.InRange(fps.GetSlowestFrameFPS(), 19, 20);
        Assert.InRange(fps.GetSlowestWindowFPS(), 19, 20);
    }

    /// <summary>
    /// 125 frames of 0.02 s make 2.5 s, which gives reports at the start and after about one and
    /// two seconds. An interval of 999 turns the reports off and is not raised to 1000.
    /// </summary>
    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 3)]
    public void MemoryReports_OnlyAtOneSecondOrMore_FirstAtOnce(int intervalMs, int expected)
    {
        Config.profiling_interval_ms = intervalMs;
        for (int i = 0; i < 125; i++) scope.Host.Step(0.02f);

        BeaconToPrep[] reports = Sent("mem_profile");
        Assert.Equal(expected, reports.Length);
        if (expected == 0) return;
        var stats = (Dictionary<string, float>)reports[0].Data!;
        Assert.Equal(["grm", "gum", "sum", "trm", "tum"], stats.Keys);
        Assert.All(stats.Values, mb => Assert.Equal(Math.Round(mb, 1), mb, 3));
        Assert.True(stats["sum"] > 1f);
    }
}
