using Engine;
using Engine.UI;

namespace Quib.Tests.Game;

/// <summary>
/// What a player sees of a screen, as boxes: the ink of every shown label (its laid-out lines, not its rectangle) and
/// every shown button. Two labels that cover each other, or a label that runs into a button it is not part of, are
/// layout faults: the player reads neither.
/// </summary>
internal static class ScreenOverlap
{
    public sealed record Piece(string Name, Rect Box, Component Owner);

    /// <summary>Every pair of shown pieces under <paramref name="root"/> that overlap, as "a / b".</summary>
    public static List<string> Clashes(GameObject root)
    {
        List<Piece> texts = Labels(root);
        List<Piece> buttons = root.GetComponentsInChildren<Button>().Where(Shown)
            .Select(b => new Piece(PathOf(b), b.GetComponent<RectTransform>()!.GetScreenRect(), b)).ToList();
        var clashes = new List<string>();
        for (int i = 0; i < texts.Count; i++)
        for (int j = i + 1; j < texts.Count; j++)
            if (texts[i].Box.Overlaps(texts[j].Box)) clashes.Add(texts[i].Name + " / " + texts[j].Name);
        foreach (Piece t in texts)
        foreach (Piece b in buttons)
            if (!t.Owner.Transform.IsChildOf(b.Owner.Transform) && t.Box.Overlaps(b.Box)) clashes.Add(t.Name + " / " + b.Name);
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
            if (buttons[i].Box.Overlaps(buttons[j].Box)) clashes.Add(buttons[i].Name + " / " + buttons[j].Name);
        return clashes;
    }

    /// <summary>The ink of every shown, non-empty label under <paramref name="root"/>.</summary>
    public static List<Piece> Labels(GameObject root)
    {
        Canvas.ForceUpdateCanvases();
        return root.GetComponentsInChildren<Text>().Where(Shown).Select(Ink).Where(p => p.Box.Width > 0).ToList();
    }

    private static bool Shown(Behaviour b) => b.Enabled && b.GameObject.ActiveInHierarchy && (b is not Graphic g || g.Color.A > 0);

    // The label's lines as laid out in its rectangle; screen rectangles grow upward, lines are laid out downward.
    private static Piece Ink(Text t)
    {
        Rect r = t.RectTransform.GetScreenRect();
        TextLayout layout = t.Layout;
        float scale = t.RectTransform.Size.X > 0 ? r.Width / t.RectTransform.Size.X : 1f;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (LaidGlyph g in layout.Glyphs)
        {
            if (char.IsWhiteSpace((char)g.Codepoint)) continue;
            float top = r.YMax - g.Y * scale;
            xMin = MathF.Min(xMin, r.X + g.X * scale);
            xMax = MathF.Max(xMax, r.X + (g.X + g.Advance) * scale);
            yMax = MathF.Max(yMax, top);
            yMin = MathF.Min(yMin, top - layout.LineHeight * scale);
        }
        Rect box = xMin > xMax ? default : Rect.MinMax(xMin, yMin, xMax, yMax);
        return new Piece(PathOf(t) + " \"" + t.Value + "\"", box, t);
    }

    private static string PathOf(Component c)
    {
        Transform? parent = c.Transform.Parent;
        return (parent is null ? "" : parent.GameObject.Name + "/") + c.GameObject.Name;
    }
}
