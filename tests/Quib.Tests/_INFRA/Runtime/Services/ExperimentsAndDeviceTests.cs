/*
 * Checks what analytics says about experiments and the device: the experiments map put on a
 * beacon, the run properties, the device report and the features for remote configuration. Each
 * test opens its own AnalyticsWorld, calls the analytics service directly, and reads the returned
 * values, the beacons caught by name, the crash keys or the log lines. Facts about the machine
 * come from the world's device, which a test can replace, so exact values can be compared.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class ExperimentsAndDeviceTests
{
    /// <summary>
    /// The keys in the order GetRunProps must give them: 39 for sys_, 10 for app_, 10 for screen_
    /// and 6 for tz_, 65 in all. They are compared as a sequence, so a key added, dropped or moved
    /// in the service must be changed here as well.
    /// </summary>
    private static readonly string[] RunPropKeys =
    [
        "sys_batteryLevel", "sys_batteryStatus", "sys_operatingSystem", "sys_processorType", "sys_processorFrequency",
        "sys_processorCount", "sys_systemMemorySize", "sys_deviceUniqueIdentifier", "sys_deviceModel",
        "sys_supportsAccelerometer", "sys_supportsGyroscope", "sys_supportsVibration", "sys_graphicsMemorySize",
        "sys_graphicsDeviceName", "sys_graphicsDeviceVendor", "sys_graphicsDeviceID", "sys_graphicsDeviceVendorID",
        "sys_graphicsDeviceType", "sys_graphicsUVStartsAtTop", "sys_graphicsDeviceVersion", "sys_graphicsShaderLevel",
        "sys_hasHiddenSurfaceRemovalOnGPU", "sys_supportsMotionVectors", "sys_supportsCubemapArrayTextures",
        "sys_copyTextureSupport", "sys_supportsComputeShaders", "sys_supportsGeometryShaders",
        "sys_supportsTessellationShaders", "sys_supportsInstancing", "sys_supportsSparseTextures",
        "sys_supportedRenderTargetCount", "sys_supportsSeparatedRenderTargetsBlend", "sys_supportedRandomWriteTargetCount",
        "sys_supportsMultisampledTextures", "sys_supportsMultisampleAutoResolve", "sys_supportsTextureWrapMirrorOnce",
        "sys_usesReversedZBuffer", "sys_maxTextureSize", "sys_maxCubemapSize",
        "app_isFocused", "app_buildGUID", "app_engineVersion", "app_installerName", "app_installMode", "app_sandboxType",
        "app_targetFrameRate", "app_backgroundLoadingPriority", "app_systemLanguage", "app_internetReachability",
        "screen_brightness", "screen_dpi", "screen_height", "screen_orientation", "screen_width",
        "screen_currentResolution_height", "screen_currentResolution_width", "screen_currentResolution_refreshRate",
        "screen_sleepTimeout", "screen_fullScreenMode",
        "tz_id", "tz_daylight_name", "tz_display_name", "tz_standard_name", "tz_dst_offset", "tz_base_offset",
    ];

    [Fact]
    public void Experiments_ReachEveryBeaconAsOneMap_ReportOnlyWhenAsked_AndSetCrashKeysForNonControlGroups()
    {
        using var w = new AnalyticsWorld();
        // The crash reporter joins after the world has started, so UpdateExperiments has to find
        // it when it is called.
        var crash = (TestCrashReportService)ServicesScene.Create(null, typeof(TestCrashReportService)).OrderedServices[0];
        w.Analytics.CurrExperiments = null;
        Assert.Null(w.Analytics.PopulateBeaconFromAnyThread(w.Raw("before"), false).experiments);
        // One event is sent first to have the early queue delivered before the count is taken; an
        // older report arriving later would upset the comparison.
        TA.SystemEvent("flush_the_early_queue");
        int reportsBefore = w.Named("app_ab_tests").Length;
        var exps = new ExperimentsDescriptor
        {
            ExperimentValues = new() { ["speed_test"] = 2, ["control_group"] = "a" },
            ExperimentTypes = new() { ["speed_test"] = "AB", ["control_group"] = "AB" },
            Meta = new { source = "local" },
        };

        w.Analytics.UpdateExperiments(false, exps);
        // The call with false stores the experiments without a report. The next call passes the
        // same descriptor with true and must add exactly one, so an unchanged descriptor is still
        // reported when asked for.
        Assert.Equal(reportsBefore, w.Named("app_ab_tests").Length);
        w.Analytics.UpdateExperiments(true, exps);

        Assert.Equal(reportsBefore + 1, w.Named("app_ab_tests").Length);
        IReadOnlyDictionary<string, object?> map = w.Analytics.PopulateBeaconFromAnyThread(w.Raw("after"), false).experiments!;
        // The groups come first, in their own order, followed by the two underscore entries that
        // describe them.
        Assert.Equal(["speed_test", "control_group", "_types", "_meta"], map.Keys);
        // The types are the descriptor's own dictionary and not a copy, so a later change to it
        // would show in the map.
        Assert.Same(exps.ExperimentTypes, map["_types"]);
        // The crash key is made of the experiment's type, an underscore and its name, "AB" and
        // "speed_test" here, and the group number 2 is stored as text. The control group gets no
        // key.
        Assert.Equal("2", crash.Keys["AB_speed_test"]);
        Assert.DoesNotContain(crash.Keys.Keys, k => k.Contains("control"));
    }

    [Fact]
    public void RunProps_HoldTheSixtyFiveFactsInOrder_FromTheDevice()
    {
        using var w = new AnalyticsWorld();

        Dictionary<string, object?> props = w.Analytics.GetRunProps();

        Assert.Equal(RunPropKeys, props.Keys);
        Assert.Equal(0.5f, props["sys_batteryLevel"]);
        Assert.Equal(BatteryStatus.Discharging, props["sys_batteryStatus"]);
        Assert.Equal(w.Host.Device.DeviceUniqueIdentifier, props["sys_deviceUniqueIdentifier"]);
        // The casts unbox, so they also check that the numbers are stored as int; a long or a
        // float would throw here.
        Assert.Equal((1280, 720, 0), ((int)props["screen_currentResolution_width"]!, (int)props["screen_currentResolution_height"]!,
            (int)props["screen_currentResolution_refreshRate"]!));
        Assert.Equal(FullScreenMode.Windowed, props["screen_fullScreenMode"]);
        // The offsets are in minutes: 7 hours times 60 is 420. Both are equal because no daylight
        // saving applies in the test zone.
        Assert.Equal(("Test/Bangkok", 420, 420), ((string)props["tz_id"]!, (int)props["tz_dst_offset"]!, (int)props["tz_base_offset"]!));
    }

    /// <summary>
    /// Fails on the battery level, the first of the run properties, so that collecting them breaks
    /// off with an exception.
    /// </summary>
    private sealed class BrokenBatteryDevice : FixedDevice
    {
        public override float BatteryLevel => throw new IOException("battery unreadable");
    }

    [Fact]
    public void AFactThatCannotBeRead_GivesTheDeviceReportOnlyTheWarningItWrites()
    {
        using var w = new AnalyticsWorld(device: new BrokenBatteryDevice());
        // Lines from the world's start are removed, so a warning found below was written by this
        // call.
        w.Scope.Logs.Clear();

        w.Analytics.StartOfAnalytics();

        var data = (Dictionary<string, object?>)Assert.Single(w.Named("app_device_info")).data!;
        string err = (string)Assert.Single(data, e => e.Key == "err").Value!;
        // Only the beginning is compared, since the exception's full text goes on with a stack
        // trace. The same text must stand in the report and in the log.
        Assert.StartsWith("Failed to collect system props: System.IO.IOException: battery unreadable", err);
        Assert.Contains(err, w.Lines(LogLevel.Warning));
    }

    [Fact]
    public void RemoteConfigurationFeatures_AreTheRecordsDeviceFields_WithoutIdsOrTheEventsOwnKeys_PlusEightFacts()
    {
        using var w = new AnalyticsWorld();

        Dictionary<string, object?> features = w.Analytics.GetTrcFeatures();

        // The first 36 keys come from the beacon record, and the last eight, from
        // app_internetReachability on, are the added facts. Order counts here too.
        Assert.Equal(
        [
            "app_ver", "env", "experiments", "client_ms", "local_time", "local_date", "install_ts_ms", "run_ts_ms", "session_ts_ms",
            "focus_ts_ms", "activity_ts_ms", "install_ver", "install_age", "run_age", "session_age", "focus_age", "activity_age",
            "context_age", "install_age_local_days", "run_num", "session_num", "focus_num", "activity_num", "event_num",
            "total_screen_time", "total_session_time", "activity_type", "context_type", "platform", "os_name", "device_type",
            "country", "failed_transmits", "transmit_num", "meta", "timezone_offset_min",
            "app_internetReachability", "sys_deviceModel", "sys_systemMemorySize", "screen_currentResolution_height",
            "screen_brightness", "device_language", "os_ver", "install_source_referrer",
        ], features.Keys);
        Assert.Equal((-1, "lan", "Test Box"), ((int)features["event_num"]!, features["app_internetReachability"], features["sys_deviceModel"]));
        // Features are no event: event_num is -1 above, and the next record number is still 0, so
        // building them used none up.
        Assert.Equal(0, TServices.Get<InfraLogicService>().GetRecordNumAndAdvance());
    }
}
