namespace Engine.UI;

/// <summary>The state a graphic paints in: the screen height (to turn y up into y down), the canvas scale, and the
/// alpha inherited from canvas groups. Made by the UI module for each canvas as it paints.</summary>
public readonly struct UIPaintContext
{
    /// <summary>A context for a screen <paramref name="screenHeight"/> pixels high, <paramref name="scale"/> screen
    /// pixels per canvas unit, the inherited <paramref name="alpha"/> (0 to 1) and, for a world-space canvas, the
    /// camera that projects it.</summary>
    public UIPaintContext(int screenHeight, float scale, float alpha, Rendering.Camera? worldCamera = null)
    {
        ScreenHeight = screenHeight;
        Scale = scale;
        Alpha = alpha;
        WorldCamera = worldCamera;
    }

    /// <summary>Height of the screen in pixels.</summary>
    public int ScreenHeight { get; }

    /// <summary>Screen pixels per canvas unit (for world-space canvases see <see cref="ScaleFor"/>).</summary>
    public float Scale { get; }

    /// <summary>Opacity inherited from the canvas groups above, 0 to 1.</summary>
    public float Alpha { get; }

    /// <summary>The camera that projects a world-space canvas, else null.</summary>
    public Rendering.Camera? WorldCamera { get; }

    /// <summary>The rectangle's screen box with the origin top-left, y down (empty when a world-space rectangle is
    /// behind the camera).</summary>
    public Rect ScreenRect(RectTransform rt)
    {
        Rect r = WorldCamera is { } cam ? Project(rt, cam) : rt.GetScreenRect();
        return new Rect(r.X, ScreenHeight - r.YMax, r.Width, r.Height);
    }

    /// <summary>Screen pixels per unit of this rectangle, given its screen box: the canvas scale, times the scale of
    /// the objects between the canvas and the rectangle.</summary>
    public float ScaleFor(RectTransform rt, Rect screen)
    {
        float h = rt.Rect.Height;
        if (WorldCamera is not null) return h <= 0 ? 0f : screen.Height / h;
        if (h <= 0) return Scale;
        // Unscaled in between (the common case): the canvas scale itself, not a value a rounding away from it.
        float s = screen.Height / h;
        return MathF.Abs(s - Scale) <= Scale * 1e-3f ? Scale : s;
    }

    private static Rect Project(RectTransform rt, Rendering.Camera cam)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            System.Numerics.Vector3 p = cam.WorldToScreenPoint(c[i]);
            if (p.Z <= 0) return default;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Colour times the graphic's state tint and the inherited alpha.</summary>
    public Color Tint(Color c, Graphic g)
    {
        Color t = c * g.StateTint;
        return t with { A = t.A * Alpha };
    }

    /// <summary>The same context with the inherited alpha <paramref name="alpha"/>.</summary>
    public UIPaintContext WithAlpha(float alpha) => new(ScreenHeight, Scale, alpha, WorldCamera);
}
