using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>The layout's refusals of what it cannot honour, each naming the object's path from its root, the axis and
/// the values involved.</summary>
internal static class LayoutErrors
{
    /// <summary>"Canvas/Panel/Row": the object's name and those of its parents, from the root down.</summary>
    public static string PathOf(Component c)
    {
        var sb = new StringBuilder();
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            if (sb.Length > 0) sb.Insert(0, '/');
            sb.Insert(0, t.GameObject.Name);
        }
        return sb.ToString();
    }

    /// <summary>Returns <paramref name="value"/> when it is a number: an infinite or NaN size or spacing would place
    /// every following sibling nowhere.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is NaN or infinite.</exception>
    public static float Finite(Component owner, string what, Axis axis, float value)
    {
        if (float.IsFinite(value)) return value;
        throw new ArgumentOutOfRangeException(nameof(value), value,
            $"{owner.GetType().Name} on {Quote.Value(PathOf(owner))}: the {axis.Name()} {what} must be a finite number, not {value.ToString(CultureInfo.InvariantCulture)}");
    }
}
