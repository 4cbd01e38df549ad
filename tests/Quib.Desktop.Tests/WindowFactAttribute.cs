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

/// <summary>A table of window tests that send <paramref name="signals"/> (their Linux numbers) to a child program;
/// skipped where this process has one of them ignored, since the child inherits that: Ctrl+C and Ctrl+\ (2, 3) under
/// a shell without job control that started it in the background, a closed terminal (1) under nohup.</summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute(params int[] signals)
    {
        if (DesktopProcess.Display is DisplayKind.None)
            Skip = "No X display ($DISPLAY unset) and no xvfb-run on PATH: the window smoke test cannot run here";
        else if (signals.Where(DesktopProcess.IgnoresSignal).ToArray() is [_, ..] ignored)
            Skip = $"This process ignores signal {string.Join(" and ", ignored)}: a child inherits that";
    }
}
