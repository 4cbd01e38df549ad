namespace Tarvox.Tarvlib;

/// <summary>
/// A counted disposable scope: every scope type <c>X : ScopeCounter&lt;X&gt;</c> has its own process-wide count of
/// open enabled scopes, changed atomically so that a scope opened on any thread counts everywhere.
/// </summary>
public abstract class ScopeCounter<T> : IDisposable where T : ScopeCounter<T>
{
    private static int count;
    private readonly bool enabled;
    private int disposed;

    protected ScopeCounter(bool enabled = true)
    {
        this.enabled = enabled;
        if (enabled && Interlocked.Increment(ref count) == 1) FirstCreated();
    }

    /// <summary>Open enabled scopes of this type.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>Any scope of this type is open.</summary>
    public static bool Active => Count > 0;

    /// <summary>Closes the scope. A second call does nothing, so that it cannot close another owner's scope.</summary>
    public virtual void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        if (enabled && Interlocked.Decrement(ref count) == 0) LastDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called when the count turns 1.</summary>
    protected virtual void FirstCreated() { }

    /// <summary>Called when the count turns 0.</summary>
    protected virtual void LastDisposed() { }
}
