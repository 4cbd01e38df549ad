namespace Tarvox.Tarvlib;

/// <summary>The game's tutorials as beacon preparation asks about them: the game's tutorials service registers under
/// this interface, so that every beacon's meta can name the tutorials in progress. Read from any thread.</summary>
public interface ITutorialsService
{
    /// <summary>The tutorial in progress, or null.</summary>
    string? GetOngoingFtue();

    /// <summary>Every tutorial in progress; null before the service knows which were started.</summary>
    IEnumerable<string>? GetAllOngoingFtues();
}
