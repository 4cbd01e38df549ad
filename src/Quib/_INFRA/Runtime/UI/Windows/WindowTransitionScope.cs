namespace Tarvox.Tarvlib;

/// <summary>A screen transition for the length of a using block.</summary>
public sealed class WindowTransitionScope : IDisposable
{
    public WindowTransitionScope(bool showImmediately = false)
    {
        if (showImmediately) WindowUtils.StartShowTransitionImmediate(".ctor");
        else WindowUtils.StartShowTransition(".ctor", false);
    }

    public void Dispose() => WindowUtils.StartHideTransition();
}
