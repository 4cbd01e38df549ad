namespace Quib.Desktop.Tests;

/// <summary>A test that needs an X display: runs with $DISPLAY, or under xvfb-run when that is installed; skipped
/// (with the reason) otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.Display is DisplayKind.None)
            Skip = "No X display ($DISPLAY unset) and no xvfb-run on PATH: the window smoke test cannot run here";
    }
}

/// <summary>A table of tests that need an X display, run and skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.Display is DisplayKind.None)
            Skip = "No X display ($DISPLAY unset) and no xvfb-run on PATH: the window smoke test cannot run here";
    }
}

/// <summary>A table of window tests that send Ctrl+C and Ctrl+\ (signals 2 and 3) to a child program; skipped where
/// this process has them ignored, since the child inherits that.</summary>
public sealed class KeyboardSignalTheoryAttribute : TheoryAttribute
{
    public KeyboardSignalTheoryAttribute()
    {
        if (DesktopProcess.Display is DisplayKind.None)
            Skip = "No X display ($DISPLAY unset) and no xvfb-run on PATH: the window smoke test cannot run here";
        else if (DesktopProcess.IgnoresSignal(2) || DesktopProcess.IgnoresSignal(3))
            Skip = "This process ignores SIGINT or SIGQUIT (started in the background without job control): a child inherits that";
    }
}
