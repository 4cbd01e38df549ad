namespace Tarvox.Tarvlib;

/// <summary>A window shown without input data; completes when it resolves.</summary>
public abstract class Window : BaseWindow
{
    private TaskCompletionSource? tcs;

    /// <summary>Refreshes the data (a failure is reported and the show goes on), then waits for the window to resolve.</summary>
    public async Task Show()
    {
        TaskCompletionSource pending = tcs is { Task.IsCompleted: false } open ? open : tcs = new TaskCompletionSource();
        try
        {
            await ExecuteRefreshData();
        }
        catch (Exception e)
        {
            TA.Exception(string.Format("{0}.{1}", GetType().FullName, nameof(ExecuteRefreshData)), e);
        }
        await pending.Task;
    }

    /// <summary>Completes the show; later calls change nothing.</summary>
    public virtual void Resolve()
    {
        ResolveInternal();
        tcs?.TrySetResult();
    }

    protected override void OnCloseWindowRequested() => Resolve();

    public override Task AwaitResolve() => tcs?.Task ?? Task.CompletedTask;

    private protected override void ResolveAfterBusy() => Resolve();
}
