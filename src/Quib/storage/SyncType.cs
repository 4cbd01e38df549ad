namespace Tarvox.Tarvlib;

/// <summary>Whether changes of a state property mark it dirty for a server sync.</summary>
public enum SyncType
{
    None = 0,
    OptimisticConcurrency = 1,
}
