namespace Engine.UI;

/// <summary>The state a graphic paints in: the screen height (to turn y up into y down), the canvas scale, and the
/// alpha inherited from canvas groups.</summary>
public readonly struct UIPaintContext
{
    public UIPaintContext(int screenHeight, float scale, float alpha)
    {
        ScreenHeight = screenHeight;
        Scale = scale;
        Alpha = alpha;
    }

    public int ScreenHeight { get; }
    public float Scale { get; }
    public float Alpha { get; }

    /// <summary>The rectangle's screen box with the origin top-left, y down.</summary>
    public Rect ScreenRect(RectTransform rt)
    {
        Rect r = rt.GetScreenRect();
        return new Rect(r.X, ScreenHeight - r.YMax, r.Width, r.Height);
    }

    /// <summary>Colour times the graphic's state tint and the inherited alpha.</summary>
    public Color Tint(Color c, Graphic g)
    {
        Color t = c * g.StateTint;
        return t with { A = t.A * Alpha };
    }

    public UIPaintContext WithAlpha(float alpha) => new(ScreenHeight, Scale, alpha);
}
