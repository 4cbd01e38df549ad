namespace Tarvox.Tarvlib;

/// <summary>Something whose first completion can be awaited.</summary>
public interface IAwaitable
{
    /// <summary>Null on success, else a wrapping failure (thrown instead when <paramref name="throwOnFail"/> is set).</summary>
    Task<Exception?> WaitForFirstCompletion(Ctx? ctx, bool throwOnFail = true);

    AwaitableStatus FirstCompletionStatus { get; }
}
