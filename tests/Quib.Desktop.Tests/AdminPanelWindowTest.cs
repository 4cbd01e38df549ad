/*
 * Opens real scenes in a test window and checks the admin panels over them, partly through UI
 * objects and partly through pixels of a saved screenshot. The picture tests share one order: step
 * the host so the scene starts, bring up the panel or message, step again, save the screenshot,
 * step once more, and only then load the png. The overlap test runs headless, as it compares
 * screen rectangles and reads no pixels.
 */
using _Quib.Scripts;
using Engine;
using Engine.Gui;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Desktop.Tests;

public sealed class AdminPanelWindowTest
{
    [InProcessWindowFact]
    public void ThePanel_OverAScene_IsLaidOutToFitTheWindow()
    {
        string png = SceneWindow.ScreenshotPath("AdminPanel");
        using var window = new SceneWindow("Playground", 640, 360);
        Host host = window.Host;
        host.StepFrames(5, 0.02f);
        // F1 needs a debug program; the test host is not one.
        host.Scenes.FindFirst<Tarvox.Tarvlib.AdminService>()!.SetMainPanelActive(true);
        host.StepFrames(3, 0.02f);
        window.Render.SaveScreenshot(png);
        // SaveScreenshot is followed by one more frame before the file is loaded, here and in the
        // other picture tests; keep that step between the two.
        host.Step(0.02f);

        Gui gui = GuiModule.Of(host).Gui;
        GuiText close = Assert.Single(gui.Texts, t => t.Text == "X");
        Assert.Contains(gui.Texts, t => t.Text == "State" && t.Visible);
        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // The "X" button's grey, beside its caption, and the dark panel under the app information.
        Color button = image.GetPixel((int)(close.Rect.X + close.Rect.Width * 0.2f), (int)close.Rect.Center.Y);
        Assert.True(MathF.Abs(button.R - 0.8f) < 0.06f && MathF.Abs(button.B - 0.8f) < 0.06f, $"button pixel {button}");
        // Ten pixels in from the right and bottom edges of the 640 x 360 picture.
        Color panel = image.GetPixel(630, 350);
        Assert.True(panel.R < 0.2f && panel.G < 0.2f, $"panel pixel {panel}");
    }

    /// <summary>
    /// Makes the host see a debug build. The mini panel and player parameter tests pass it in; the
    /// first test does without and opens its panel through the service.
    /// </summary>
    private sealed class DebugDevice : DeviceInfo
    {
        public override bool IsDebugBuild => true;
    }

