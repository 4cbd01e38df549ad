using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace Quib.Benchmarks.Windows;

/// <summary>
/// The window framework on a headless host with its window root. Measured: a message prompt shown through the
/// window service, answered with its yes button and removed (the frame that runs the removal included), against
/// the plain engine work of copying the same template under the same holder, setting its texts and destroying it
/// in one frame. Goal: a prompt round trip under 1 ms. Frames with windows open are in <see cref="WindowFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WindowBenchmarks
{
    private static readonly Prompt.Data Quit = new("Quit level?", "Your progress in this level will be lost.", noButtonText: "No",
        yesButtonText: "Yes", yesButtonColor: "green");

    private Host host = null!;
    private IDisposable main = null!;
    private WindowService windows = null!;
    private GameObject template = null!;
    private Transform holder = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        folder = Directory.CreateTempSubdirectory("quib-bench-windows-").FullName;
        host = new Host(new HostOptions { DataDirectory = folder });
        main = host.EnterMain();
        TimeUtils.Init();
        ServicesScene.Create(null, typeof(AnalyticsService), typeof(SessionService), typeof(WindowService));
        host.StepFrames(2);
        windows = TCoreServices.Window;
        template = host.Resources.Load<GameObject>("windows/MessagePromptWindow")!;
        holder = windows.GetParent(typeof(Prompt));
        // Warm both paths once.
        PlainPrompt();
        PromptRoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        main.Dispose();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true, Description = "copy, fill, destroy the template")]
    public void PlainPrompt()
    {
        GameObject copy = GameObject.Instantiate(template, holder);
        var prompt = copy.GetComponent<Prompt>()!;
        prompt.titleLabel!.Value = Quit.title;
        prompt.messageLabel!.Value = Quit.message;
        EngineObject.Destroy(copy);
        host.Step(0.016f);
    }

    [Benchmark(Description = "prompt show, yes, remove")]
    public Prompt.Result PromptRoundTrip()
    {
        Task<Prompt.Result> answer = windows.Show<Prompt, Prompt.Data, Prompt.Result>(Quit);
        windows.GetByType<Prompt>()!.buttonsController!.yesButton!.Click();
        host.Step(0.016f);
        return answer.IsCompletedSuccessfully ? answer.Result : throw new InvalidOperationException("the prompt did not answer");
    }

}
