using Engine;

namespace Tarvox.Tarvlib;

/// <summary>A titled, bordered vertical segment.</summary>
public class GroupSegment : UISegment
{
    public GroupSegment(string title, string? id = null, float horUnits = 1, Func<bool>? activePredicate = null,
        Action<UISegment, bool, Rect>? construct = null, UISegment[]? children = null)
        : base(id, horUnits, Axis.Vertical, activePredicate: activePredicate, construct: construct, children: children)
    {
        Title = title;
    }

    public string Title { get; }
}
