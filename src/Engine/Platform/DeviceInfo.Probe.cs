/*
 * Reads facts about the machine and the program for the device properties, by two routes. Model,
 * memory, processor, version and build kind are each worked out by a static probe on first use and
 * then kept. Network state changes, so its two getters take a shared lock, let one routine refresh
 * both results when they are stale, and return their own field.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Platform;

public partial class DeviceInfo
{
    /// <summary>
    /// The default Lazy mode lets one thread run the probe while others wait; the result then stays
    /// for this object's life.
    /// </summary>
    private readonly Lazy<string> deviceModel = new(ProbeDeviceModel);
    private readonly Lazy<int> memorySize = new(ProbeMemorySize);
    private readonly Lazy<string> processorType = new(ProbeProcessor);
    private readonly Lazy<string> appVersion = new(ProbeVersion);
    private readonly Lazy<bool> debugBuild = new(ProbeDebugBuild);
    private readonly object reachabilityGate = new();
    /// <summary>
    /// Stopwatch timestamp of the last reading, 0 before the first; guarded by the gate, like the
    /// two results below.
    /// </summary>
    private long reachabilityCheckedAt;
    private NetworkReachability reachability;
    private bool loopbackUp;

    private NetworkReachability ProbeReachability()
    {
        lock (reachabilityGate)
        {
            ProbeInterfaces();
            return reachability;
        }
    }

    private bool ProbeLoopback()
    {
        lock (reachabilityGate)
        {
            ProbeInterfaces();
            return loopbackUp;
        }
    }

    // At most once a second; under the gate.
    private void ProbeInterfaces()
    {
        if (reachabilityCheckedAt != 0 && Stopwatch.GetElapsedTime(reachabilityCheckedAt).TotalSeconds < 1) return;
        // Stamped before the read, so a failed read also holds its fallback values for a second
        // instead of retrying on each call.
        reachabilityCheckedAt = Stopwatch.GetTimestamp();
        try
        {
            NetworkInterface[] all = NetworkInterface.GetAllNetworkInterfaces();
            reachability = all.Any(n => n.OperationalStatus == OperationalStatus.Up
                    && n.NetworkInterfaceType is not NetworkInterfaceType.Loopback and not NetworkInterfaceType.Tunnel)
                ? NetworkReachability.ViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
            // The kernel reports a working loopback's state as "unknown"; only a loopback that is down counts as away.
            loopbackUp = all.Any(n => n.NetworkInterfaceType == NetworkInterfaceType.Loopback
                && n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);
        }
        catch (NetworkInformationException)
        {
            reachability = NetworkReachability.NotReachable;
            loopbackUp = true;
        }
    }

    private static string ProbeDeviceModel()
    {
        string? product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        // A missing, unreadable or blank name gives, for example, "X64 desktop".
        return string.IsNullOrWhiteSpace(product) ? $"{RuntimeInformation.OSArchitecture} desktop" : product.Trim();
    }

    private static int ProbeMemorySize()
    {
        // MemTotal is the machine's memory; the GC figure may be a container's limit.
        string? line = ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        // "MemTotal: 16384000 kB" parses to 16384000 and gives 16000 MB; a missing or unparsable
        // line falls through to the GC figure.
        if (line is not null && long.TryParse(line["MemTotal:".Length..].Replace("kB", "").Trim(), out long kb)) return (int)(kb / 1024);
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ProbeProcessor()
    {
        string? line = ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
        // No line and no colon both end as -1, so one test below covers both.
        int colon = line?.IndexOf(':') ?? -1;
        return colon >= 0 ? line![(colon + 1)..].Trim() : RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static string ProbeVersion()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? v = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? entry?.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        // Build metadata follows the first plus: "1.4.0+abc" becomes "1.4.0".
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    private static bool ProbeDebugBuild()
        => Assembly.GetEntryAssembly()?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;

    private static string? ReadFirstLine(string path) => ReadLines(path).FirstOrDefault();

    private static IEnumerable<string> ReadLines(string path)
    {
        // ReadAllLines reads eagerly, so its failures surface inside this try; a lazy read would
        // throw later, in the caller's enumeration.
        try { return File.Exists(path) ? File.ReadAllLines(path) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }
}
