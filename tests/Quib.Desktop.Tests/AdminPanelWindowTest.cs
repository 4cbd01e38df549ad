using Engine;
using Engine.Gui;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

public sealed class AdminPanelWindowTest
{
    [InProcessWindowFact]
    public void ThePanel_OverAScene_IsLaidOutToFitTheWindow()
    {
        // Services of an earlier host in this process would stand in for the new ones.
        Tarvox.Tarvlib.TServices.ResetForTests();
        Tarvox.Tarvlib.TA.ResetForTests();
        string png = SceneWindow.ScreenshotPath("AdminPanel");
        using var window = new SceneWindow("Playground", 640, 360);
        Host host = window.Host;
        host.StepFrames(5, 0.02f);
        // F1 needs a debug program; the test host is not one.
        host.Scenes.FindFirst<Tarvox.Tarvlib.AdminService>()!.SetMainPanelActive(true);
        host.StepFrames(3, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        Gui gui = GuiModule.Of(host).Gui;
        GuiText close = Assert.Single(gui.Texts, t => t.Text == "X");
        Assert.Contains(gui.Texts, t => t.Text == "State" && t.Visible);
        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // The "X" button's grey, beside its caption, and the dark panel under the app information.
        Color button = image.GetPixel((int)(close.Rect.X + close.Rect.Width * 0.2f), (int)close.Rect.Center.Y);
        Assert.True(MathF.Abs(button.R - 0.8f) < 0.06f && MathF.Abs(button.B - 0.8f) < 0.06f, $"button pixel {button}");
        Color panel = image.GetPixel(630, 350);
        Assert.True(panel.R < 0.2f && panel.G < 0.2f, $"panel pixel {panel}");
    }
}
