namespace Tarvox.Tarvlib;

/// <summary>A window shown with input data; completes when it resolves.</summary>
public abstract class Window<TInputData> : BaseWindow
{
    private TaskCompletionSource? tcs;

    /// <summary>Takes the input (a failure of it, the activity or the refresh start is reported and the show goes on),
    /// then waits for the window to resolve.</summary>
    public async Task Show(TInputData data)
    {
        TaskCompletionSource pending = tcs is { Task.IsCompleted: false } open ? open : tcs = new TaskCompletionSource();
        try
        {
            SetData(data);
            TryReportEnterActivity();
            Async.Wrap(ExecuteRefreshData(), nameof(Window), nameof(Show));
        }
        catch (Exception e)
        {
            TA.Exception(string.Format("{0}.{1}", GetType().FullName, nameof(SetData)), e);
        }
        await pending.Task;
    }

    public abstract void SetData(TInputData data);

    /// <summary>Completes the show; later calls change nothing.</summary>
    public virtual void Resolve()
    {
        ResolveInternal();
        tcs?.TrySetResult();
    }

    protected override void OnCloseWindowRequested()
    {
        base.OnCloseWindowRequested();
        Resolve();
    }

    public override Task AwaitResolve() => tcs?.Task ?? Task.CompletedTask;

    private protected override void ResolveAfterBusy() => Resolve();
}
