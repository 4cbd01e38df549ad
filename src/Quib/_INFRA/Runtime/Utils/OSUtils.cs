using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>Operating-system and device classification.</summary>
public static partial class OSUtils
{
    public enum DeviceType
    {
        Phone = 0,
        Tablet = 1,
        Desktop = 2,
        Unknown = 3,
    }

    /// <summary>(name, version) from the operating-system text. Main thread.</summary>
    public static (string Name, string Version) GetOsData() => ParseOsData(CurrentHost().Device.OperatingSystem);

    /// <summary>The classification of an operating-system text.</summary>
    public static (string Name, string Version) ParseOsData(string os)
    {
        string[] words = os.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string[] numbers = NonDigits().Split(os).Where(p => p.Length > 0).ToArray();
        if (os.StartsWith("Windows", StringComparison.Ordinal)) return ("Windows", words.ElementAtOrDefault(1) ?? "");
        if (os.StartsWith("Mac OS", StringComparison.Ordinal)) return ("Mac OS", numbers.FirstOrDefault() ?? "");
        if (os.StartsWith("iPhone OS", StringComparison.Ordinal) || os.StartsWith("iOS", StringComparison.Ordinal))
            return ("iPhone OS", numbers.FirstOrDefault() ?? "");
        if (os.StartsWith("Android OS", StringComparison.Ordinal)) return ("Android OS", words.ElementAtOrDefault(2) ?? "");
        return ("Other", os);
    }

    /// <summary>Desktop off mobile platforms; on a phone platform a tablet when the screen is over 6.5 inches and its
    /// sides' whole-number ratio is below 2; Unknown when anything fails. Any thread.</summary>
    [NotMainThreadOnly]
    public static DeviceType GetDeviceType()
    {
        try
        {
            DeviceInfo device = CurrentHost().Device;
            if (device.Platform != RuntimePlatform.Phone) return DeviceType.Desktop;
            return Classify(device.ScreenWidth, device.ScreenHeight, device.ScreenDpi);
        }
        catch
        {
            return DeviceType.Unknown;
        }
    }

    /// <summary>The classification of a mobile screen.</summary>
    public static DeviceType Classify(int width, int height, float dpi)
    {
        float w = width / dpi, h = height / dpi;
        float diagonal = MathF.Sqrt(w * w + h * h);
        int longer = Math.Max(width, height), shorter = Math.Min(width, height);
        return diagonal > 6.5f && longer / shorter < 2 ? DeviceType.Tablet : DeviceType.Phone;
    }

    /// <summary>"android" on phones, otherwise the engine's platform name. Any thread.</summary>
    [NotMainThreadOnly]
    public static string GetPlatform()
    {
        RuntimePlatform platform = KernelUtils.RuntimePlatform;
        return platform == RuntimePlatform.Phone ? "android" : platform.ToString();
    }

    private static Host CurrentHost() => AmbientHost.Require("No running host");

    [GeneratedRegex("[^0-9]+")]
    private static partial Regex NonDigits();
}
