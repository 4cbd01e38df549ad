using Engine;

namespace _Quib.Scripts;

/// <summary>The level's end screen. It records how the level ended; the level ends once.</summary>
public sealed class SummaryScreen : Behaviour
{
    public bool isVictory;

    /// <summary>Whole seconds of the win (0 for a loss).</summary>
    public int time;

    /// <summary>The level ended: later completions are ignored.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Ends the level as won (with the whole seconds since the level scene loaded) or lost (with 0).</summary>
    public void CompleteLevel(bool isVictory, int time)
    {
        if (IsCompleted) return;
        IsCompleted = true;
        this.isVictory = isVictory;
        this.time = time;
    }
}