    [InProcessWindowFact]
    public void TheMiniPanel_OverALevel_ShowsItsCaptionAndAToastLine()
    {
        string png = SceneWindow.ScreenshotPath("MiniPanel");
        using var window = new SceneWindow("Level-1", 1280, 720, new DebugDevice());
        Host host = window.Host;
        host.StepFrames(5, 0.02f);
        Log.Error("toast line shown over the level");
        host.StepFrames(3, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        AdminCanvas canvas = host.Scenes.FindFirst<AdminService>()!.adminCanvas;
        MiniPanel panel = canvas.miniPanel!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.EndsWith(" !", panel.buttonText!.Value);
        // Reports of the level's own start may stand above it.
        AdminErrorLine line = Assert.Single(canvas.ErrorLinesHolder!.GetComponentsInChildren<AdminErrorLine>(),
            l => l.Text!.Value == "[1] toast line shown over the level");

        ImageProbe image = ImageProbe.Load(png);
        // Screen rectangles run from the bottom; the picture's rows from the top.
        Color At(Component c, float fx, float fy)
        {
            // fx and fy are fractions of the component's rectangle, counted from its left and
            // bottom edges.
            Rect r = c.GetComponent<RectTransform>()!.GetScreenRect();
            // In a picture of 720 rows a screen Y of 0 becomes row 719, the last one.
            return image.GetPixel((int)(r.X + r.Width * fx), image.Height - 1 - (int)(r.Y + r.Height * fy));
        }
        // The points lie close to the left or right edges, where the background shows and not the
        // text.
        Color background = At(panel, 0.01f, 0.5f), button = At(panel.buttonText, 0.05f, 0.5f), toast = At(line, 0.995f, 0.5f);
        Assert.True(background.R < 0.3f && background.B < 0.45f, $"mini panel pixel {background}");
        Assert.True(button.R > 0.7f && button.G > 0.7f, $"button pixel {button}");
        Assert.True(toast.R > 0.4f && toast.G < 0.3f, $"toast pixel {toast}");
    }

    [Theory]
    [InlineData("Bootstrap")]   // on to the lobby (the player's name, its input, the coins), then a level
    [InlineData("Level-1")]     // the HUD: home, timer, segment counter, coins, the camera buttons
    public void TheMiniPanel_CoversNothingOfTheScreensOwnUI(string scene)
    {
        using var window = new SceneWindow(scene, 1280, 720, new DebugDevice(), headless: true);
        Host host = window.Host;
        // Only the Bootstrap case waits, for at most 100 steps or 2 seconds of host time, until
        // the lobby exists. For other scenes the condition is false at once.
        for (int i = 0; i < 100 && scene == "Bootstrap" && LobbyManager.Instance is null; i++) host.Step(0.02f);
        host.StepFrames(5, 0.02f);
        AssertMiniPanelCoversNothing(host);
        if (scene != "Bootstrap") return;

        // The lobby moved it out of the name's way; a level has it back in its usual place.
        host.Scenes.LoadScene("Level-1");
        host.StepFrames(5, 0.02f);
        AssertMiniPanelCoversNothing(host);
    }

    private static void AssertMiniPanelCoversNothing(Host host)
    {
        // Lays out the canvases now, so the rectangles read below match the current state and not
        // the last frame's.
        Canvas.ForceUpdateCanvases();
        AdminCanvas admin = host.Scenes.FindFirst<AdminService>()!.adminCanvas;
        Assert.True(admin.miniPanel!.GameObject.ActiveInHierarchy);
        Rect mini = admin.miniPanel.GetComponent<RectTransform>()!.GetScreenRect();
        var covered = new List<string>();
        foreach (Graphic g in host.Scenes.FindAll<Graphic>())
        {
            // Leaves out what can't be seen and the admin canvas's own graphics, which may lie
            // under the mini panel. Inactive parents are searched too, so the admin canvas is
            // found whatever its state.
            if (!g.IsActiveAndEnabled || g.Color.A <= 0f || g.GetComponentInParent<AdminCanvas>(includeInactive: true) is not null) continue;
            // Graphics without a canvas or in world space aren't part of the screen's flat UI.
            if (g.Canvas is not { } c || c.RootCanvas.RenderMode == RenderMode.WorldSpace) continue;
            // The area limit below is 1280 * 720 / 4 = 230,400 square pixels, tied to the window
            // size the callers use. A box of 640 x 360 is exactly at the limit and is still
            // checked.
            Rect r = g.GetComponent<RectTransform>()!.GetScreenRect();
            // Full-screen layers (backgrounds, touch areas) lie under everything.
            if (r.Width * r.Height > 1280 * 720 / 4f || r.Width <= 0 || r.Height <= 0) continue;
            if (r.Overlaps(mini)) covered.Add($"{g.GameObject.Name} {r}");
        }
        // Overlaps are gathered first, so one failure names them all with their rectangles.
        Assert.True(covered.Count == 0, $"the mini panel {mini} in {host.Scenes.ActiveScene.Name} covers: " + string.Join(", ", covered));
    }

    [InProcessWindowFact]
    public void ThePlayerParametersPanel_OpenOverALevel_ShowsTheCharactersValues()
    {
        string png = SceneWindow.ScreenshotPath("PlayerParameters");
        using var window = new SceneWindow("Level-1", 1280, 720, new DebugDevice());
        Host host = window.Host;
        host.StepFrames(5, 0.02f);
        var panel = host.Scenes.FindFirst<Quibber.Character.PlayerParametersAdminPanel>()!;
        Button open = panel.view!.openAdminPanelButton!.GetComponent<Button>()!;
        Canvas.ForceUpdateCanvases();
        System.Numerics.Vector2 at = open.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Press and release need a frame each, or the button would not see the mouse go down and
        // up.
        window.Input.SetMouse(at, true);
        host.Step(0.02f);
        window.Input.SetMouse(at, false);
        host.StepFrames(3, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        Assert.True(panel.view.IsShown);
        InputField speed = panel.view.movementSpeedInput!;
        // The field is compared with the invariant form, so 2.5 must show as "2.5" even on a
        // machine that writes decimal commas.
        Assert.Equal(panel.walkerController!.movementSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture), speed.Text);
        ImageProbe image = ImageProbe.Load(png);
        Rect field = speed.GetComponent<RectTransform>()!.GetScreenRect();
        Rect back = panel.view.panel!.GetComponent<RectTransform>()!.GetScreenRect();
        // The white field beside its caption, on the panel's dark background.
        Color white = image.GetPixel((int)(field.XMax - 4), image.Height - 1 - (int)field.Center.Y);
        // Twelve pixels in from the panel's lower left corner, clear of its fields.
        Color dark = image.GetPixel((int)(back.X + 12), image.Height - 1 - (int)(back.Y + 12));
        Assert.True(white.R > 0.9f && white.G > 0.9f && white.B > 0.9f, $"field pixel {white}");
        Assert.True(dark.R < 0.2f && dark.G < 0.2f, $"panel pixel {dark}");
    }
}
