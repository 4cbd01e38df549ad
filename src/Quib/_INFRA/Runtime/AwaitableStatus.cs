namespace Tarvox.Tarvlib;

/// <summary>The state of a one-shot completion.</summary>
public enum AwaitableStatus
{
    Pending = 0,
    Succeeded = 1,
    Faulted = 2,
    Canceled = 3,
}
