using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Gui;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.UI;

/// <summary>
/// The admin panel's GUI pass with a modal of 100 rows open (40 buttons, 30 number inputs, 30 labels; layout is
/// recomputed every pass), the same pass with the panel closed, and the baseline: a plain GUI pass drawing 100
/// buttons at fixed rectangles with the same styles. Goals: the open pass under 1 ms and 0 bytes per pass in both
/// states.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AdminPanelBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private GuiModule gui = null!;
    private AdminCanvas canvas = null!;
    private Plain plain = null!;

    private sealed class Plain : GuiBehaviour
    {
        public bool On;

        protected internal override void OnGui(Gui g)
        {
            if (!On) return;
            for (int i = 0; i < 100; i++) g.Button(new Rect(10, 10 + i * 130, 1060, 120), "Row", AdminUIStyle.ButtonStyle);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        var input = new ScriptedInput();
        input.State.ScreenWidth = 1080;
        input.State.ScreenHeight = 1920;
        host = new Host(new HostOptions { Input = input });
        main = host.EnterMain();
        ServicesScene.Create(null, typeof(AdminService));
        host.StepFrames(2);
        canvas = TServices.Get<AdminService>().adminCanvas;
        var modal = new GroupSegment("Rows");
        for (int i = 0; i < 100; i++)
        {
            switch (i % 10)
            {
                case < 4: modal.AppendButton("Button " + i, null); break;
                case < 7: modal.AppendDoubleInput("Number " + i, i * 0.5, null); break;
                default: modal.AppendLabel("Label " + i); break;
            }
        }
        canvas.SetMainPanelActive(true);
        canvas.ShowModal(modal);
        plain = new GameObject("plain").AddComponent<Plain>();
        gui = GuiModule.Of(host);
        host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        main.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainGuiPass_100Buttons()
    {
        plain.On = true;
        canvas.mainPanel.SetActive(false);
        gui.RunPass();
    }

    [Benchmark]
    public void AdminPass_100RowModalOpen()
    {
        plain.On = false;
        canvas.mainPanel.SetActive(true);
        gui.RunPass();
    }

    [Benchmark]
    public void AdminPass_Closed()
    {
        plain.On = false;
        canvas.mainPanel.SetActive(false);
        gui.RunPass();
    }
}
