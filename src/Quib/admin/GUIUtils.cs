using Engine;
using Engine.Gui;

namespace Tarvox.Tarvlib;

/// <summary>Drawing helpers of the admin panel over the GUI pass that is running (<see cref="Current"/>).</summary>
public static class GUIUtils
{
    /// <summary>The GUI of the pass in progress; set by the admin canvas around its drawing.</summary>
    public static Gui? Current { get; set; }

    /// <summary>Screen height that height fractions of segments refer to (GUI pixels).</summary>
    public static float ScreenHeight { get; set; } = 1920;

    /// <summary>A button; true only when it reports a click and the host is not scrolling.</summary>
    public static bool Button(UISegmentHost host, Rect rect, string? text, GuiStyle style)
    {
        bool clicked = Gui.Button(rect, text, style);
        return clicked && !host.IsScrollOngoing;
    }

    /// <summary>A filled background (when given), then a frame of thickness <paramref name="borderThikness"/>.</summary>
    public static void DrawBox(Rect rect, int borderThikness, Color? borderColor = null, Color? bgColor = null)
    {
        Gui gui = Gui;
        if (bgColor is { } bg) gui.Fill(rect, bg);
        if (borderThikness <= 0 || borderColor is not { } c) return;
        float t = borderThikness;
        gui.Fill(new Rect(rect.X, rect.Y, rect.Width, t), c);
        gui.Fill(new Rect(rect.X, rect.Y + rect.Height - t, rect.Width, t), c);
        gui.Fill(new Rect(rect.X, rect.Y, t, rect.Height - t), c);
        gui.Fill(new Rect(rect.X + rect.Width - t, rect.Y, t, rect.Height), c);
    }

    /// <summary>A single-line text field whose focus follows <paramref name="focusKey"/>.</summary>
    public static string TextField(Rect rect, string text, GuiStyle style, object focusKey) => Gui.TextField(rect, text, style, focusKey);

    /// <summary>A label over <paramref name="rect"/>.</summary>
    public static void Label(Rect rect, string? text, GuiStyle style) => Gui.Label(rect, text, style);

    private static Gui Gui => Current ?? throw new InvalidOperationException("Admin UI drawn outside a GUI pass");
}
