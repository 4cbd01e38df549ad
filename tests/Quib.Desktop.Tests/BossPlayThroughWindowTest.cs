using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quib.PlayThrough;
using Quibber.Character;

namespace Quib.Desktop.Tests;

/// <summary>Both boss fights of the "boss_first" order won in a window from their recorded input: a picture in the
/// fight (hearts and the boss's bar up) and one of the won summary.</summary>
public sealed class BossPlayThroughWindowTest
{
    private static readonly string Inputs = Path.Combine(AppContext.BaseDirectory, "playthrough", "inputs");

    private static Color Pixel(ImageProbe image, Component ui)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 at = ui.GetComponent<RectTransform>()!.GetScreenRect().Center;
        return image.GetPixel((int)at.X, image.Height - 1 - (int)at.Y);
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.25f;

    [InProcessWindowFact]
    public void BothBossFights_AreWonFromTheirScripts_WithTheHeartsShown_AndReachTheSummary()
    {
        // The game started as the recorder starts it (same seed, so the boss draws its attacks as it did then).
        Testing.ProcessStatics.Reset();
        GameWindow.Open(640, 360, "Quib boss fights");
        using var closing = new Closing();
        using var host = new Host(new HostOptions { RandomSeed = 1, DataDirectory = Directory.CreateTempSubdirectory("boss-window-").FullName });
        RenderModule render = host.AddModule(new RenderModule());
        var input = (ScriptedInput)host.Input.Source!;
        (input.State.ScreenWidth, input.State.ScreenHeight) = (640, 360);
        _ = typeof(QuibberAdvancedWalkerController).Assembly;
        var stepper = new SegmentStepper(host);
        var game = new PlayThroughGame(host, stepper);
        game.Boot("boss_first", "new_2");
        _ = new SegmentInputPlayer(stepper, Inputs, "new_2");
        game.Click(LobbyManager.Instance!.playButton!);

        foreach (string scene in new[] { "Boss-1", "Boss-2" })
        {
            Assert.Equal(scene, host.Scenes.ActiveScene.Name);
            // Into the fight: a few seconds in, the first hit taken or not.
            Assert.False(stepper.RunUntil(() => game.Summary?.IsCompleted == true, 400));
            string fight = SceneWindow.ScreenshotPath(scene + "-Fight");
            render.SaveScreenshot(fight);
            var hud = host.Scenes.FindFirst<GameHUD>()!;
            Assert.True(hud.HeartCount > 0);
            Component heart = hud.heartsParent!.Children.First(t => t.GameObject.ActiveSelf && !t.GameObject.IsDestroyed).GetComponent<Image>()!;
            Color heartColour = ((Image)heart).Color;
            // The picture is taken at the end of the next frame: a step of the script's, so that it stays in time.
            stepper.RunUntil(() => false, 1);
            Assert.True(Near(Pixel(ImageProbe.Load(fight), heart), heartColour), $"{scene}: no heart where the first heart is");

            Assert.True(stepper.RunUntil(() => game.Summary?.IsCompleted == true, PlayThroughGame.MaxLevelSteps), $"{scene} not finished");
            SummaryScreen summary = game.Summary!;
            Assert.True(summary.isVictory, $"{scene} lost");
            stepper.ReleaseAll();
            host.StepFrames(30, 0.02f);
            string won = SceneWindow.ScreenshotPath(scene + "-Summary");
            render.SaveScreenshot(won);
            host.Step(0.02f);
            Assert.True(summary.successText!.ActiveInHierarchy);
            ImageProbe picture = ImageProbe.Load(won);
            Assert.True(picture.CountDistinctColors() > 50, $"{scene}: the summary picture is nearly flat");
            game.Click(summary.nextButton!);
        }
        Assert.Equal("Level-1", host.Scenes.ActiveScene.Name);
    }

    private sealed class Closing : IDisposable
    {
        public void Dispose()
        {
            GameWindow.Close();
            Testing.ProcessStatics.Reset();
        }
    }
}
