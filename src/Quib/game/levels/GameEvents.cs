using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>The game-wide signals that join the character to the level flow (main thread).</summary>
public static class GameEvents
{
    /// <summary>Raised each time the character is put back at its respawn point.</summary>
    public static readonly Evt OnPlayerReset = new("OnPlayerReset");

    /// <summary>Raised when the character enters a segment-end trigger.</summary>
    public static readonly Evt OnPlayerCompletedSegment = new("OnPlayerCompletedSegment");
}
