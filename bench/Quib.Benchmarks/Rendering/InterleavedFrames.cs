/*
 * Compares pairs of frame-drawing delegates and prints one Markdown table row for each pair. Run
 * passes Pair a setup delegate instead of ready scenes, because the setup creates hosts and plain
 * scenes that need the window Pair opens first. Pair then warms both sides, times them in
 * alternating blocks through Time, and tears everything down before the next pair opens its own
 * window.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Quib.Benchmarks.Game;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// The drawn-frame benchmarks' pairs measured interleaved in one process: blocks of frames of each side by turns, the
/// ratio the median of the blocks' ratios. On a shared machine whose load drifts between BenchmarkDotNet's runs this
/// keeps both sides under the same load. Run: <c>dotnet run -c Release --project bench/Quib.Benchmarks --
/// --interleaved</c>, under xvfb-run -a.
/// </summary>
internal static class InterleavedFrames
{
    public const string Flag = "--interleaved";
    /// <summary>
    /// An odd block count leaves a true middle element after sorting: index 15 / 2 = 7 has seven
    /// ratios on either side.
    /// </summary>
    private const int Blocks = 15, FramesPerBlock = 8;

    public static void Run()
    {
        Log.Handler = new NullLogHandler();
        Console.WriteLine($"load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| Pair | Engine (ms) | Baseline (ms) | Ratio |");
        Console.WriteLine("|---|---:|---:|---:|");
        Pair("drawn frame vs plain raylib", () =>
        {
            var host = new Host();
            RenderModule render = host.AddModule(new RenderModule { DebugDraw = true });
            BenchScenes.DrawnFrame(host, render);
            var plain = new PlainRaylibScene();
            return (() => host.Step(1f / 60f), () => plain.DrawFrame(), () => { plain.Dispose(); host.Dispose(); });
        });
        foreach (int cubes in new[] { 400, 4_000, 10_000 })
            foreach (bool instanced in new[] { true, false })
                Pair($"{cubes:N0} cubes, instancing {(instanced ? "on" : "off")} vs plain raylib", () =>
                {
                    var host = new Host();
                    host.AddModule(new RenderModule { Instancing = instanced });
                    var grid = new CubeGrid(cubes);
                    BenchScenes.Cubes(host, grid);
                    var plain = new PlainCubes(grid, instanced);
                    return (() => host.Step(1f / 60f), () => plain.DrawFrame(), () => { plain.Dispose(); host.Dispose(); });
                });
        foreach (string scene in new[] { "Lobby", "Level-1" })
            Pair($"{scene} frame, levels of detail vs full detail", () =>
            {
                // Assigned inside the callback given to StartView, so the frame delegates must not
                // run before StartView has called it.
                RenderModule render = null!;
                Host host = DrawnLevelBenchmarks.StartView(scene, h => render = h.AddModule(new RenderModule()));
                // Both sides step the same host and differ only in the today flag, so there is a
                // single host to dispose.
                return (() => DrawnLevelBenchmarks.Frame(host, render, today: true),
                    () => DrawnLevelBenchmarks.Frame(host, render, today: false), host.Dispose);
            });
        Console.WriteLine($"load after: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    private static void Pair(string name, Func<(Action Engine, Action Baseline, Action Dispose)> setup)
    {
        GameWindow.Open(1280, 720, "Quib benchmark");
        var (engine, baseline, dispose) = setup();
        // Untimed rounds keep one-time costs such as JIT compilation out of the first block.
        for (int i = 0; i < 10; i++)
        {
            engine();
            baseline();
        }
        var ratios = new double[Blocks];
        double engineMs = 0, baselineMs = 0;
        for (int b = 0; b < Blocks; b++)
        {
            // The two blocks run back to back, so each ratio compares neighbouring moments.
            double e = Time(engine), p = Time(baseline);
            ratios[b] = e / p;
            // Summing fifteenths yields the mean over blocks, while the printed ratio is a median,
            // so it need not equal the quotient of the two printed times.
            engineMs += e / Blocks;
            baselineMs += p / Blocks;
        }
        // GPU resources must be released while the window's graphics context still exists.
        dispose();
        GameWindow.Close();
        Array.Sort(ratios);
        Console.WriteLine($"| {name} | {engineMs:F1} | {baselineMs:F1} | {ratios[Blocks / 2]:F2} |");
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerBlock; i++) frame();
        // Mean per frame: 8 frames in 40 ms give 5.
        return watch.Elapsed.TotalMilliseconds / FramesPerBlock;
    }
}
