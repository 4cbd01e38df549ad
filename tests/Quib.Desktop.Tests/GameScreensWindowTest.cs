using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Quib.Desktop.Tests;

/// <summary>The program's own start (the bootstrap to the lobby) and a level, in a window: each screenshot shows its
/// screen's control where the same screen, laid out headless at the window's size, puts it. The programs run side by
/// side from the class's start (a few at a time); each case waits for its own, then lays its screen out here.</summary>
public sealed class GameScreensWindowTest(GameScreensWindowTest.Runs runs) : IClassFixture<GameScreensWindowTest.Runs>
{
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

    /// <summary>One program run per screen, each with a data folder of its own, started together.</summary>
    public sealed class Runs : IDisposable
    {
        private readonly string dir = Directory.CreateTempSubdirectory("quib-screens-").FullName;
        private readonly SemaphoreSlim gate = new(3);
        private readonly Dictionary<string, Task<DesktopProcess.Result>> started = new();

        public Runs()
        {
            if (DesktopProcess.Display is DisplayKind.None) return;
            foreach (object?[] c in Screens())
            {
                (string? scene, string laidOut) = ((string?)c[0], (string)c[1]!);
                string[] args = ["--frames", "40", "--screenshot", Png(laidOut), "--width", "640", "--height", "360", "--data-dir", Path.Combine(dir, laidOut)];
                started[laidOut] = Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try { return DesktopProcess.Run(TimeSpan.FromSeconds(90), scene is null ? args : ["--scene", scene, .. args]); }
                    finally { gate.Release(); }
                });
            }
        }

        public string Png(string laidOut) => Path.Combine(dir, laidOut + ".png");

        public Task<DesktopProcess.Result> Of(string laidOut) => started[laidOut];

        public void Dispose()
        {
            try { Task.WaitAll(started.Values.ToArray<Task>()); }
            catch (AggregateException) { }
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public async Task Screen_ShowsItsButtonOverTheScene(string? scene, string laidOut, string? buttonName)
    {
        string png = runs.Png(laidOut);
        DesktopProcess.Result run = await runs.Of(laidOut);
        Assert.True(run.ExitCode == 0, $"{scene ?? "the program's own start"}: exit code {run.ExitCode}: {run.Output}");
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
