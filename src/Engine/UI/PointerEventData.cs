using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One pointer (a touch, or the mouse as touch 0) as the event system tracks it from press to release. Positions are
/// screen pixels with the origin bottom-left. Handed to every pointer handler; valid during the call. Main thread.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The touch's finger id (the mouse is 0); -1 for the hover and scroll-wheel pointer.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>True once the pointer moved beyond the drag threshold onto a drag handler.</summary>
    public bool Dragging { get; set; }

    /// <summary>A release here still counts as a click (cleared when a drag took the pointer elsewhere).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Presses in quick succession (under 0.3 s apart) on the same object: 1 for a single click, 2 for a
    /// double.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; internal set; }

    // The press target of the previous press; kept after the release so that the next press can count on from it.
    internal GameObject? LastPress;

    /// <summary>The object that took the press (its press handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving the drag, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>Scroll-wheel movement of this event (lines; positive up).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <inheritdoc/>
    public override string ToString() => $"pointer {PointerId} at {Position} (press {PressPosition}, dragging {Dragging})";
}
