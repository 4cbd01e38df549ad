using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

// Usage: BeaconKillChild <data folder> <endpoint> (log | resend)
// One run of the analytics services on a headless host over the data folder, sending beacons to the endpoint.
// log: raises an "online" event a frame until a line "offline" arrives on stdin, then cuts the network, raises
//      40 "offline" events, one a frame, prints "offline 40" and runs on until killed.
// resend: runs until nothing waits to be sent or is on the way, quits as a closed window does and prints "sent".
if (args.Length != 3 || args[2] is not ("log" or "resend"))
{
    Console.Error.WriteLine("Usage: BeaconKillChild <data folder> <endpoint> (log | resend)");
    return 2;
}
const int OfflineEvents = 40;
var device = new SwitchableDevice();
using var host = new Host(new HostOptions { DataDirectory = args[0], Device = device, Clock = new SystemClock() });
using Host.MainScope main = host.EnterMain();
BeaconService.EndpointOverride = args[1];
_Quib.Scripts.BootstrapManager.InitializeBeforeSceneLoad();
AppInfo.beacon_env = "ns-dev";
ServicesScene.Create(null, typeof(LogInterceptionService), typeof(InfraLogicService), typeof(SessionService), typeof(GeoLocationService),
    typeof(Morlix.Configuration.SpecificConfigService), typeof(AnalyticsService), typeof(BeaconService));

var lifetime = System.Diagnostics.Stopwatch.StartNew();
void Frame()
{
    // Ends by itself should the parent never kill it.
    if (lifetime.Elapsed > TimeSpan.FromSeconds(120)) Environment.Exit(3);
    host.Frame();
    Thread.Sleep(5);
}
BeaconService Beacons() => TServices.Get<BeaconService>();
while (!TServices.IsSafe<BeaconService>() || !Beacons().IsActive) Frame();

if (args[2] == "resend")
{
    int quiet = 0;
    while (quiet < 20)
    {
        Frame();
        BeaconService b = Beacons();
        bool idle = b.ReadyTransmitsCount == 0 && b.QueuedBeaconsCount == 0 && b.RawBeaconsCount == 0 && b.MainInFlight == 0 && b.CachedSlots.Count == 0;
        quiet = idle ? quiet + 1 : 0;
    }
    host.Quit();
    Console.Out.WriteLine("sent");
    return 0;
}

var offline = new ManualResetEventSlim();
new Thread(() =>
{
    while (Console.In.ReadLine() is { } line)
        if (line == "offline") offline.Set();
}) { IsBackground = true }.Start();
for (int i = 0; !offline.IsSet; i++)
{
    TA.SystemEvent("online", new { i });
    Frame();
}
device.Online = false;
for (int i = 0; i < OfflineEvents; i++)
{
    TA.SystemEvent("offline", new { i });
    Frame();
}
Console.Out.WriteLine("offline " + OfflineEvents);
while (true) Frame();

internal sealed class SwitchableDevice : DeviceInfo
{
    public volatile bool Online = true;

    public override NetworkReachability InternetReachability => Online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // The switch takes the whole network down, the loopback collector's included.
    public override bool IsLoopbackReachable => Online;
}
