using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Quib.Desktop.Tests;

/// <summary>UI text and world-space labels as a window draws them; each test opens a small window in this process.</summary>
public sealed class UITextWindowTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private readonly string png = Path.Combine(Path.GetTempPath(), $"quib-uitext-{Guid.NewGuid():N}.png");
    private readonly RenderModule render = new() { AmbientColor = Color.White };
    private readonly Host host;

    public UITextWindowTests()
    {
        GameWindow.Open(Width, Height, "Quib text test");
        host = new Host();
        host.AddModule(render);
        var input = (ScriptedInput)host.Input.Source!;
        (input.State.ScreenWidth, input.State.ScreenHeight) = (Width, Height);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.White;
    }

    public void Dispose()
    {
        host.Dispose();
        GameWindow.Close();
        File.Delete(png);
    }

    private ImageProbe Shot()
    {
        render.SaveScreenshot(png);
        host.StepFrames(1);
        return ImageProbe.Load(png);
    }

    private static Text Label(Transform parent, string value, float size, Vector2 position, float scale = 1f)
    {
        Text t = UIObject.Create<Text>(value, parent);
        t.RectTransform.Place(Vector2.Zero, new Vector2(160, 40), position, Vector2.Zero);
        t.Transform.LocalScale = new Vector3(scale, scale, 1);
        (t.Value, t.FontSize, t.Color) = (value, size, Color.Black);
        return t;
    }

    // Blur across the glyph edges of a box: the pixels that are neither (nearly) the white ground nor (nearly) the
    // black ink, per ink pixel on an edge. About 1 for text rasterised at its size, growing with the blow-up.
    private static float EdgeBlur(ImageProbe image, int x0, int yTop, int w, int h)
    {
        bool Ink(int x, int y) => image.GetPixel(x, y).R < 0.15f;
        int between = 0, edge = 0;
        for (int y = yTop; y < yTop + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                float l = image.GetPixel(x, y).R;
                if (l >= 0.15f) { if (l < 0.85f) between++; continue; }
                if (!Ink(x - 1, y) || !Ink(x + 1, y) || !Ink(x, y - 1) || !Ink(x, y + 1)) edge++;
            }
        Assert.True(edge > 40, $"{edge} edge pixels: no text drawn");
        return (float)between / edge;
    }

    [InProcessWindowFact]
    public void TextDrawnAtFourTimes_IsAsSharp_AsTheSameTextAtItsOwnSize()
    {
        Canvas canvas = UIObject.Create<Canvas>("hud");
        Label(canvas.Transform, "Quib 1000", 20, new Vector2(10, 300));
        Label(canvas.Transform, "Quib 1000", 20, new Vector2(10, 20), scale: 4f);

        ImageProbe image = Shot();

        // The native label: 160 x 40 at y 300 from the bottom; the scaled one: 640 x 160 at y 20.
        float native = EdgeBlur(image, 10, Height - 340, 160, 40), big = EdgeBlur(image, 10, Height - 180, 620, 160);
        Assert.True(big < native * 1.5f, $"{big:F2} pixels of blur per edge pixel at 4x, {native:F2} at 1x");
    }

    [InProcessWindowFact]
    public void AWorldSpaceLabel_NeverDrawsOverTheScreenCanvases()
    {
        Canvas hud = UIObject.Create<Canvas>("hud");
        Image panel = UIObject.Create<Image>("timer", hud.Transform);
        panel.RectTransform.Place(Vector2.Zero, new Vector2(200, 80), new Vector2(220, 140), Vector2.Zero);
        panel.Color = Color.Blue;
        Label(hud.Transform, "0:42", 30, new Vector2(240, 160)).Color = Color.Yellow;
        ImageProbe alone = Shot();

        // Made after the HUD, as a coin's pop-up is, and right in front of the camera, behind the panel.
        Canvas popUp = UIObject.Create<Canvas>("pop-up");
        popUp.RenderMode = RenderMode.WorldSpace;
        popUp.RectTransform.SizeDelta = new Vector2(3, 1);
        popUp.Transform.Position = new Vector3(0, 0, 2);
        Image star = UIObject.Create<Image>("star", popUp.Transform);
        star.RectTransform.AnchorMin = Vector2.Zero;
        star.RectTransform.AnchorMax = Vector2.One;
        star.RectTransform.SizeDelta = Vector2.Zero;
        star.Color = Color.Red;
        ImageProbe behind = Shot();

        Assert.Equal(Color.Red, behind.GetPixel(150, Height / 2));
        for (int y = Height - 220; y < Height - 140; y += 4)
            for (int x = 220; x < 420; x += 4)
                Assert.Equal(alone.GetPixel(x, y), behind.GetPixel(x, y));
    }
}
