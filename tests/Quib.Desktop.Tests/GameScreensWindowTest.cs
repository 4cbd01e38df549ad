using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Quib.Desktop.Tests;

/// <summary>The program's own start (the bootstrap to the lobby) and a level, in a window: each screenshot shows its
/// screen's control where the same screen, laid out headless at the window's size, puts it.</summary>
public sealed class GameScreensWindowTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quib-screens-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The default start (on to the lobby, whose play button is looked for) and every level scene (the first
    /// button of its HUD).</summary>
    public static TheoryData<string?, string, string?> Screens()
    {
        var data = new TheoryData<string?, string, string?> { { null, "Level-0_Opening", "Play" } };
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "scenes");
        foreach (string file in Directory.EnumerateFiles(folder, "Level-*.scene.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            if (name != "Level-0_Opening") data.Add(name, name, null);
        }
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Screen_ShowsItsButtonOverTheScene(string? scene, string laidOut, string? buttonName)
    {
        string png = Path.Combine(dir, laidOut + ".png");
        string[] args = ["--frames", "40", "--screenshot", png, "--width", "640", "--height", "360", "--data-dir", Path.Combine(dir, "data")];
        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(90), scene is null ? args : ["--scene", scene, .. args]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        ImageProbe image = ImageProbe.Load(png);
        Assert.True(image.CountDistinctColors() > 50, $"only {image.CountDistinctColors()} colours");

        _ = typeof(_Quib.Scripts.LobbyManager).Assembly;   // the scene files name the game's components
        using var host = new Host();
        var input = (ScriptedInput)host.Input.Source!;
        input.State.ScreenWidth = 640;
        input.State.ScreenHeight = 360;
        host.LoadFirstScene(laidOut);
        host.StepFrames(2, 0.02f);
        Button button = buttonName is not null
            ? host.Scenes.FindAll<Button>().First(b => b.GameObject.Name == buttonName)
            : host.Scenes.FindFirst<_Quib.Scripts.GameHUD>()!.GetComponentsInChildren<Button>().First(b => b.GetComponent<Image>() is not null);
        Canvas.ForceUpdateCanvases();
        Rect box = button.GetComponent<RectTransform>()!.GetScreenRect();
        // Beside the middle, clear of a centred label.
        Vector2 centre = box.Center + new Vector2(box.Width * 0.35f, 0);
        Color expected = button.GetComponent<Image>()!.Color;
        Color shown = image.GetPixel((int)centre.X, image.Height - 1 - (int)centre.Y);
        Assert.True(MathF.Abs(shown.R - expected.R) + MathF.Abs(shown.G - expected.G) + MathF.Abs(shown.B - expected.B) < 0.2f,
            $"{button.GameObject.Name} at {centre}: {shown}, expected {expected}");
    }
}
