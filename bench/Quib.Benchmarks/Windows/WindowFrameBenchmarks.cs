using BenchmarkDotNet.Attributes;
using Engine;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace Quib.Benchmarks.Windows;

/// <summary>
/// One headless frame of a host with its window root: with no window open (the plain frame to compare with), with an
/// idle message prompt under the busy window, and while the loading overlay fades. Goal: 0 bytes per frame with the
/// prompt and busy window and during the fade, once it started.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WindowFrameBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private IDisposable? busy;
    private string folder = null!;

    [Params("none", "prompt+busy", "fade")]
    public string Open { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        folder = Directory.CreateTempSubdirectory("quib-bench-window-frames-").FullName;
        host = new Host(new HostOptions { DataDirectory = folder });
        main = host.EnterMain();
        TimeUtils.Init();
        ServicesScene.Create(null, typeof(AnalyticsService), typeof(SessionService), typeof(WindowService));
        host.StepFrames(2);
        WindowService windows = TCoreServices.Window;
        if (Open == "prompt+busy")
        {
            windows.StartShow<Prompt, Prompt.Data, Prompt.Result>(new Prompt.Data("Quit level?", "Your progress in this level will be lost.",
                noButtonText: "No", yesButtonText: "Yes", yesButtonColor: "green"));
            busy = windows.Busy("bench");
        }
        else if (Open == "fade")
        {
            var overlay = windows.ShowAndGet<LoadingOverlayWindow>();
            // Long enough to last the whole run.
            overlay.fadeInDuration = 1e7f;
            _ = overlay.AnimateIn();
        }
        host.StepFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        busy?.Dispose();
        main.Dispose();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => host.Step(0.016f);
}
