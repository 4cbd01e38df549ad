/*
 * Draws a small panel whose sizes all derive from one scaled font size, and sets the host's time
 * scale from its toggle.
 */
using Engine;
using Engine.Gui;
using Engine.UI;

namespace Quib.Desktop;

/// <summary>An immediate-mode panel in the demo's top-right corner: frame count, a toggle and a button.</summary>
public sealed class DemoGui : GuiBehaviour
{
    /// <summary>
    /// Shared by all instances, with its font size rewritten on each OnGui call.
    /// </summary>
    private static readonly GuiStyle Title = new(GuiSkin.Label) { FontStyle = FontStyles.Bold, Normal = { TextColor = new Color(1f, 0.82f, 0.25f) } };
    private bool slowMotion;
    private int presses;

    protected override void OnGui(Gui gui)
    {
        int size = GuiSkin.ScaledFontSize(28, gui.ScreenHeight, 1080);
        Title.FontSize = size;
        // At size 28 the panel is 252 wide and starts 260 from the right edge, leaving a margin of
        // 8.
        float left = gui.ScreenWidth - 8 - size * 9;
        gui.Box(new Rect(left, 8, size * 9, size * 5.2f), null);
        gui.BeginVertical(new Rect(left + 6, 12, size * 9 - 12, size * 5), spacing: 2);
        gui.Label(gui.NextRect(0, size * 1.4f), "IMGUI", Title);
        slowMotion = gui.Toggle(gui.NextRect(0, size * 1.4f), slowMotion, "slow motion");
        // Written on every call, so a time scale set elsewhere lasts only until the next one.
        Host.Time.TimeScale = slowMotion ? 0.25f : 1f;
        if (gui.Button(gui.NextRect(0, size * 1.6f), presses == 0 ? "press me" : "pressed")) presses++;
        gui.EndVertical();
    }
}
