namespace Quib.Desktop.Tests;

/// <summary>A table of cases that each need a display of their own (e.g. under xvfb-run): the window opens in this
/// process.</summary>
public sealed class InProcessWindowTheoryAttribute : TheoryAttribute
{
    public InProcessWindowTheoryAttribute()
    {
        if (DesktopProcess.Display is not DisplayKind.Existing)
            Skip = "No X display ($DISPLAY unset): the in-process window test runs only under xvfb-run or a desktop session";
    }
}
