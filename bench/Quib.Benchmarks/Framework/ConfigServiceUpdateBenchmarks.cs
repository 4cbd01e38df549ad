/*
 * Times one direct call of the configuration service's per-frame step against plain reads of the
 * host's input. Setup brings up a host on a temporary folder, creates the services and stops if
 * the configuration is not ready. The benchmarks step no frame themselves, so both work on the
 * input state that Setup left.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>
/// The configuration service's per-frame step (the admin shortcut check) against the same two key reads written
/// plainly: it must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ConfigServiceUpdateBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private SpecificConfigService service = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quib-bench-config-").FullName;
        host = new Host(new HostOptions { DataDirectory = folder });
        main = host.EnterMain();
        TimeUtils.Init();
        ServicesScene.Create(null, typeof(InfraLogicService), typeof(SpecificConfigService), typeof(AnalyticsService), typeof(BeaconService));
        service = TServices.Get<SpecificConfigService>();
        if (!service.IsReady) throw new InvalidOperationException("configuration did not become ready");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        main.Dispose();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// LeftControl is read only when R went down in the current frame, since &amp;&amp; stops at
    /// the first false.
    /// </summary>
    [Benchmark(Baseline = true, Description = "two key reads")]
    public bool Plain() => host.Input.GetKeyDown(Key.R) && host.Input.GetKey(Key.LeftControl);

    [Benchmark(Description = "ConfigService._Update")]
    public void Update() => service.CallUpdate();
}
