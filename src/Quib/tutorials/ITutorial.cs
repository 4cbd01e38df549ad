namespace Morlix.Tutorials;

/// <summary>A first-time-user tutorial flow tracked by <see cref="TutorialsService"/>, which disposes it when it
/// refuses the registration and when the tutorial completes.</summary>
public interface ITutorial : IDisposable
{
    bool InProgress { get; }
    string Id { get; }
    void StartFlow();
}
