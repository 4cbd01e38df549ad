namespace Tarvox.Tarvlib;

/// <summary>What the retrying wrapper does after a failed try.</summary>
public enum HttpReqErrorHandlingOp
{
    DoNotRetry = 0,
    Retry = 1,
    Reauthenticate = 2,
}
