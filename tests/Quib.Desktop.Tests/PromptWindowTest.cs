/*
 * Shows a yes/no prompt while a busy scope is open, checks the picture, then clicks Yes twice:
 * once while busy, which must do nothing, and once after the scope closes, which must complete the
 * task. The test builds its own host with a temporary data folder. The prompt's answer only moves
 * on as frames are stepped, so the task is held and not awaited.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace Quib.Desktop.Tests;

public sealed class PromptWindowTest
{
    [InProcessWindowFact]
    public void QuitPrompt_UnderABusyScope_ShowsDimmedAndGreen_AndAnswersYesOnceTheScopeCloses()
    {
        string png = Path.Combine(AppContext.BaseDirectory, "screenshots", "QuitPrompt.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        // Without an old picture left behind, a failed save cannot pass on an earlier run's image.
        File.Delete(png);
        string folder = Path.Combine(Path.GetTempPath(), "quib-prompt-" + Guid.NewGuid().ToString("N"));
        GameWindow.Open(640, 360, "Quib prompt");
        Testing.ProcessStatics.Reset();
        try
        {
            using var host = new Host(new HostOptions { DataDirectory = folder });
            using IDisposable main = host.EnterMain();
            RenderModule render = host.AddModule(new RenderModule());
            var input = (ScriptedInput)host.Input.Source!;
            // Set before the scene loads, to match the window opened above.
            input.State.ScreenWidth = 640;
            input.State.ScreenHeight = 360;
            // The test level with the window framework's services rather than the bootstrap: the game data that the
            // bootstrap starts would outlive this host and reach the next window test.
            Startup.Configure(host);
            host.LoadFirstScene("TestLevel");
            ServicesScene.Create(null, typeof(AnalyticsService), typeof(SessionService), typeof(WindowService));
            host.StepFrames(3, 0.02f);

            WindowService windows = TCoreServices.Window;
            Task<Prompt.Result> answer = windows.Show<Prompt, Prompt.Data, Prompt.Result>(
                new Prompt.Data("Quit level?", "Your progress in this level will be lost.", noButtonText: "No", yesButtonText: "Yes", yesButtonColor: "green"));
            IDisposable busy = windows.Busy("save-progress")!;
            host.StepFrames(3, 0.02f);
            render.SaveScreenshot(png);
            host.StepFrames(1, 0.02f);

            var prompt = windows.GetByType<Prompt>()!;
            ImageProbe image = ImageProbe.Load(png);
            // Screen y counts up from the bottom, picture rows down from the top: y 4 of 360 is
            // row 355.
            Color Pixel(Vector2 p) => image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);

            Color corner = Pixel(new Vector2(4, 4));
            Assert.True(corner.R < 0.25f && corner.G < 0.25f && corner.B < 0.25f, $"corner pixel {corner}");
            Vector2 yes = prompt.yesButtonImage!.RectTransform.GetScreenRect().Center;
            // 12 pixels above the button's centre.
            Color green = Pixel(yes + new Vector2(0, 12));
            // With green at 0.6, for example, red must stay below 0.3 and blue below about 0.46.
            Assert.True(green.G > 0.3f && green.G > green.R * 2f && green.G > green.B * 1.3f, $"yes pixel {green} at {yes}");
            Rect title = prompt.titleLabel!.RectTransform.GetScreenRect();
            var colours = new HashSet<Color>();
            // Reads every second pixel along the title's middle line; a flat background without
            // text would give a single colour.
            for (float x = title.XMin; x < title.XMax; x += 2) colours.Add(Pixel(new Vector2(x, title.Center.Y)));
            Assert.True(colours.Count > 4, $"{colours.Count} colours across the title");

            // While busy the dim background takes the press; once the scope closes Yes answers.
            Click(host, input, yes);
            Assert.False(answer.IsCompleted);
            busy.Dispose();
            host.StepFrames(2, 0.02f);
            Click(host, input, yes);
            host.StepFrames(2, 0.02f);
            Assert.True(answer.IsCompleted);
            // The task is already complete here, so GetResult returns at once and rethrows a
            // failure of the prompt, if any.
            Assert.Equal(Prompt.Result.Yes, answer.GetAwaiter().GetResult());
        }
        finally
        {
            // The host is disposed as the try block is left, so it is gone before its window
            // closes, on a failed assert too.
            GameWindow.Close();
            // The registry, the facade and the framework clock are process-wide: the next test starts them afresh.
            Testing.ProcessStatics.Reset();
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes a point with y counting upwards, as GetScreenRect gives it, so nothing is flipped. The
    /// frame between press and release lets the input be read as a click.
    /// </summary>
    private static void Click(Host host, ScriptedInput input, Vector2 at)
    {
        input.SetMouse(at, true);
        host.StepFrames(1, 0.02f);
        input.SetMouse(at, false);
        host.StepFrames(1, 0.02f);
    }
}
