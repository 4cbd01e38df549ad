using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>World bounds, centre points and inset setters of UI rectangles. Setters return the rectangle. Main thread.</summary>
public static class RectLayoutExtensions
{
    /// <summary>The axis-aligned box around the four world corners.</summary>
    public static Bounds GetBounds(this RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        Vector3 min = c[0], max = c[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector3.Min(min, c[i]);
            max = Vector3.Max(max, c[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The mean of the four world corners.</summary>
    public static Vector3 GetWorldCenterPosition(this RectTransform rect)
    {
        Vector3[] c = rect.GetWorldCorners();
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }

    /// <summary>(mean x of the corners, y and z of the lower-left corner).</summary>
    public static Vector3 GetWorldCenterBottomPosition(this RectTransform rect)
    {
        Vector3[] c = rect.GetWorldCorners();
        return new Vector3((c[0].X + c[1].X + c[2].X + c[3].X) / 4f, c[0].Y, c[0].Z);
    }

    /// <summary>(mean x of the corners, y of the upper-left corner, z of the lower-left corner).</summary>
    public static Vector3 GetWorldCenterTopPosition(this RectTransform rect)
    {
        Vector3[] c = rect.GetWorldCorners();
        return new Vector3((c[0].X + c[1].X + c[2].X + c[3].X) / 4f, c[1].Y, c[0].Z);
    }

    /// <summary>Left inset: the lower-corner offset's x; a positive value moves the edge inwards.</summary>
    public static RectTransform SetLeft(this RectTransform rect, float x)
    {
        rect.OffsetMin = rect.OffsetMin with { X = x };
        return rect;
    }

    /// <summary>Right inset: the upper-corner offset's x becomes −<paramref name="x"/>.</summary>
    public static RectTransform SetRight(this RectTransform rect, float x)
    {
        rect.OffsetMax = rect.OffsetMax with { X = -x };
        return rect;
    }

    public static RectTransform SetBottom(this RectTransform rect, float y)
    {
        rect.OffsetMin = rect.OffsetMin with { Y = y };
        return rect;
    }

    /// <summary>Top inset: the upper-corner offset's y becomes −<paramref name="y"/>.</summary>
    public static RectTransform SetTop(this RectTransform rect, float y)
    {
        rect.OffsetMax = rect.OffsetMax with { Y = -y };
        return rect;
    }

    public static RectTransform SetWidth(this RectTransform rect, float w)
    {
        rect.SizeDelta = rect.SizeDelta with { X = w };
        return rect;
    }

    public static RectTransform SetHeight(this RectTransform rect, float h)
    {
        rect.SizeDelta = rect.SizeDelta with { Y = h };
        return rect;
    }

    /// <summary>The size delta becomes the window service's canvas size.</summary>
    /// <exception cref="Exception">The window service is not ready.</exception>
    public static void AdjustToCanvasSize(this RectTransform rect) => rect.SizeDelta = TCoreServices.Window.CanvasSize;
}
