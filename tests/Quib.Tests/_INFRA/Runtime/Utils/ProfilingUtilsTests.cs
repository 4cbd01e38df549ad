/*
 * Tests the timing sections and startup chain of ProfilingUtils, together with StableStringHash,
 * MovingAverage and the MonitoringUtils counters. Time moves only when a test advances the scope's
 * clock or steps its host, so durations can be compared with exact figures. Closed sections are
 * collected per name until FlushProfilingStats hands them over and starts again empty, so a test
 * flushes once after its last section. Section durations are in milliseconds, while the startup
 * chain reports seconds.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class ProfilingUtilsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public ProfilingUtilsTests() => scope.Host.Step(0.02f);

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Sections_AreBookedPerName_WithAsyncWhenAFramePassed()
    {
        // Two sections of one name add up: 5 ms + 3 ms = 8 ms with a count of 2.
        using (ProfilingUtils.ProfileSection("same.frame")) scope.Clock.Advance(0.005);
        using (ProfilingUtils.ProfileSection("same.frame")) scope.Clock.Advance(0.003);
        SectionWrapper? spanning = ProfilingUtils.ProfileSection("spanning", forcePrint: true);
        // The step passes a frame while the section is open, so its 20 ms are booked under the
        // name with ".async" added. The forced log line keeps the plain name.
        scope.Host.Step(0.02f);
        spanning!.Dispose();
        Assert.Equal(42, ProfilingUtils.Profile("func", () => 42));

        ProfilingStats stats = ProfilingUtils.FlushProfilingStats()!;
        Assert.Equal(2, stats.counts["same.frame"]);
        Assert.Equal(8f, stats.durations["same.frame"], 2);
        Assert.Equal(20f, stats.durations["spanning.async"], 2);
        Assert.Equal(1, stats.counts["func"]);
        // Formatted at run time so that the decimal separator follows the current culture, as a
        // literal would not.
        Assert.Equal([string.Format("{0}: {1:F2} ms", "spanning", 20.0)], scope.Logs.Messages(LogLevel.Info));
        Assert.Empty(ProfilingUtils.FlushProfilingStats()!.counts);
    }

    [Fact]
    public void ASection_CountsTheFramesOfTheHostItOpenedOn_WhileAnotherHostRuns()
    {
        SectionWrapper section = ProfilingUtils.ProfileSection("own.frames")!;
        using (var other = new Host(new HostOptions { Clock = new ManualClock() }))
        {
            // The later host is the current one now, and its frames pass; the section's host has not stepped.
            for (int i = 0; i < 3; i++) other.Step(0.02f);
            // Three frames passed on the other host and none on the section's own, so the name
            // must stay without the ".async" suffix.
            section.Dispose();
        }
        scope.Host.Step(0.02f);
        Assert.Equal(["own.frames"], ProfilingUtils.FlushProfilingStats()!.counts.Keys);
    }

    [Fact]
    public void Sections_OffMainThread_DisabledOrAnHourLong_AreNotBooked()
    {
        // Starts out non-null, so the null check proves that the worker call really returned null.
        SectionWrapper? offMain = new SectionWrapper("x", false);
        FrameworkTestScope.OnWorker(() => offMain = ProfilingUtils.ProfileSection("worker"));
        Assert.Null(offMain);
        Assert.Null(ProfilingUtils.ProfileSection("off", enabled: false));
        // A section of 3600 seconds is dropped when it closes, so the flush finds no counts.
        using (ProfilingUtils.ProfileSection("long")) scope.Clock.Advance(3600);
        Assert.Empty(ProfilingUtils.FlushProfilingStats()!.counts);
    }

    [Fact]
    public async Task FailingWork_ClosesTheSectionAndPassesTheFailureOn()
    {
        Assert.Throws<InvalidOperationException>(() => ProfilingUtils.Profile("act", () => throw new InvalidOperationException()));
        var source = new TaskCompletionSource<int>();
        Task<int> timed = ProfilingUtils.Profile(source.Task, "task");
        // The task is timed from the Profile call until it ends, failed or not, which gives the 10
        // ms checked below.
        scope.Clock.Advance(0.01);
        source.SetException(new ArgumentException());
        await Assert.ThrowsAsync<ArgumentException>(() => timed);

        ProfilingStats stats = ProfilingUtils.FlushProfilingStats()!;
        Assert.Equal(1, stats.counts["act"]);
        Assert.Equal(10f, stats.durations["task"], 2);
    }

    [Fact]
    public void InProduction_ProfilingIsOffUntilTheInstallIdIsKnown_ButWorkStillRunsOnce()
    {
        AppInfo.beacon_env = "production";
        int runs = 0;
        // With profiling off the work must still run, exactly once. ProfileSection returns null
        // instead, which a using statement accepts.
        ProfilingUtils.Profile("p", () => runs++);
        Assert.Equal(1, runs);
        Assert.False(ProfilingUtils.Enabled);
        Assert.Null(ProfilingUtils.ProfileSection("p"));
        Assert.Null(ProfilingUtils.FlushProfilingStats());
    }

    [Fact]
    public void StartupChain_BooksEachSectionUnderItsNumberAndPredecessor_WithATotal()
    {
        ProfilingUtils.MarkNonOverlappingSectionStart("A");
        scope.Clock.Advance(1);
        ProfilingUtils.MarkNonOverlappingSectionStart("B");
        scope.Clock.Advance(2);
        ProfilingUtils.MarkNonOverlappingSectionStart("C");
        scope.Clock.Advance(4);
        Assert.Equal("C", ProfilingUtils.CurrentNonOverlappingSection);
        // Only closed sections count. Each mark closes the one before it, so A and B are counted
        // and C is still open.
        Assert.Equal(2, ProfilingUtils.NonOverlappingSectionsCount);

        Dictionary<string, float> chain = ProfilingUtils.GetAndResetNonOverlappingSectionStart();
        // The first entry has no predecessor, and its key is just the number; it holds A's 1
        // second. The total is 1 + 2 = 3, without the 4 seconds of the open section C.
        Assert.Equal(["001_", "002_B [prev:] A", "999_TOTAL"], chain.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1f, chain["001_"], 3);
        Assert.Equal(2f, chain["002_B [prev:] A"], 3);
        Assert.Equal(3f, chain["999_TOTAL"], 3);
        Assert.Equal(0, ProfilingUtils.NonOverlappingSectionsCount);
    }

    [Fact]
    public void StartupMarks_OffMainOrAfterStop_AreIgnored()
    {
        FrameworkTestScope.OnWorker(() => ProfilingUtils.MarkNonOverlappingSectionStart("worker"));
        Dictionary<string, float>? offMain = null;
        FrameworkTestScope.OnWorker(() => offMain = ProfilingUtils.GetAndResetNonOverlappingSectionStart());
        // A worker gets an empty dictionary, not null, and each of the two calls logs its own
        // warning.
        Assert.Empty(offMain!);
        Assert.Equal(["MarkNonOverlappingSectionStart called from a non-main thread, call will be ignored",
            "GetAndResetNonOverlappingSectionStart called from a non-main thread, call will return empty list"], scope.Logs.Messages(LogLevel.Warning));

        // Ends the startup chain: the later mark leaves no current section and adds no beacon.
        TA.App_Ready();
        ProfilingUtils.MarkNonOverlappingSectionStart("late");
        Assert.Null(ProfilingUtils.CurrentNonOverlappingSection);
        Assert.Equal("app_ready", Assert.Single(TA.PeekEarlyBeacons()).Name);
    }

    /// <summary>
    /// Literal results are possible because this hash is the same in each run, unlike
    /// string.GetHashCode, which .NET seeds per process. Changing the algorithm changes these
    /// values.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("abc", 1099313834)]
    [InlineData("anon_abc", -247714855)]
    public void StableStringHash_IsTheFixedTwoAccumulatorHash(string text, int expected)
    {
        Assert.Equal(expected, StableStringHash.Of(text));
        // Hashing stops at the first NUL character, so whatever follows it has no effect.
        Assert.Equal(StableStringHash.Of(text), StableStringHash.Of(text + "\0tail"));
    }

    [Fact]
    public void MovingAverage_AndMonitoring()
    {
        var average = new MovingAverage(3);
        Assert.Equal(0f, average.Average());
        // The window holds three values, so the fourth pushes out the 1: (2 + 3 + 4) / 3 = 3. An
        // empty window averages 0, not NaN.
        foreach (float v in new[] { 1f, 2f, 3f, 4f }) average.Add(v);
        Assert.Equal((3, 3f), (average.Count, average.Average()));
        average.Clear();
        Assert.Equal(0, average.Count);

        MonitoringUtils.MarkGauge("g", 7);
        MonitoringUtils.IncreaseCounter("c");
        MonitoringUtils.IncreaseCounter("c", 4);
        Assert.Equal(7f, MonitoringUtils.FlushGauges()["g"]);
        // Flushing gauges also clears them. Counters add up instead of overwriting: the default
        // step of 1 plus 4 makes 5.
        Assert.Empty(MonitoringUtils.FlushGauges());
        Assert.Equal(5, MonitoringUtils.FlushCounters()["c"]);
    }
}
