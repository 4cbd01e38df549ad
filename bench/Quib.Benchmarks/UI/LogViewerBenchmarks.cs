using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Gui;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.UI;

/// <summary>
/// The admin log viewer over a full cache (1,000 records): refilling the list with a search term (the copy of the
/// cache, the filters, the search over first lines, the rebinding of the rows on screen) against a plain filter of
/// the same copy into a list; and a scrolled frame of the list (the rows' placement and rebinding, then the layout)
/// against the engine's bare recycling list doing the same over the same count. Goals: the refill under 1 ms, no
/// new row objects while scrolling, 0 B per scrolled frame once every row text was built.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LogViewerBenchmarks
{
    private const string Term = "door";

    private Host host = null!;
    private IDisposable main = null!;
    private LogInterceptionService logs = null!;
    private LogDisplay viewer = null!;
    private RecyclingListView bare = null!;
    private UIModule ui = null!;
    private readonly List<LogRecord> plainList = new();
    private int rowsBefore;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        TimeUtils.Init();
        AppInfo.beacon_env = "ns-dev";
        var input = new ScriptedInput();
        input.State.ScreenWidth = 1280;
        input.State.ScreenHeight = 1440;
        host = new Host(new HostOptions { Input = input });
        main = host.EnterMain();
        ServicesScene.Create(null, typeof(AdminService), typeof(LogInterceptionService));
        host.StepFrames(2);
        logs = TServices.Get<LogInterceptionService>();
        for (int i = 0; i < LogInterceptionService.MaxRecords; i++)
            Log.Error(i % 3 == 0 ? "The door " + i + " did not open\n  at Level.Open()" : "Coin " + i + " collected twice");
        TServices.Get<AdminService>().SetMainPanelActive(true);
        host.StepFrames(2);
        Gui gui = GuiModule.Of(host).Gui;
        Rect button = gui.Texts.Single(t => t.Visible && t.Text == "Logs").Rect;
        var at = new System.Numerics.Vector2(button.Center.X, input.State.ScreenHeight - button.Center.Y);
        input.SetMouse(at, true);
        host.Step(0.02f);
        input.SetMouse(at, false);
        host.StepFrames(3);
        viewer = logs.OpenLogDisplay ?? throw new InvalidOperationException("the log viewer did not open");
        viewer.searchListInputField!.Text = Term;
        if (viewer.Records.Count < 300) throw new InvalidOperationException("the search listed " + viewer.Records.Count);

        // The bare list: the engine's recycling list with the same rows on a copy of the viewer's scroll view.
        ScrollRect listScroll = viewer.adapter!.GetComponent<ScrollRect>()!;
        GameObject copy = GameObject.Instantiate(listScroll.GameObject, listScroll.Transform.Parent);
        EngineObject.DestroyImmediate(copy.GetComponent<LogDisplayScrollAdapter>()!);
        bare = copy.AddComponent<RecyclingListView>();
        bare.ItemTemplate = viewer.adapter.ItemTemplate;
        bare.ItemHeight = viewer.adapter.ItemHeight;
        bare.Spacing = viewer.adapter.Spacing;
        host.StepFrames(2);
        bare.SetItemCount(viewer.Records.Count);
        ui = UIModule.Of(host);
        // Every row text of the scrolled span built once, as after a first scroll over it.
        for (int i = 0; i < 2; i++)
        {
            ScrolledFrame_LogViewer();
            ScrolledFrame_BareList();
        }
        rowsBefore = viewer.adapter.RowsCreated;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int rows = viewer.adapter!.RowsCreated;
        main.Dispose();
        host.Dispose();
        TServices.ResetForTests();
        if (rows != rowsBefore) throw new InvalidOperationException($"scrolling made {rows - rowsBefore} new rows");
        Console.WriteLine($"// log viewer rows: {rows} row objects for {LogInterceptionService.MaxRecords} records");
    }

    [Benchmark(Baseline = true)]
    public int Refill_PlainFilter()
    {
        plainList.Clear();
        foreach (LogRecord r in logs.GetAllRecords())
        {
            if (r.Level is not (LogLevel.Error or LogLevel.Assert or LogLevel.Exception)) continue;
            string text = r.MsgOrException?.ToString() ?? "";
            int nl = text.IndexOfAny(['\r', '\n']);
            if ((nl < 0 ? text : text[..nl]).Contains(Term, StringComparison.OrdinalIgnoreCase)) plainList.Add(r);
        }
        return plainList.Count;
    }

    [Benchmark]
    public int Refill_LogViewer()
    {
        viewer.Repopulate();
        return viewer.Records.Count;
    }

    [Benchmark]
    public void ScrolledFrame_LogViewer()
    {
        viewer.adapter!.ScrollToItem((flip = !flip) ? 40 : 3);
        ui.UpdateLayout();
    }

    [Benchmark]
    public void ScrolledFrame_BareList()
    {
        bare.ScrollToItem((flip = !flip) ? 40 : 3);
        ui.UpdateLayout();
    }
}
