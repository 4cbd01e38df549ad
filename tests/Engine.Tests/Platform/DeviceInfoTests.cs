/*
 * Checks what a Host reports about its machine, screen, clipboard and stored device id through its
 * Device. Facts that differ between machines are tested only for being present or plausible, while
 * screen size and the device itself are supplied through HostOptions. The device id tests open
 * several hosts in turn on temporary data folders, because the id has to outlive the host that
 * made it. One of them makes the write fail on purpose, then follows the recovery over two further
 * hosts.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    [Fact]
    public void HeadlessDesktop_ReportsMachineAndAppFacts()
    {
        using var host = new Host();
        DeviceInfo d = host.Device;
        Assert.Same(d, host.Device);
        Assert.Equal(RuntimePlatform.Desktop, d.Platform);
        Assert.Equal("headless", d.GraphicsDeviceName);
        Assert.Null(d.InstallerName);
        Assert.Equal("app", d.ApplicationIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(d.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(d.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(d.ProcessorType));
        Assert.False(string.IsNullOrWhiteSpace(d.SystemLanguage));
        // In semantic versioning a plus sign starts the build metadata, so this requires a version
        // without that suffix.
        Assert.DoesNotContain('+', d.AppVersion);
        Assert.True(d.ProcessorCount > 0);
        Assert.True(d.SystemMemorySize > 0);
        // BaseUtcOffset leaves out daylight saving, so the expected value is the same in summer
        // and winter.
        Assert.Equal(TimeZoneInfo.Local.BaseUtcOffset, d.StandardUtcOffset);
        // The answer depends on the network of the machine running the test, so any defined value
        // passes.
        Assert.True(Enum.IsDefined(d.InternetReachability));
    }

    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    public void Screen_FollowsInput(int width, int height, ScreenOrientation expected)
    {
        var input = new ScriptedInput();
        input.State.ScreenWidth = width;
        input.State.ScreenHeight = height;
        input.State.Dpi = 144f;
        using var host = new Host(new HostOptions { Input = input });
        // The step comes before the reads so that the scripted size has passed through a frame.
        // Orientation follows from the shape: 1280 by 720 is wider than high, hence landscape.
        host.Step(1f / 60f);
        Assert.Equal((width, height, 144f), (host.Device.ScreenWidth, host.Device.ScreenHeight, host.Device.ScreenDpi));
        Assert.Equal(expected, host.Device.Orientation);
    }

    [Fact]
    public void Clipboard_UsesReplaceableBackend()
    {
        using var host = new Host();
        host.Device.ClipboardText = "copied";
        Assert.Equal("copied", host.Device.ClipboardText);

        var backend = new MemoryClipboard();
        host.Device.Clipboard = backend;
        host.Device.ClipboardText = "other";
        // Reading from the backend itself, not through the device, proves that the write reached
        // the replacement.
        Assert.Equal("other", backend.GetText());
    }

    [Fact]
    public void OpenUrlAndShare_AreLoggedOnDesktop()
    {
        // The capture opens before the host and, as using declarations end in reverse order,
        // closes after it.
        using var log = new LogCapture();
        using var host = new Host();
        host.Device.OpenUrl("https://example.invalid/app");
        host.Device.ShareText("my score", "Quib");
        Assert.Contains(log.Lines, l => l.Message.Contains("https://example.invalid/app"));
        // Both words must stand in the same log line, as one predicate tests them together.
        Assert.Contains(log.Lines, l => l.Message.Contains("my score") && l.Message.Contains("Quib"));
    }

    [Fact]
    public void Loopback_IsReachableOnThisMachine_WhateverItsOtherNetworks()
    {
        // Test servers listen on loopback, so it is up here.
        using var host = new Host();
        Assert.True(host.Device.IsLoopbackReachable);
    }

    /// <summary>
    /// Overrides two facts only; the rest come from DeviceInfo. Handing it over in HostOptions lets
    /// a test pose as an offline phone.
    /// </summary>
    private sealed class OfflinePhone : DeviceInfo
    {
        public override RuntimePlatform Platform => RuntimePlatform.Phone;
        public override NetworkReachability InternetReachability => NetworkReachability.NotReachable;
    }

    [Fact]
    public void FakeDevice_FromOptions_ReplacesTheMachine()
    {
        using var host = new Host(new HostOptions { Device = new OfflinePhone() });
        Assert.Equal(RuntimePlatform.Phone, host.Device.Platform);
        Assert.Equal(NetworkReachability.NotReachable, host.Device.InternetReachability);
    }

    [Fact]
    public void DeviceId_IsMadeOncePerDataFolder_AndKeptForTheNextHost()
    {
        string folder = TestDataFolder.NewFolder(), other = TestDataFolder.NewFolder();
        string id;
        // The first host is disposed before the second opens the same folder, so the id has to
        // survive the end of its host.
        using (var first = new Host(new HostOptions { DataDirectory = folder })) id = first.Device.DeviceUniqueIdentifier;
        using var again = new Host(new HostOptions { DataDirectory = folder });
        // A different folder must give a different id, which rules out one id shared by the whole
        // process or derived from the machine.
        using var elsewhere = new Host(new HostOptions { DataDirectory = other });

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, again.Device.DeviceUniqueIdentifier);
        Assert.NotEqual(id, elsewhere.Device.DeviceUniqueIdentifier);
        // Where the machine id file is absent the helper returns null, and this check then passes
        // without proving anything.
        Assert.NotEqual(ReadMachineId(), id);
    }

    [Fact]
    public void DeviceId_IsWrittenWholeOrNotAtAll_SoAFullDiskLeavesTheFileAsItWas()
    {
        string folder = TestDataFolder.NewFolder();
        string file = Path.Combine(folder, DeviceInfo.DeviceIdFileName);
        // An empty file is present but holds no valid id, so the host has to make a new one and
        // try to store it.
        File.WriteAllBytes(file, []);
        // The write's disk is full: its temporary file is the full device.
        File.CreateSymbolicLink(file + ".tmp", "/dev/full");
        using (var log = new LogCapture())
        using (var full = new Host(new HostOptions { DataDirectory = folder }))
        {
            // A failed write still yields a usable id for this host; the failure shows only as a
            // warning.
            Assert.Matches("^[0-9a-f]{32}$", full.Device.DeviceUniqueIdentifier);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"The device id could not be stored in {file}"));
        }
        // The stored file keeps its zero length because the failing write went to the temporary
        // path, and that path must be cleaned up or it would block the next attempt.
        Assert.Equal(0, new FileInfo(file).Length);
        Assert.False(File.Exists(file + ".tmp"));

        string id;
        // With the link gone this write can succeed. The file is still empty, so the warning is
        // now about its content, not about storing.
        using (var log = new LogCapture())
        using (var room = new Host(new HostOptions { DataDirectory = folder }))
        {
            id = room.Device.DeviceUniqueIdentifier;
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"The device id in {file} is not one"));
        }
        using var next = new Host(new HostOptions { DataDirectory = folder });
        Assert.Equal(id, next.Device.DeviceUniqueIdentifier);
        // The file holds the id and nothing else; even a trailing newline would fail here.
        Assert.Equal(id, File.ReadAllText(file));
    }

    /// <summary>
    /// Trimmed because the file normally ends in a newline, which would make the comparison with an
    /// id meaningless.
    /// </summary>
    private static string? ReadMachineId() =>
        File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : null;

    [Fact]
    public void HeadlessDisplay_IsTheScreenWindowed_WithAnUnknownRefreshRate()
    {
        using var host = new Host();
        Assert.Equal(new Resolution(host.Device.ScreenWidth, host.Device.ScreenHeight, 0), host.Device.CurrentResolution);
        Assert.Equal(FullScreenMode.Windowed, host.Device.FullScreenMode);
        Assert.InRange(host.Device.BatteryLevel, -1f, 1f);
    }
}
