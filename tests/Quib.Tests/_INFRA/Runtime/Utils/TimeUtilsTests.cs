/*
 * Checks TimeUtils against a ManualClock, so that wall time and elapsed time move when a test says
 * so. Init ties the clock's present to the engine's running time, and later readings are compared
 * with the start derived from it. The scope is created without initialising the clock, which makes
 * a test's own Init call the first one.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class TimeUtilsTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly FrameworkTestScope scope = new(initClock: false);
    private readonly ManualClock clock = new(Start);

    public void Dispose() => scope.Dispose();

    private static long UnixMs(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeMilliseconds();

    [Fact]
    public void Init_PlacesTheStartBeforeNowByTheEnginesRealTime()
    {
        TimeUtils.Init(clock, 2.5f);

        // The engine has already run 2.5 s at Init, so the start lies 2500 ms before the clock's
        // present. Advancing by 1.25 s then gives 2.5 + 1.25 = 3.75 s since startup.
        Assert.Equal(UnixMs(Start) - 2500, TimeUtils.StartUnixTimeMs);
        Assert.Equal(2.5f, TimeUtils.StartTime, 3);
        Assert.Equal(Start.AddSeconds(-2.5), TimeUtils.StartDateTime);
        Assert.Equal(UnixMs(Start), TimeUtils.UnixTimeMs);
        clock.Advance(1.25);
        Assert.Equal(3.75f, TimeUtils.RealtimeSinceStartup, 3);
        Assert.Equal(3750, TimeUtils.RealtimeSinceStartupMs);
    }

    [Fact]
    public void SecondInit_OnlyWarns()
    {
        TimeUtils.Init(clock, 0f);
        TimeUtils.Init(new ManualClock(Start.AddDays(3)), 9f);

        // Neither the later clock nor the 9 s offset of the second call is taken over; it leaves a
        // warning and one report.
        Assert.Equal(UnixMs(Start), TimeUtils.StartUnixTimeMs);
        Assert.Equal(["TimeUtils.Init() is called again after already being initialized"], scope.Logs.Messages(LogLevel.Warning));
        Assert.Equal("TimeUtils", ((TA.ReportData)Assert.Single(TA.PeekEarlyBeacons()).Data!).module);
    }

    [Fact]
    public void WallClockSetBackBeforeTheStart_ResetsTheStart_WarnsOnce_AndCountsFromZero()
    {
        TimeUtils.Init(clock, 0f);
        clock.Advance(10);
        clock.SetUtc(Start.AddHours(-1));

        // The order of these reads matters. The millisecond value shows the negative span as it
        // is, while reading the float value notices it, warns and starts counting from zero again.
        // StartUnixTimeMs keeps its first value throughout.
        Assert.True(TimeUtils.RealtimeSinceStartupMs < 0);
        Assert.Equal(0f, TimeUtils.RealtimeSinceStartup);
        clock.Advance(2);
        Assert.Equal(2f, TimeUtils.RealtimeSinceStartup, 3);
        Assert.Equal(["negative RealtimeSinceStartup detected"], scope.Logs.Messages(LogLevel.Warning));
        Assert.Equal(UnixMs(Start), TimeUtils.StartUnixTimeMs);
    }

    [Fact]
    public void FrameCount_IsTheEnginesFrameOnMain_AndMinusOneOnAWorker()
    {
        scope.Host.StepFrames(3);
        int onWorker = 0;
        FrameworkTestScope.OnWorker(() => onWorker = TimeUtils.FrameCount);
        Assert.Equal(3, TimeUtils.FrameCount);
        Assert.Equal(TimeUtils.NonMainThreadFrame, onWorker);
    }

    /// <summary>
    /// Values are rounded to whole seconds: 59.6 stays in the seconds form as 60s, while 119.7
    /// carries over to 2m 0s and 3599.6 to 1h 0m. From a minute up two units are shown, so 90000 s,
    /// which is 25 hours, gives 1d 1h. A negative span gives NA.
    /// </summary>
    [Theory]
    [InlineData(-1f, "NA")]
    [InlineData(59.4f, "59s")]
    [InlineData(59.6f, "60s")]
    [InlineData(61f, "1m 1s")]
    [InlineData(119.7f, "2m 0s")]
    [InlineData(3599.6f, "1h 0m")]
    [InlineData(3600f, "1h 0m")]
    [InlineData(90000f, "1d 1h")]
    public void SecondsToNiceTimeSpanString_FormatsTheLargestUnits(float seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.SecondsToNiceTimeSpanString(seconds));

    [Fact]
    public void UnixTimeMsToDateTime_IsLocalTime() =>
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).ToLocalTime(), TimeUtils.UnixTimeMsToDateTime(1000));
}
