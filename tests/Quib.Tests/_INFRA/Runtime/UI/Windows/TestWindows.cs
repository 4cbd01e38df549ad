using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>A plain window whose refreshes and removals are counted.</summary>
public class PlainWindow : Window
{
    public int Refreshes;
    public int Removals;
    public Exception? FailOnRemove;

    protected override Task OnRefreshData(Ctx ctx, CancellationToken cancellationToken)
    {
        Refreshes++;
        return base.OnRefreshData(ctx, cancellationToken);
    }

    protected override void OnBeforeRemove()
    {
        Removals++;
        if (FailOnRemove is not null) throw FailOnRemove;
    }

    /// <summary>Lets a test set what the template would.</summary>
    public void SetReportPreviousOnClose(bool value) => ReportPreviousOnClose = value;
}

public sealed class PopupWindow : PlainWindow { }

public sealed class PinnedWindow : PlainWindow { }

public sealed class LobbyScreen : PlainWindow { }

public sealed class ScreenWindow : PlainWindow { }

public sealed class WindowScreen : PlainWindow { }

/// <summary>Shown with a text; a failing input is the text "fail".</summary>
public sealed class TextWindow : Window<string>
{
    public string? Shown;

    public override void SetData(string data)
    {
        if (data == "fail") throw new InvalidOperationException("bad input");
        Shown = data;
    }

    public void RunBusy(Func<Task> action, bool resolve) => SpawnBusy(action, "flow", resolve);

    public IDisposable OpenBusy(string? op) => Busy(op);
}

/// <summary>Replaces the refresh hook without running the base body.</summary>
public sealed class OwnRefreshWindow : Window
{
    protected override Task OnRefreshData(Ctx ctx, CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>Completes with a number; a close request does nothing.</summary>
public sealed class NumberWindow : Window<int, int>
{
    public override void SetData(int data) { }

    public void RunBusy(Func<Task> action) => SpawnBusy(action, "flow", true);
}
