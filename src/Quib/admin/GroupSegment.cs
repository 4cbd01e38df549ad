/*
 * Reserves room for a title bar through FramePadding, and draws the bar, frame and toggle button
 * in DrawElem. The button flips DontRenderChildren, which picks the button's caption, decides
 * whether the frame is drawn and makes GetHeight return the bar's height. Drawing reads the public
 * size fields live, but the constructor reads them once for the padding.
 */
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>A titled, framed vertical group whose children start below the title bar; the title bar's button
/// collapses it to the bar alone.</summary>
public class GroupSegment : UISegment
{
    public int TitleHeight = 120;
    public int BorderThinkness = AdminUIStyle.DefaultFramePadding;
    public int InnerPadding = AdminUIStyle.DefaultFramePadding;
    public Color BorderColor = new(0, 0.35f, 0.8f, 1);
    public float ButtonOuterPadding = AdminUIStyle.DefaultFramePadding;

    public GroupSegment(string title, string? id = null, float horUnits = 1, Func<bool>? activePredicate = null,
        Action<UISegment, bool, Rect>? construct = null, UISegment?[]? children = null)
        : this(() => title, id, horUnits, activePredicate, construct, children)
    {
    }

    public GroupSegment(Func<string> titleGetter, string? id = null, float horUnits = 1, Func<bool>? activePredicate = null,
        Action<UISegment, bool, Rect>? construct = null, UISegment?[]? children = null)
        : base(id, horUnits, Axis.Vertical, activePredicate: activePredicate, construct: construct, children: children)
    {
        int side = BorderThinkness + InnerPadding;
        // With border and inner padding at 10, the sides are 20 and the top is 130. Changing those
        // fields later leaves this padding as it is.
        FramePadding = new Engine.UI.RectOffset(side, side, TitleHeight + InnerPadding, side);
        DrawElem = g =>
        {
            if (!DontRenderChildren) GUIUtils.DrawBox(g, BorderThinkness, borderColor: BorderColor);
            GUIUtils.DrawBox(new Rect(g.X, g.Y, g.Width, TitleHeight), 0, bgColor: BorderColor);
            GUIUtils.Label(new Rect(g.X, g.Y, g.Width, TitleHeight), titleGetter(), AdminUIStyle.HeaderStyle);
            float size = TitleHeight - 2 * ButtonOuterPadding;
            // With an outer padding of 10 in a 120 bar, the button is 100 square and ends 10 short
            // of the right edge.
            var button = new Rect(g.X + g.Width - TitleHeight + ButtonOuterPadding, g.Y + ButtonOuterPadding, size, size);
            if (GUIUtils.Button(Host, button, DontRenderChildren ? "+" : "-", AdminUIStyle.ButtonStyle)) DontRenderChildren = !DontRenderChildren;
        };
    }

    public override float GetHeight() => DontRenderChildren ? TitleHeight : base.GetHeight();
}
