namespace Tarvox.Tarvlib;

public abstract partial class BaseWindow
{
    /// <summary>Opens a shown busy scope named after the window and the operation; the caller disposes it.</summary>
    protected IDisposable Busy(string? opName = null) => TCoreServices.Window.Busy(WindowName + "." + opName, true)!;

    /// <summary>Starts <paramref name="asyncAction"/> under a busy scope without awaiting; a failure is reported under
    /// <paramref name="flowName"/>. With <paramref name="resolveAfterCompletion"/> a success resolves the window.</summary>
    protected void SpawnBusy(Func<Task> asyncAction, string? flowName = null, bool resolveAfterCompletion = false)
    {
        async Task Run()
        {
            try
            {
                using (Busy(flowName)) await asyncAction();
                if (resolveAfterCompletion) ResolveAfterBusy();
            }
            catch (Exception e)
            {
                TA.Exception(flowName ?? string.Empty, e);
            }
        }
        _ = Run();
    }

    /// <summary>How a busy flow resolves the window: as its own resolve does, with a default result.</summary>
    private protected abstract void ResolveAfterBusy();

    /// <summary>Shows the window's own class through the window service (a development aid).</summary>
    protected void ShowFromEditor() => Async.Wrap(TCoreServices.Window.Show(GetType()), nameof(BaseWindow), nameof(ShowFromEditor));
}
