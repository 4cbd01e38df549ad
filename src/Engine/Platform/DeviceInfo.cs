using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// Facts about the device and the app, read from the machine on first use and cached (reachability is re-checked
/// at most once a second). Members are virtual so that tests can fake a device by subclassing and passing it as
/// <see cref="HostOptions.Device"/>. Readable from any thread; the clipboard, links and sharing belong to the
/// main thread.
/// </summary>
public partial class DeviceInfo
{
    private Host? host;
    private IClipboard clipboard = new MemoryClipboard();

    internal void Attach(Host owner) => host = owner;

    /// <summary>Desktop in this build.</summary>
    public virtual RuntimePlatform Platform => RuntimePlatform.Desktop;

    /// <summary>Operating-system text, e.g. "Debian GNU/Linux 13 (trixie)".</summary>
    public virtual string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The machine's product name where the system tells it, else a generic desktop name.</summary>
    public virtual string DeviceModel => deviceModel.Value;

    /// <summary>Physical memory in MB.</summary>
    public virtual int SystemMemorySize => memorySize.Value;

    /// <summary>Processor name where the system tells it, else the architecture.</summary>
    public virtual string ProcessorType => processorType.Value;

    /// <summary>Logical processors.</summary>
    public virtual int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Name of the graphics device; "headless" until a renderer sets it.</summary>
    public virtual string GraphicsDeviceName { get; set; } = "headless";

    /// <summary>Screen size in pixels and DPI, from the host's input (the window on desktop).</summary>
    public virtual int ScreenWidth => host?.Input.ScreenWidth ?? 0;

    /// <summary>Screen height in pixels, from the host's input (the window on desktop); 0 before the host took the device.</summary>
    public virtual int ScreenHeight => host?.Input.ScreenHeight ?? 0;

    /// <summary>Screen dots per inch, from the host's input; 0 when unknown.</summary>
    public virtual float ScreenDpi => host?.Input.Dpi ?? 0f;

    /// <summary>Landscape when the screen is at least as wide as it is high (desktops don't rotate).</summary>
    public virtual ScreenOrientation Orientation => ScreenWidth == 0 && ScreenHeight == 0 ? ScreenOrientation.Unknown
        : ScreenWidth >= ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>English name of the user's language, e.g. "English"; "Unknown" when the system names none.</summary>
    public virtual string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The local time zone.</summary>
    public virtual TimeZoneInfo TimeZone => TimeZoneInfo.Local;

    /// <summary>The local time zone's standard offset from UTC (without daylight saving).</summary>
    public TimeSpan StandardUtcOffset => TimeZone.BaseUtcOffset;

    /// <summary>Desktop: a local network when an up interface other than loopback exists, else none.</summary>
    public virtual NetworkReachability InternetReachability => ProbeReachability();

    /// <summary>Whether this machine's own services (loopback addresses) can be reached: desktop, a loopback interface
    /// is up (true when the interfaces cannot be read). Independent of <see cref="InternetReachability"/>.</summary>
    public virtual bool IsLoopbackReachable => ProbeLoopback();

    /// <summary>The store that installed the app; null on desktop.</summary>
    public virtual string? InstallerName => null;

    /// <summary>The app's identifier: the host's <see cref="HostOptions.ApplicationName"/>.</summary>
    public virtual string ApplicationIdentifier => host?.Options.ApplicationName ?? new HostOptions().ApplicationName;

    /// <summary>The program's version (the entry assembly's informational version without build metadata).</summary>
    public virtual string AppVersion => appVersion.Value;

    /// <summary>True when the program was built without optimizations.</summary>
    public virtual bool IsDebugBuild => debugBuild.Value;

    /// <summary>The clipboard backend; the desktop program installs the window system's. Default: in memory.</summary>
    public IClipboard Clipboard
    {
        get => clipboard;
        set => clipboard = value ?? new MemoryClipboard();
    }

    /// <summary>The clipboard's text.</summary>
    public string ClipboardText
    {
        get => clipboard.GetText();
        set => clipboard.SetText(value ?? string.Empty);
    }

    /// <summary>Asks the platform for the advertising id; <paramref name="onId"/> is called once with it, on any
    /// thread. Desktop: there is no advertising id, so the fetch completes at once, on the calling thread, with "".</summary>
    public virtual void RequestAdvertisingId(Action<string?> onId) => onId(string.Empty);

    /// <summary>Asks the platform to open a link. Desktop: logged only, never handed to a shell.</summary>
    public virtual void OpenUrl(string url) => Log.Info($"Open URL: {Quote.Escaped(url)}");

    /// <summary>Offers a text to the platform's share sheet. Desktop: logged.</summary>
    public virtual void ShareText(string text, string? subject = null)
        => Log.Info(subject is null ? $"Share: {Quote.Escaped(text)}" : $"Share ({Quote.Escaped(subject)}): {Quote.Escaped(text)}");

    private static string LanguageOf(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && !Equals(culture, CultureInfo.InvariantCulture)) culture = culture.Parent;
        return Equals(culture, CultureInfo.InvariantCulture) ? "Unknown" : culture.EnglishName;
    }
}
