namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>The running experiments as configuration hands them to analytics: each one's value and kind of test, and
/// the meta of the last applied remote answer.</summary>
public sealed class ExperimentsDescriptor
{
    public Dictionary<string, object?> ExperimentValues { get; init; } = new();
    public Dictionary<string, string> ExperimentTypes { get; init; } = new();
    public object? Meta { get; init; }
}
