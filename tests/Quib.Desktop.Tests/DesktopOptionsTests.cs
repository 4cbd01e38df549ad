/*
 * Calls DesktopOptions.Parse directly with argument lists, without starting the program. The tests
 * cover a full command line, the defaults, and bad input, which must end in an ArgumentException
 * whose message names the culprit on one line.
 */
namespace Quib.Desktop.Tests;

[Collection(nameof(DesktopOptionsTests))]
public sealed class DesktopOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        DesktopOptions o = DesktopOptions.Parse(["--frames", "60", "--screenshot", "out/a.png", "--scene", "Level-1", "--width", "800",
            "--height", "600", "--fullscreen", "--data-dir", "/tmp/q"]);
        Assert.Equal(new DesktopOptions
        {
            Frames = 60, ScreenshotPath = "out/a.png", Scene = "Level-1", Width = 800, Height = 600, Fullscreen = true, DataDirectory = "/tmp/q",
        }, o);
    }

    [Fact]
    public void Parse_NoArguments_GivesTheDefaults()
    {
        DesktopOptions o = DesktopOptions.Parse([]);
        // Zero frames is the default when the option is absent, yet an explicit "--frames 0" is
        // rejected below.
        Assert.Equal((1280, 720, 0, false, false), (o.Width, o.Height, o.Frames, o.Fullscreen, o.Help));
        Assert.Null(o.Scene);
        Assert.True(DesktopOptions.Parse(["--help"]).Help);
    }

    /// <summary>
    /// An option's name is no value for the option before it, so "--scene --fullscreen" fails as a
    /// missing scene.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "1e3")]
    [InlineData("--scene", "--fullscreen")]
    [InlineData("--colour", "red")]
    [InlineData("--data-dir", "")]
    [InlineData("--scene", " ")]
    public void Parse_RejectsBadArguments(params string[] args)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData("--frames", "1\n[Error] fake")]
    [InlineData("--colour\r\n[Info] x")]
    [InlineData("--width", "\u001b[2J")]
    public void Parse_QuotesABadValue_InOneLine(params string[] args)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        // The last argument is the bad text in each case: the value after an option, or the
        // unknown option itself when it stands alone.
        Assert.Contains(Engine.Quote.Value(args[^1]), e.Message);
    }
}
