namespace Quib.Desktop.Tests;

/// <summary>Needs a display of its own (e.g. under xvfb-run): the window opens in this process.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (DesktopProcess.Display is not DisplayKind.Existing)
            Skip = "No X display ($DISPLAY unset): the in-process window test runs only under xvfb-run or a desktop session";
    }
}
