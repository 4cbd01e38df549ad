using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>A window in this process showing one of the game's scenes, started as the program starts it, with
/// scripted input that knows the window's size. Closes on dispose. A headless one needs no display: for tests that
/// look at no pixels.</summary>
internal sealed class SceneWindow : IDisposable
{
    /// <param name="assets">Another assets folder (a copy a test damages); null: the shipped one.</param>
    public SceneWindow(string scene, int width = 640, int height = 360, Engine.Platform.DeviceInfo? device = null, string? assets = null,
        bool headless = false)
    {
        // The registry, the facade, the framework clock and the game's data outlive an earlier test's host.
        Testing.ProcessStatics.Reset();
        if (headless) GameWindow.OpenHeadless(width, height);
        else GameWindow.Open(width, height, "Quib " + scene);
        try
        {
            Host = new Host(new HostOptions { Device = device, AssetsRoot = assets });
            Render = Host.AddModule(new RenderModule());
            Input = (ScriptedInput)Host.Input.Source!;
            Input.State.ScreenWidth = width;
            Input.State.ScreenHeight = height;
            Host.LoadFirstScene(Startup.Configure(Host, scene));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Host Host { get; } = null!;
    public RenderModule Render { get; } = null!;
    public ScriptedInput Input { get; } = null!;

    /// <summary>Where a test's screenshot goes: next to the test binaries, so that a CI run leaves the picture behind.</summary>
    public static string ScreenshotPath(string name)
    {
        string png = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.Delete(png);
        return png;
    }

    /// <summary>The screenshot's pixel where the main camera shows <paramref name="world"/> (rows run from the top).</summary>
    public Color PixelAt(ImageProbe image, Vector3 world)
    {
        Vector3 p = Host.MainCamera!.WorldToScreenPoint(world);
        Assert.InRange(p.X, 0, image.Width - 1);
        Assert.InRange(p.Y, 0, image.Height - 1);
        return image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
    }

    public void Set(Key key, bool down)
    {
        if (down) Input.Press(key);
        else Input.Release(key);
    }

    public void Dispose()
    {
        Host?.Dispose();
        GameWindow.Close();
        Testing.ProcessStatics.Reset();
    }
}
