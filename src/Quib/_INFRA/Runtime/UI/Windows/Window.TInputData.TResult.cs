namespace Tarvox.Tarvlib;

/// <summary>A window shown with input data that completes with a result. A close request does nothing unless the
/// subclass handles it.</summary>
public abstract class Window<TInputData, TResult> : BaseWindow
{
    private TaskCompletionSource<TResult>? tcs;

    /// <summary>Takes the input (a failure ends the show with it), then waits for the result.</summary>
    public async Task<TResult> Show(TInputData data)
    {
        TaskCompletionSource<TResult> pending = tcs is { Task.IsCompleted: false } open ? open : tcs = new TaskCompletionSource<TResult>();
        SetData(data);
        TryReportEnterActivity();
        Async.Wrap(ExecuteRefreshData(), nameof(Window), nameof(Show));
        return await pending.Task;
    }

    public abstract void SetData(TInputData data);

    /// <summary>Completes the show with <paramref name="result"/>; only the first result counts.</summary>
    public virtual void Resolve(TResult result)
    {
        ResolveInternal();
        tcs?.TrySetResult(result);
    }

    public override async Task AwaitResolve() => await AwaitResolveWithResult();

    public Task<TResult> AwaitResolveWithResult() => tcs?.Task ?? Task.FromResult<TResult>(default!);

    private protected override void ResolveAfterBusy() => Resolve(default!);
}
