using Engine;
using Tarvox.Tarvlib;

namespace Quib.Desktop.Tests;

public sealed class StartupServicesTests
{
    private sealed class Lines : ILogHandler
    {
        public readonly List<string> Debug = new();
        public int Warnings;
        public readonly List<string> Errors = new();

        public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
        {
            message = LogText.Unprefixed(message);
            lock (Debug)
            {
                if (level == LogLevel.Debug) Debug.Add(message);
                if (level == LogLevel.Warning && message.StartsWith("[beacon #", StringComparison.Ordinal)) Warnings++;
                if (level >= LogLevel.Error) Errors.Add(message);
            }
        }
    }

    [Fact]
    public void FirstScene_StartsTheFrameworkServicesInOrder_AndKeepsThemAcrossLoads()
    {
        using var run = new Run();
        Lines lines = run.Lines;
        using Host host = run.NewHost();
        using IDisposable _ = host.EnterMain();
        string first = Startup.Configure(host);
        host.LoadFirstScene(first);
        host.StepFrames(2, 0.02f);

        string[] names = Startup.Services.Select(s => s[0].Name).ToArray();
        Assert.Equal(names.Select(n => "Calling PreInit() of: " + n).Concat(names.Select(n => "Calling Init() of: " + n)),
            lines.Debug.Where(l => l.StartsWith("Calling", StringComparison.Ordinal)));
        Assert.True(TServices.IsSafe<AnalyticsService>());
        // Configuration comes from defaults and picks alone: ready within the start-up, its experiments logged.
        Assert.True(TCoreServices.Config.IsReady);
        Assert.Contains("Config is ready", lines.Debug);
        Assert.Contains(lines.Debug, l => l.StartsWith("======= experiments / TRC: \n", StringComparison.Ordinal) && l.Contains("levels_preset_new = "));
        Assert.Equal("tarvox_9f3e6a0d", _Quib.Scripts.T.Config.singular_api_key);
        Assert.NotNull(TCoreServices.State);
        Assert.Equal("quib", AppInfo.app_id);
        Assert.True(TimeUtils.RealtimeSinceStartup < 1f);

        // The bootstrap's game data took the configured level order and went on to the lobby.
        host.StepFrames(2, 0.02f);
        Assert.Equal(Startup.BootstrapScene, first);
        Assert.Equal(_Quib.Scripts.GameData.LobbySceneName, host.Scenes.ActiveScene.Name);
        Assert.NotEmpty(_Quib.Scripts.GameData.instance!.allLevelData);
        Assert.NotEqual("", _Quib.Scripts.PlayerData.GetAvatarHat());
        // What sessions and analytics read of the window framework: the canvas of the window root, the busy state.
        Assert.Equal(new System.Numerics.Vector2(1280, 720), TCoreServices.Window.CanvasSize);
        Assert.False(TCoreServices.Window.IsBusyOrTransitionOpen);
        using (TCoreServices.Window.Busy("startup-check"))
            Assert.Equal(("startup-check", "startup-check"), (TCoreServices.Window.BusyName, TServices.Get<AnalyticsService>().BusyName));

        // (the bootstrap again would bring a second loader, whose services collide with the first's in the registry)
        host.Scenes.LoadScene(_Quib.Scripts.GameData.LobbySceneName);
        host.StepFrames(2, 0.02f);
        Assert.NotNull(host.Scenes.PersistentScene.Find("Services"));
        Assert.NotNull(host.Scenes.PersistentScene.Find("WindowRoot(Clone)"));
        lock (lines.Debug) Assert.DoesNotContain(lines.Errors, l => l.Contains("] ta_exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SixHundredFramesWithoutNetwork_LogTheAppOpeningTheFirstActivityChangeAndTheDeviceReport_AndCacheEveryTransmit()
    {
        using var run = new Run();
        Lines lines = run.Lines;
        using Host host = run.NewHost();
        using IDisposable _ = host.EnterMain();
        host.LoadFirstScene(Startup.Configure(host));
        host.StepFrames(600, 1 / 60f);

        string[] beacons;
        lock (lines.Debug) beacons = lines.Debug.Where(l => l.StartsWith("[beacon #", StringComparison.Ordinal)).ToArray();
        Assert.StartsWith("[beacon #0] app_open", beacons[0]);
        Assert.Single(beacons, l => l.Contains("] player_activity  |  init: InitEngine --[init]--> init: InitInfra  |  ", StringComparison.Ordinal));
        string deviceInfo = Assert.Single(beacons, l => l.Contains("] app_device_info  |  ", StringComparison.Ordinal));
        var props = Newtonsoft.Json.Linq.JObject.Parse(deviceInfo[deviceInfo.IndexOf('{')..]);
        Assert.Equal(65, props.Count);
        string activity = beacons.First(l => l.Contains("] player_activity  |  ", StringComparison.Ordinal));
        var change = Newtonsoft.Json.Linq.JObject.Parse(activity[activity.IndexOf('{')..]);
        Assert.Equal(("InitEngine", "InitInfra"), ((string)change["prev"]!["type"]!, (string)change["next"]!["type"]!));
        // Every service starts: no failure is reported.
        lock (lines.Debug) Assert.DoesNotContain(lines.Errors, l => l.Contains("] ta_exception", StringComparison.Ordinal));
        // Without a beacon host every transmit waits in the cache, as it would offline: nothing leaves the machine.
        BeaconService service = TServices.Get<BeaconService>();
        Assert.Equal(0, service.QueuedBeaconsCount);
        // (the worker may have built one more since the last frame's sending step)
        Assert.InRange(service.CachedSlots.Count, 1, service.ReadyTransmitsCount);
    }

    [Fact]
    public void EndedHost_LeavesNoBeaconWorkerBehind_ToWriteIntoTheNextRun()
    {
        using var run = new Run();
        BeaconService beacons;
        using (Host host = run.NewHost())
        {
            using IDisposable _ = host.EnterMain();
            host.LoadFirstScene(Startup.Configure(host));
            host.StepFrames(3, 0.02f);
            beacons = TServices.Get<BeaconService>();
            Assert.True(beacons.WorkerRunning);
        }

        // Ended when the host's end returns, not at its next wake: a worker still preparing events would write
        // them into whatever log and registry the next run has set up by then.
        Assert.False(beacons.WorkerRunning);
    }

    /// <summary>One start-up run: a fresh data folder, the log captured, and the process's statics reset before and
    /// after (other tests of this process may have started the services before).</summary>
    private sealed class Run : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "quib-startup-" + Guid.NewGuid().ToString("N"));
        private readonly ILogHandler previous = Log.Handler;
        public readonly Lines Lines = new();

        public Run()
        {
            Log.Handler = Lines;
            Testing.ProcessStatics.Reset();
        }

        public Host NewHost() => new(new HostOptions { DataDirectory = folder });

        public void Dispose()
        {
            Testing.ProcessStatics.Reset();
            Log.Handler = previous;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
