using Engine.Platform;

namespace Engine;

public sealed partial class Host
{
    private DeviceInfo? device;

    /// <summary>Device and app facts (<see cref="HostOptions.Device"/>, else this machine's).</summary>
    public DeviceInfo Device
    {
        get
        {
            if (device is not null) return device;
            var d = Options.Device ?? new DeviceInfo();
            d.Attach(this);
            return Interlocked.CompareExchange(ref device, d, null) ?? d;
        }
    }
}
