/*
 * Checks that a level which fails while being built leaves the player in the lobby with a message,
 * and that clicking the prompt's yes button closes it. The test damages the level in its own copy
 * of the assets once the lobby is up, starts it through the lobby manager, then inspects both the
 * live objects and a screenshot. The window is declared after the assets copy, so it is disposed
 * first.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quib.Testing;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace Quib.Desktop.Tests;

public sealed class LevelOpenWindowTest
{
    [InProcessWindowFact]
    public void ALevelThatCannotBeRead_ShowsTheLobbyWithTheMessage_NotABlackWindow()
    {
        string png = SceneWindow.ScreenshotPath("LevelCannotOpen");
        using var assets = new AssetsCopy();
        using var window = new SceneWindow("Bootstrap", assets: assets.Root);
        Host host = window.Host;
        for (int i = 0; i < 100 && LobbyManager.Instance is null; i++) host.Step(0.02f);
        host.StepFrames(5, 0.02f);
        // The selected level (the shared data folder may have any selected), damaged after the start's checks, still
        // well-formed: it fails only when it is built.
        assets.Replace($"scenes/{PlayerData.currentLevel!.sceneName}.scene.json", "\"objects\": [", "\"objects\": [ { \"components\": [ { \"type\": \"Lihgt\" } ] },");

        // What "Jump!" does (the button is locked when the shared data folder has an unreached level selected).
        LobbyManager.Instance!.Play();
        host.StepFrames(10, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        Assert.Equal(GameData.LobbySceneName, host.Scenes.ActiveScene.Name);
        Prompt prompt = TCoreServices.Window.GetByType<Prompt>()!;
        Assert.Equal(SceneOpener.CannotOpenTitle, prompt.titleLabel!.Value);
        ImageProbe image = ImageProbe.Load(png);
        Assert.True(image.CountDistinctColors() > 50, $"only {image.CountDistinctColors()} colours");
        Rect title = prompt.titleLabel.RectTransform.GetScreenRect();
        var colours = new HashSet<Color>();
        // Samples every second pixel along the title's middle row: a bare background would give
        // very few colours, while drawn letters with smoothed edges give more.
        for (float x = title.XMin; x < title.XMax; x += 2) colours.Add(image.GetPixel((int)x, image.Height - 1 - (int)title.Center.Y));
        Assert.True(colours.Count > 4, $"{colours.Count} colours across the title");

        Click(window, prompt.buttonsController!.yesButton!);
        host.StepFrames(5, 0.02f);
        Assert.Null(TCoreServices.Window.GetByType<Prompt>());
        Assert.Equal(GameData.LobbySceneName, host.Scenes.ActiveScene.Name);
    }

    private static void Click(SceneWindow window, Component target)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Press and release fall in separate frames, so the UI sees the button held down before it
        // is let go.
        window.Input.SetMouse(at, true);
        window.Host.StepFrames(1, 0.02f);
        window.Input.SetMouse(at, false);
        window.Host.StepFrames(2, 0.02f);
    }
}
