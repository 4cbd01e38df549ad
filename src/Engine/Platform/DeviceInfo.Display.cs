using System.Globalization;

namespace Engine.Platform;

public partial class DeviceInfo
{
    /// <summary>File in the data folder that holds <see cref="DeviceUniqueIdentifier"/>.</summary>
    public const string DeviceIdFileName = "device_id";

    private readonly object deviceIdGate = new();
    private string? deviceId;

    /// <summary>Battery charge from 0 to 1; -1 when the machine has no battery it reports.</summary>
    public virtual float BatteryLevel => ReadBattery("capacity") is { } text
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent)
            ? Math.Clamp(percent, 0, 100) / 100f
            : -1f;

    /// <summary>The battery's charging state; Unknown without a battery.</summary>
    public virtual BatteryStatus BatteryStatus => ReadBattery("status")?.Trim() switch
    {
        "Charging" => BatteryStatus.Charging,
        "Discharging" => BatteryStatus.Discharging,
        "Not charging" => BatteryStatus.NotCharging,
        "Full" => BatteryStatus.Full,
        _ => BatteryStatus.Unknown,
    };

    /// <summary>The monitor's mode as the render module reports it while a window is open; headless, the screen
    /// size with an unknown refresh rate.</summary>
    public virtual Resolution CurrentResolution => host?.Rendering?.CurrentResolution ?? new Resolution(ScreenWidth, ScreenHeight, 0);

    /// <summary>Whether the window covers the screen; Windowed headless.</summary>
    public virtual FullScreenMode FullScreenMode => host?.Rendering?.FullScreenMode ?? FullScreenMode.Windowed;

    /// <summary>
    /// A random identifier of this device, made on first use and kept in the host's data folder, so that it stays
    /// the same from run to run and never reveals the machine's own id. Any thread.
    /// </summary>
    public virtual string DeviceUniqueIdentifier
    {
        get
        {
            lock (deviceIdGate)
            {
                if (deviceId is not null) return deviceId;
                string? folder = host?.DataPath;
                string? file = folder is null ? null : Path.Combine(folder, DeviceIdFileName);
                try
                {
                    if (file is not null && File.Exists(file))
                    {
                        if (File.ReadAllText(file).Trim() is { Length: 32 } stored && stored.All(char.IsAsciiHexDigitLower))
                            return deviceId = stored;
                        Log.Warning($"The device id in {Quote.Escaped(file)} is not one (a write cut short?): a new id is made");
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The device id in {Quote.Escaped(file ?? "")} could not be read ({Quote.Message(e.Message)}): a new id is made");
                }

                string made = Guid.NewGuid().ToString("N");
                try
                {
                    // Written whole or not at all, as the prefs store is: a full disk leaves no empty id file behind.
                    if (file is not null) Storage.AtomicFile.Write(file, fs => fs.Write(System.Text.Encoding.ASCII.GetBytes(made)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The device id could not be stored in {Quote.Escaped(file ?? "")}: {Quote.Message(e.Message)}");
                }
                return deviceId = made;
            }
        }
    }

    private static string? ReadBattery(string file)
    {
        try
        {
            const string root = "/sys/class/power_supply";
            if (!Directory.Exists(root)) return null;
            foreach (string supply in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
            {
                string type = Path.Combine(supply, "type");
                if (File.Exists(type) && File.ReadAllText(type).Trim() == "Battery" && File.Exists(Path.Combine(supply, file)))
                    return File.ReadAllText(Path.Combine(supply, file)).Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
