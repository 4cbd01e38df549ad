/*
 * Checks the helpers that depend on the device: reading the operating system text, telling tablets
 * from phones, the clipboard, quitting and deep links. The parsing and classifying tests call
 * plain functions with literals. The others open a FrameworkTestScope inside the test and not in a
 * field, because some need two hosts in turn, for example with different devices.
 */
using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class PlatformHelpersTests
{
    /// <summary>
    /// Reports the phone platform with a tablet's screen: 2048 by 1536 at 264 dpi is about 9.7
    /// inches across. This shows that the device type comes from the screen and not from the
    /// platform.
    /// </summary>
    private sealed class Phone : DeviceInfo
    {
        public override RuntimePlatform Platform => RuntimePlatform.Phone;
        public override int ScreenWidth => 2048;
        public override int ScreenHeight => 1536;
        public override float ScreenDpi => 264;
    }

    /// <summary>
    /// The version is cut to its first number, so "14.2.1" gives "14", and iOS goes by the name
    /// "iPhone OS". A text that isn't recognised becomes "Other" and is kept whole as the version.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A)", "Android OS", "13")]
    [InlineData("iOS 16.4", "iPhone OS", "16")]
    [InlineData("iPhone OS 15.1", "iPhone OS", "15")]
    [InlineData("Mac OS X 14.2.1", "Mac OS", "14")]
    [InlineData("Windows 11 (10.0.22631) 64bit", "Windows", "11")]
    [InlineData("Debian GNU/Linux 13", "Other", "Debian GNU/Linux 13")]
    public void ParseOsData_ClassifiesTheOperatingSystemText(string os, string name, string version) =>
        Assert.Equal((name, version), OSUtils.ParseOsData(os));

    /// <summary>
    /// The diagonals are about 9.7, 6.6 and 4.1 inches. The last screen is fairly square at 3:2,
    /// yet too small to be a tablet.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 264f, OSUtils.DeviceType.Tablet)]
    [InlineData(2400, 1080, 400f, OSUtils.DeviceType.Phone)]
    [InlineData(1080, 1620, 480f, OSUtils.DeviceType.Phone)]
    public void Classify_TellsTabletsFromPhones(int w, int h, float dpi, OSUtils.DeviceType expected) =>
        Assert.Equal(expected, OSUtils.Classify(w, h, dpi));

    [Fact]
    public void DeviceTypeAndPlatform_FollowTheHostsDevice()
    {
        using (new FrameworkTestScope())
        {
            Assert.Equal(OSUtils.DeviceType.Desktop, OSUtils.GetDeviceType());
            Assert.Equal("Desktop", OSUtils.GetPlatform());
            ClipboardUtils.Copy("copied");
            Assert.Equal("copied", ClipboardUtils.Read());
        }
        // The first scope is closed before this one opens, so the helpers must ask the current
        // host and not remember the desktop answer.
        using (new FrameworkTestScope(options: new HostOptions { Device = new Phone() }))
        {
            Assert.Equal(OSUtils.DeviceType.Tablet, OSUtils.GetDeviceType());
            Assert.Equal("android", OSUtils.GetPlatform());
        }
    }

    [Fact]
    public void QuitApp_WithoutSession_FlushesThePrefsAndQuits_WithSession_RunsItsLeavingActions()
    {
        using (var scope = new FrameworkTestScope())
        {
            // Gives the prefs something unsaved, so the file found below was written by quitting.
            TarvoxPrefs.SetInt("k", 1);
            LifeCycleUtils.QuitApp();
            Assert.True(scope.Host.QuitRequested);
            Assert.True(File.Exists(scope.Host.Prefs.FilePath));
        }
        using (var scope = new FrameworkTestScope())
        {
            var session = (SessionService)ServicesScene.Create(null, typeof(SessionService)).OrderedServices[0];
            // Set so that the leaving actions have a flag to clear; finding it false after QuitApp
            // shows that they ran.
            session.DirtyState!.Value = true;
            LifeCycleUtils.QuitApp();
            Assert.False(session.DirtyState.Value);
            Assert.True(scope.Host.QuitRequested);
            Assert.True(File.Exists(scope.Host.Prefs.FilePath));
        }
    }

    [Fact]
    public void DeepLinkPayload_NeedsTheMissingAuthService()
    {
        using var scope = new FrameworkTestScope();
        // The constructor itself looks up the auth service, so a payload can't be made without it,
        // whereas the DeepLinkDesc below can.
        Assert.Equal("Service not registered: Tarvox.Tarvlib.IAuthService",
            Assert.Throws<Exception>(() => new DeepLinkPayload("hi", "share")).Message);
        Assert.Equal("u", new DeepLinkDesc { url = "u" }.ToString());
    }
}
