using System.Numerics;

namespace Engine.Gui;

public sealed partial class Gui
{
    private readonly List<LayoutScope> layoutStack = new();

    private struct LayoutScope
    {
        public Rect Area;
        public bool Horizontal;
        public float Cursor;
        public float Spacing;
        public float Extent;
    }

    /// <summary>Starts laying out controls in a row inside <paramref name="area"/> (current coordinates), left to right.</summary>
    public void BeginHorizontal(Rect area, float spacing = 4f) => layoutStack.Add(new LayoutScope { Area = area, Horizontal = true, Spacing = spacing });

    /// <summary>Starts laying out controls in a column inside <paramref name="area"/>, top to bottom.</summary>
    public void BeginVertical(Rect area, float spacing = 4f) => layoutStack.Add(new LayoutScope { Area = area, Horizontal = false, Spacing = spacing });

    /// <summary>A row taking the next <paramref name="size"/> of the enclosing layout (height in a column, width in a row).</summary>
    public void BeginHorizontal(float size, float spacing = 4f) => BeginHorizontal(NextRect(size, size), spacing);

    /// <summary>Closes the row opened last.</summary>
    /// <exception cref="InvalidOperationException">The innermost open layout is not a row, or none is open.</exception>
    public void EndHorizontal() => EndLayout(true);

    /// <summary>Closes the column opened last.</summary>
    /// <exception cref="InvalidOperationException">The innermost open layout is not a column, or none is open.</exception>
    public void EndVertical() => EndLayout(false);

    private void EndLayout(bool horizontal)
    {
        if (layoutStack.Count == 0 || layoutStack[^1].Horizontal != horizontal)
            throw new InvalidOperationException(horizontal ? "EndHorizontal without BeginHorizontal" : "EndVertical without BeginVertical");
        layoutStack.RemoveAt(layoutStack.Count - 1);
    }

    /// <summary>The next rectangle of the current layout: <paramref name="width"/> wide in a row (the rest of the row
    /// when 0 or less), <paramref name="height"/> high in a column (the rest when 0 or less); the other side fills
    /// the row or column.</summary>
    /// <exception cref="InvalidOperationException">No layout is open.</exception>
    public Rect NextRect(float width, float height)
    {
        if (layoutStack.Count == 0) throw new InvalidOperationException("No layout open: call BeginHorizontal or BeginVertical first");
        LayoutScope s = layoutStack[^1];
        Rect r;
        if (s.Horizontal)
        {
            float w = width > 0 ? width : MathF.Max(0, s.Area.Width - s.Cursor);
            r = new Rect(s.Area.X + s.Cursor, s.Area.Y, w, s.Area.Height);
            s.Cursor += w + s.Spacing;
        }
        else
        {
            float h = height > 0 ? height : MathF.Max(0, s.Area.Height - s.Cursor);
            r = new Rect(s.Area.X, s.Area.Y + s.Cursor, s.Area.Width, h);
            s.Cursor += h + s.Spacing;
        }
        s.Extent = s.Cursor - s.Spacing;
        layoutStack[^1] = s;
        return r;
    }
}
