using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

public sealed class WindowSmokeTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void DemoScene_Runs60Frames_AndScreenshotShowsTheLitSceneTheRightWayRound()
    {
        string png = Path.Combine(dir, "shot.png");
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(60),
            "--scene", "Demo", "--frames", "60", "--screenshot", png, "--width", "640", "--height", "360", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.True(File.Exists(png), "no screenshot written: " + run.Output);
        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal((640, 360), (image.Width, image.Height));
        Assert.True(image.CountDistinctColors() > 50, $"only {image.CountDistinctColors()} colours: the frame is (nearly) flat");

        // Where the demo's objects should be, by the engine's own projection; image rows run from the top.
        using var host = new Host();
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        host.LoadFirstScene(DemoScene.Name);
        host.Step(0.02f);
        Camera cam = host.MainCamera!;
        var scripted = (ScriptedInput)host.Input.Source!;
        scripted.State.ScreenWidth = 640;
        scripted.State.ScreenHeight = 360;
        host.Step(0.02f);

        Assert.Equal(cam.BackgroundColor.ToBytes(), Pixel(image, new Vector3(320, 355, 0)).ToBytes());
        // The white marker stands at +X: it must show on the right half, bright (lit and unmirrored).
        Vector3 marker = cam.WorldToScreenPoint(host.Scenes.ActiveScene.Find("Right Marker")!.Transform.Position + new Vector3(0, 0.2f, 0));
        Assert.True(marker.X > 320);
        Color m = Pixel(image, marker);
        Assert.True(m.R > 0.8f && m.G > 0.8f && m.B > 0.8f, $"marker pixel {m}");
        // The red cube on the left: red dominates.
        Color c = Pixel(image, cam.WorldToScreenPoint(new Vector3(-3, 0.8f, 0)));
        Assert.True(c.R > 0.5f && c.G < 0.4f && c.B < 0.4f, $"cube pixel {c}");

        // The demo canvas draws over the 3D scene, scaled to the window: the dark title panel at the top centre
        // (where the sky would be) and the green button at the bottom right (where the ground would be).
        // Its right margin, clear of the title's glyphs and of the debug build's mini panel and toast lines.
        Color panel = Pixel(image, new Vector3(471, 335, 0));
        Assert.True(panel.B > panel.R && panel.R < 0.3f && panel.G < 0.3f, $"title panel pixel {panel}");
        Color button = Pixel(image, new Vector3(508, 42, 0));
        Assert.True(button.G > 0.7f && button.R < 0.3f, $"button pixel {button}");
        // The immediate-mode panel's dark box at the top right, over the sky.
        Color box = Pixel(image, new Vector3(553, 330, 0));
        Assert.True(box.B < 0.5f && box.R < 0.35f, $"GUI box pixel {box}");
    }

    private static Color Pixel(ImageProbe image, Vector3 screen) =>
        image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);

    [WindowFact]
    public void UnknownScene_ExitsWithUsageError()
    {
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchScene", run.Output);
    }

    [Fact]
    public void WithoutADisplay_ExitsWithAnErrorInsteadOfCrashing()
    {
        DesktopProcess.Result run = DesktopProcess.Wait(DesktopProcess.Start(["--frames", "1"], display: false), TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No display", run.Output);
    }
}
