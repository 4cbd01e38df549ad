/*
 * Runs two game scenes in a real window and compares screenshot pixels with the colours expected
 * of live UI and scene objects. Both tests step the host until the scene has settled, request the
 * screenshot, step one more frame so that it is drawn, and then load the file. Pixel finds its
 * sample point from a UI component's rectangle, while window.PixelAt starts from a world position.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Tarvlib;
using Tarvox.Quib.Enemies;

namespace Quib.Desktop.Tests;

/// <summary>The lobby's character editor open with a previewed hat, and a boss fight under way, in a window.</summary>
public sealed class EditorAndBossWindowTest
{
    /// <summary>
    /// The offset is a fraction of the component's size, measured from its centre. Screen Y grows
    /// upward but image rows count from the top, so in a 360-row image y = 0 reads row 359.
    /// </summary>
    private static Color Pixel(ImageProbe image, Component ui, Vector2 offset)
    {
        Canvas.ForceUpdateCanvases();
        Rect box = ui.GetComponent<RectTransform>()!.GetScreenRect();
        Vector2 at = box.Center + offset * new Vector2(box.Width, box.Height);
        return image.GetPixel((int)at.X, image.Height - 1 - (int)at.Y);
    }

    /// <summary>
    /// Sums the three channel differences and ignores alpha: 0.05 on each channel passes (0.15),
    /// 0.07 on each fails (0.21).
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.2f;

    [InProcessWindowFact]
    public void Editor_OpenInTheLobby_ShowsItsCardsAndThePreviewedHat()
    {
        string png = SceneWindow.ScreenshotPath("CharacterEditor");
        using var window = new SceneWindow("Bootstrap");
        Host host = window.Host;
        // The cap of 100 steps, 2 simulated seconds, keeps a start that never reaches the lobby
        // from hanging the test.
        for (int i = 0; i < 100 && LobbyManager.Instance is null; i++) host.Step(0.02f);
        host.StepFrames(5, 0.02f);
        var editor = host.Scenes.FindFirst<CharacterEditorFlowManager>()!;
        editor.TurnAvatarEditorOn();
        editor.SelectItem(GameData.instance!.hatItems.Single(h => h.name == "hat_propeller"), true);
        host.StepFrames(10, 0.02f);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        ImageProbe image = ImageProbe.Load(png);
        // The panel's background beside its title.
        Component title = editor.editorPanel!.Transform.Find("Title")!;
        Assert.True(Near(Pixel(image, title, new Vector2(0.45f, 0)), editor.editorPanel.GetComponent<Image>()!.Color));
        // The first colour card shows its colour's circle.
        var sunflower = host.Scenes.FindAll<CharacterEditorItemToggle>().Single(t => t.item?.name == "color_sunflower");
        Assert.True(Near(Pixel(image, sunflower.previewImage!, Vector2.Zero), UIUtils.FromHex("#F2B441")));
        Assert.Equal("80", editor.totalPriceText!.Value);
        Color hat = window.PixelAt(image, editor.visualApply!.currentHat!.Transform.Position + new Vector3(0, 0.05f, 0));
        Assert.True(hat.B > hat.R, $"propeller cap pixel {hat}");   // the sky-blue cap
    }

    [InProcessWindowFact]
    public void BossFight_ShowsTheHeadsAndTheFullHealthBar()
    {
        string png = SceneWindow.ScreenshotPath("BossFight");
        using var window = new SceneWindow("Boss-1");
        Host host = window.Host;
        host.StepFrames(120, 0.02f);
        var boss = host.Scenes.FindFirst<ExplosiveBossController>()!;
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        ImageProbe image = ImageProbe.Load(png);
        // Scaling by headsRadius keeps the sample at the same relative height on the head whatever
        // its size.
        Color head = window.PixelAt(image, boss.heads[1].Transform.Position + new Vector3(0, 0.75f, 0) * boss.headsRadius);
        Assert.True(head.G > head.R && head.G > head.B, $"head pixel {head}");
        Image fill = boss.hpIndicator!.hpFillBar!;
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(Near(Pixel(image, fill, new Vector2(0.4f, 0)), fill.Color));
    }
}
