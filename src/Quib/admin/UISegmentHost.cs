namespace Tarvox.Tarvlib;

/// <summary>What hosts a segment tree: tells the buttons when a finger is scrolling the content rather than tapping.</summary>
public interface UISegmentHost
{
    /// <summary>True while the host moves its content under a dragging finger; buttons ignore clicks then.</summary>
    bool IsScrollOngoing { get; }
}
