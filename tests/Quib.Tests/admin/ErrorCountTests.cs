/*
 * Checks that the admin panel's error and warning counters lose and double nothing, whether
 * reports arrive through the engine log or directly from several threads. Reports wait in the
 * canvas's queue until a frame is stepped, which merges equal texts into one counted line.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

public sealed class ErrorCountTests : IDisposable
{
    private readonly AdminDriver ui = new(services: typeof(LogInterceptionService));

    public void Dispose() => ui.Dispose();

    [Fact]
    public void EngineErrors_CountOnceEach_ThroughTheirRecords()
    {
        for (int i = 0; i < 12; i++) Log.Error("engine trouble");
        Log.Warning("engine doubt");
        ui.Step(3);
        Assert.Equal(12, ui.Admin.ErrorCount);
        Assert.Equal(1, ui.Admin.WarnCount);
    }

    [Fact]
    public void ReportsFromManyThreads_AreCountedExactly()
    {
        // Four even and four odd values of t with 500 reports each give 2000 errors and 2000
        // warnings. The totals are checked before any frame runs, so they must be counted on the
        // reporting threads.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) ui.Canvas.HandleError("x", error: t % 2 == 0);
        });
        Assert.Equal((2000, 2000), (ui.Admin.ErrorCount, ui.Admin.WarnCount));
        ui.Step();
        Assert.Empty(ui.Canvas.errorsQueue);
        AdminErrorLine[] lines = ui.Canvas.ErrorLinesHolder!.GetComponentsInChildren<AdminErrorLine>(true);
        // Equal texts share a line only within their severity, so "x" gives two lines of 2000 and
        // not one of 4000.
        Assert.Equal([(2000, "[2000] x"), (2000, "[2000] x")], lines.Select(l => (l.Count, l.Text!.Value)));
    }
}
