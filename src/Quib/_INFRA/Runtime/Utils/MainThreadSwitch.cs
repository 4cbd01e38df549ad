using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The awaitable of <see cref="ThreadUtils.SwitchToMainThread"/>: resumes the caller itself on the main thread (a
/// task completed there would let its awaiter continue on the pool). Its result tells whether the caller already was
/// on the main thread.
/// </summary>
public readonly struct MainThreadSwitch : ICriticalNotifyCompletion
{
    private readonly Host? host;
    private readonly bool wasMain;

    internal MainThreadSwitch(Host? host, bool wasMain)
    {
        this.host = host;
        this.wasMain = wasMain;
    }

    public MainThreadSwitch GetAwaiter() => this;

    public bool IsCompleted => wasMain;

    public bool GetResult() => wasMain;

    public void OnCompleted(Action continuation)
    {
        if (host is null) throw new InvalidOperationException("No running host to switch to");
        host.MainContext.Post(static c => ((Action)c!)(), continuation);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    /// <summary>The switch as a task (for callers that combine it with other tasks).</summary>
    public async Task<bool> AsTask() => await this;
}
