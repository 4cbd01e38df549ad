using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

public partial class AnalyticsService
{
    private volatile ExperimentsDescriptor? _currExperiments;
    private volatile Dictionary<string, object?>? beaconIndividualsExperiments;

    /// <summary>The last experiments configuration handed over; writing it rebuilds
    /// <see cref="BeaconIndividualsExperiments"/>.</summary>
    public ExperimentsDescriptor? CurrExperiments
    {
        get => _currExperiments;
        set
        {
            _currExperiments = value;
            if (value?.ExperimentValues is null)
            {
                beaconIndividualsExperiments = null;
                return;
            }
            // Built whole and then published, so a beacon prepared meanwhile sees the old map or the complete new one.
            var map = new Dictionary<string, object?>(value.ExperimentValues);
            if (value.ExperimentTypes is not null) map["_types"] = value.ExperimentTypes;
            if (value.Meta is not null) map["_meta"] = value.Meta;
            beaconIndividualsExperiments = map;
        }
    }

    /// <summary>The experiments every beacon carries; null until configuration hands them over. Never changed after it
    /// is published.</summary>
    public IReadOnlyDictionary<string, object?>? BeaconIndividualsExperiments => beaconIndividualsExperiments;

    /// <summary>Takes the experiments from configuration; with <paramref name="sendBeacon"/> also reports them in
    /// "app_ab_tests". Each experiment that is not a control group becomes a crash-report key. Main thread.</summary>
    [MainThreadOnly]
    public virtual void UpdateExperiments(bool sendBeacon, ExperimentsDescriptor exps)
    {
        CurrExperiments = exps;
        if (sendBeacon) TA.App_ABTests(exps);
        if (exps.ExperimentValues is null) return;
        foreach ((string name, object? value) in exps.ExperimentValues)
        {
            if (name.Contains("control", StringComparison.Ordinal)) continue;
            if (TServices.Get<ICrashlyticsService>(false)?.RemoteDiagnostics is not { } diagnostics) continue;
            diagnostics.SetKey("AB_" + name, value?.ToString()!);
        }
    }

    /// <summary>
    /// The 65 facts of "app_device_info" about the device, the app, the screen and the time zone, in their order. A
    /// desktop cannot tell some of them (sensors, most graphics capabilities, brightness); those hold fixed desktop
    /// answers. Any failure gives the single entry "err" with the warning it writes. Main thread.
    /// </summary>
    [MainThreadOnly]
    public Dictionary<string, object?> GetRunProps()
    {
        try
        {
            DeviceInfo d = Host.Device;
            Resolution resolution = d.CurrentResolution;
            TimeZoneInfo tz = d.TimeZone;
            DateTime now = TimeUtils.Clock.UtcNow;
            return new Dictionary<string, object?>
            {
                ["sys_batteryLevel"] = d.BatteryLevel,
                ["sys_batteryStatus"] = d.BatteryStatus,
                ["sys_operatingSystem"] = d.OperatingSystem,
                ["sys_processorType"] = d.ProcessorType,
                ["sys_processorFrequency"] = 0,
                ["sys_processorCount"] = d.ProcessorCount,
                ["sys_systemMemorySize"] = d.SystemMemorySize,
                ["sys_deviceUniqueIdentifier"] = d.DeviceUniqueIdentifier,
                ["sys_deviceModel"] = d.DeviceModel,
                ["sys_supportsAccelerometer"] = false,
                ["sys_supportsGyroscope"] = false,
                ["sys_supportsVibration"] = false,
                ["sys_graphicsMemorySize"] = 0,
                ["sys_graphicsDeviceName"] = d.GraphicsDeviceName,
                ["sys_graphicsDeviceVendor"] = "",
                ["sys_graphicsDeviceID"] = 0,
                ["sys_graphicsDeviceVendorID"] = 0,
                ["sys_graphicsDeviceType"] = "OpenGLCore",
                ["sys_graphicsUVStartsAtTop"] = false,
                ["sys_graphicsDeviceVersion"] = "OpenGL 3.3",
                ["sys_graphicsShaderLevel"] = 35,
                ["sys_hasHiddenSurfaceRemovalOnGPU"] = false,
                ["sys_supportsMotionVectors"] = false,
                ["sys_supportsCubemapArrayTextures"] = false,
                ["sys_copyTextureSupport"] = "None",
                ["sys_supportsComputeShaders"] = false,
                ["sys_supportsGeometryShaders"] = false,
                ["sys_supportsTessellationShaders"] = false,
                ["sys_supportsInstancing"] = true,
                ["sys_supportsSparseTextures"] = false,
                ["sys_supportedRenderTargetCount"] = 1,
                ["sys_supportsSeparatedRenderTargetsBlend"] = false,
                ["sys_supportedRandomWriteTargetCount"] = 0,
                ["sys_supportsMultisampledTextures"] = 0,
                ["sys_supportsMultisampleAutoResolve"] = false,
                ["sys_supportsTextureWrapMirrorOnce"] = 0,
                ["sys_usesReversedZBuffer"] = false,
                ["sys_maxTextureSize"] = 4096,
                ["sys_maxCubemapSize"] = 4096,
                ["app_isFocused"] = Host.HasFocus,
                ["app_buildGUID"] = "",
                ["app_engineVersion"] = typeof(Host).Assembly.GetName().Version?.ToString(),
                ["app_installerName"] = d.InstallerName,
                ["app_installMode"] = d.IsDebugBuild ? "DeveloperBuild" : "Unknown",
                ["app_sandboxType"] = "NotSandboxed",
                ["app_targetFrameRate"] = Host.Time.TargetFrameRate,
                ["app_backgroundLoadingPriority"] = "Normal",
                ["app_systemLanguage"] = d.SystemLanguage,
                ["app_internetReachability"] = d.InternetReachability,
                ["screen_brightness"] = 1f,
                ["screen_dpi"] = d.ScreenDpi,
                ["screen_height"] = d.ScreenHeight,
                ["screen_orientation"] = d.Orientation,
                ["screen_width"] = d.ScreenWidth,
                ["screen_currentResolution_height"] = resolution.Height,
                ["screen_currentResolution_width"] = resolution.Width,
                ["screen_currentResolution_refreshRate"] = resolution.RefreshRate,
                // The system's own setting: the app never changes when the screen sleeps.
                ["screen_sleepTimeout"] = -2,
                ["screen_fullScreenMode"] = d.FullScreenMode,
                ["tz_id"] = tz.Id,
                ["tz_daylight_name"] = tz.DaylightName,
                ["tz_display_name"] = tz.DisplayName,
                ["tz_standard_name"] = tz.StandardName,
                ["tz_dst_offset"] = (int)tz.GetUtcOffset(now).TotalMinutes,
                ["tz_base_offset"] = (int)tz.BaseUtcOffset.TotalMinutes,
            };
        }
        catch (Exception e)
        {
            string text = $"Failed to collect system props: {e}";
            Log.Warning(text);
            return new Dictionary<string, object?> { ["err"] = text };
        }
    }

    /// <summary>Whether the app sits on external storage: never known on the desktop (null).</summary>
    public bool? IsAppInstalledOnExternalStorage() => null;
}
