/*
 * Opens the log viewer over a running scene as a player would, by clicking the panel's "Logs"
 * text, then selects the logged error and judges the result from a saved picture. The click goes
 * through Click, which turns the GUI's top-down y into the input's bottom-up y. Screen rectangles
 * also count y upwards while picture rows run from the top, so Pixel and RedPixels flip y before
 * reading.
 */
using System.Numerics;
using Engine;
using Engine.Gui;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Desktop.Tests;

public sealed class LogViewerWindowTest
{
    [InProcessWindowFact]
    public void TheLogViewer_OpenOverAScene_ShowsTheErrorRowsAndTheSelectedRecord()
    {
        string png = SceneWindow.ScreenshotPath("LogViewer");
        using var window = new SceneWindow("Playground", 1280, 720);
        Host host = window.Host;
        host.StepFrames(5, 0.02f);
        // Both records are logged before the viewer opens, so the row search below also needs the
        // viewer to list earlier records.
        Log.Error("The boss door did not open");
        Log.Warning("Slow frame");
        host.Scenes.FindFirst<AdminService>()!.SetMainPanelActive(true);
        host.StepFrames(3, 0.02f);
        Gui gui = GuiModule.Of(host).Gui;
        GuiText logs = Assert.Single(gui.Texts, t => t.Text == "Logs" && t.Visible);
        Click(window, new Vector2(logs.Rect.Center.X, logs.Rect.Center.Y));
        host.StepFrames(3, 0.02f);
        LogDisplay viewer = TServices.Get<LogInterceptionService>().OpenLogDisplay!;
        var list = viewer.adapter!;
        // Single throws unless exactly one visible row ends with the message. The index is kept so
        // that the row can be looked up again after the selection.
        int row = list.VisibleRows.Single(r => r.Row.GetComponentInChildren<LogRecordView>()!.text!.Value!.EndsWith("The boss door did not open", StringComparison.Ordinal)).Index;
        viewer.Select(row);
        host.StepFrames(2, 0.02f);
        // The next stepped frame writes the picture, so Step has to come before Load.
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        ImageProbe image = ImageProbe.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Canvas.ForceUpdateCanvases();
        // The viewer's dark background fills the window under the panel's top row.
        Rect shown = viewer.Rect().GetScreenRect();
        // In a window 720 high this leaves 20 to 160 pixels above the viewer.
        Assert.InRange(shown.YMax, 560, 700);
        Assert.Equal(0, shown.YMin, 1);
        Color bg = Pixel(image, new Vector2(shown.XMax - 3, shown.YMin + 3));
        Assert.True(bg.R < 0.15f && bg.G < 0.15f && bg.B < 0.15f, $"viewer background {bg}");
        // The selected row is grey behind red text; the record's text shows in red in the detail view.
        RectTransform selected = list.VisibleRows.Single(r => r.Index == row).Row;
        Rect sr = selected.GetScreenRect();
        Assert.True(Near(Pixel(image, new Vector2(sr.XMax - 6, sr.Center.Y)), list.Params.SelectedItemColor), "selected row background");
        Assert.True(RedPixels(image, sr) > 20, "no red text in the selected row");
        Rect detail = viewer.logRecordScrollRect!.Rect().GetScreenRect();
        Assert.True(RedPixels(image, detail) > 50, "no red text in the detail view");
    }

    private static void Click(SceneWindow window, Vector2 windowPoint)
    {
        var p = new Vector2(windowPoint.X, window.Input.State.ScreenHeight - windowPoint.Y);
        // Press and release each get their own frame, since both read in one frame make no click.
        window.Input.SetMouse(p, true);
        window.Host.Step(0.02f);
        window.Input.SetMouse(p, false);
        window.Host.Step(0.02f);
    }

    private static Color Pixel(ImageProbe image, Vector2 screen) => image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.15f;

    private static int RedPixels(ImageProbe image, Rect screen)
    {
        // Only every second column is read, so the callers' limits of 20 and 50 count sampled
        // pixels.
        int n = 0;
        for (int y = (int)screen.YMin + 1; y < (int)screen.YMax - 1; y++)
        for (int x = (int)screen.XMin + 1; x < (int)screen.XMax - 1; x += 2)
        {
            Color c = image.GetPixel(x, image.Height - 1 - y);
            if (c.R > 0.6f && c.G < 0.3f && c.B < 0.3f) n++;
        }
        return n;
    }
}
