/*
 * Checks how TServicesLoader brings up the services placed under it. ServicesScene.Create builds
 * the loader with its service objects, which runs the PreInit calls during creation; the Init
 * calls follow in the first Host.Step. The sample services write to the static StartJournal, and
 * its order is compared with the loader's log lines and with the reported exceptions. TServices is
 * then asked which services became registered and ready, and which waiters ran.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class TServicesLoaderTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    /// <summary>
    /// The journal is static and outlives a test, so it is emptied here; xUnit builds a new
    /// instance for each test.
    /// </summary>
    public TServicesLoaderTests() => StartJournal.Journal.Clear();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Keeps the loader's lines about calling or skipping a start method, in log order, and drops
    /// other messages.
    /// </summary>
    private string[] StartLines() => scope.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("Calling") || m.StartsWith("Skipping")).ToArray();

    private static string[] ReportModules() => TA.PeekEarlyBeacons().Where(b => b.Name == "ta_exception")
        .Select(b => ((TA.ReportData)b.Data!).module).ToArray();

    [Fact]
    public void Scene_StartsServicesInHierarchyThenComponentOrder_PreInitsAtCreation_InitsAtStart()
    {
        scope.Host.Scenes.Register("Boot", scene =>
        {
            // The inner arrays are child objects: the first carries Alpha and Beta, the second
            // Gamma. Nested is then hung below the second child, one level deeper than the loader
            // looks, so its service must stay unregistered.
            TServicesLoader loader = ServicesScene.Create(scene, "Services",
                [[typeof(AlphaService), typeof(BetaService)], [typeof(GammaService)]]);
            var grandchild = new GameObject("Nested", scene);
            grandchild.Transform.SetParent(loader.Transform.Children[1], false);
            grandchild.AddComponent<DerivedAlphaService>();
        });

        scope.Host.LoadFirstScene("Boot");
        // Nothing has been stepped yet, so these entries come from loading the scene alone.
        Assert.Equal(["PreInit AlphaService", "PreInit BetaService", "PreInit GammaService"], StartJournal.Journal);
        Assert.True(TServices.IsSafe<IProbeFeature>());

        scope.Host.Step(0.02f);
        Assert.Equal(["PreInit AlphaService", "PreInit BetaService", "PreInit GammaService",
            "Init AlphaService", "Init BetaService", "Init GammaService"], StartJournal.Journal);
        Assert.Equal(["Calling PreInit() of: AlphaService", "Calling PreInit() of: BetaService", "Calling PreInit() of: GammaService",
            "Calling Init() of: AlphaService", "Calling Init() of: BetaService", "Calling Init() of: GammaService"], StartLines());
        Assert.False(TServices.IsRegistered<DerivedAlphaService>());
        Assert.Empty(ReportModules());
    }

    [Fact]
    public void FailingPreInit_IsReported_OthersGoOn_ServiceStaysNotReady_AndItsInitIsSkipped()
    {
        bool waiterRan = false;
        // This waiter wants a ready service and must stay silent after the failure. The waiters
        // that also take a result are called even then, with a null service and the exception in
        // the result.
        TServices.RunAfterSafe<FailingPreInitService>(_ => waiterRan = true);
        var results = new List<string>();
        TServices.RunAfterPreInitOf<FailingPreInitService>((s, r) => results.Add($"before: {s is null} {r.Exception?.Message}"));
        ServicesScene.Create(null, typeof(FailingPreInitService), typeof(GammaService));
        TServices.RunAfterPreInitOf<FailingPreInitService>((s, r) => results.Add($"after: {s is null} {r.IsFailed}"));
        scope.Host.Step(0.02f);
        // Result-taking waiters learn of the failure once, before and after it happened.
        Assert.Equal(["before: True pre-init broke", "after: True True"], results);

        Assert.Equal(["Calling PreInit() of: FailingPreInitService", "Calling PreInit() of: GammaService",
            "Skipping Init() of: FailingPreInitService (its PreInit failed)", "Calling Init() of: GammaService"], StartLines());
        // One module in the list means that the failure is reported once; the skipped Init adds no
        // second report.
        Assert.Equal(["TServicesLoader.ExecutePreInits"], ReportModules());
        Assert.Contains(scope.Logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("pre-init broke"));
        // Passing false turns the missing service into null, while the default call throws.
        Assert.Null(TServices.Get<FailingPreInitService>(false));
        Assert.Equal("Service not ready: Quib.Tests.FailingPreInitService",
            Assert.Throws<Exception>(() => TServices.Get<FailingPreInitService>()).Message);
        Assert.False(waiterRan);
        Assert.DoesNotContain("Init FailingPreInitService", StartJournal.Journal);
    }

    [Fact]
    public void WaiterQueuedInPreInit_RunsDuringTheLaterServicesPreInit_BeforeTheNextOne()
    {
        // WaitsForGammaService comes first so that its waiter is queued before GammaService is
        // ready. The waiter must run as soon as Gamma's PreInit is done, ahead of AlphaService.
        ServicesScene.Create(null, typeof(WaitsForGammaService), typeof(GammaService), typeof(AlphaService));

        Assert.Equal(["PreInit WaitsForGammaService", "PreInit GammaService", "Gamma ready, seen by WaitsForGammaService",
            "PreInit AlphaService"], StartJournal.Journal);
    }

    [Fact]
    public void ServicesCollidingOnAKey_TheLaterIsReportedAndLeftOut_TheOthersStart()
    {
        // Alpha precedes DerivedAlpha in the list and therefore keeps the shared key. The report
        // comes from Awake, and the refused service gets neither PreInit nor Init.
        ServicesScene.Create(null, typeof(AlphaService), typeof(DerivedAlphaService), typeof(GammaService));
        scope.Host.Step(0.02f);

        Assert.Equal(["TServicesLoader.Awake"], ReportModules());
        Assert.Equal(["PreInit AlphaService", "PreInit GammaService", "Init AlphaService", "Init GammaService"], StartJournal.Journal);
        Assert.False(TServices.IsRegistered<DerivedAlphaService>());
    }

    [Fact]
    public void Create_RefusesATypeThatIsNotAConcreteService() =>
        Assert.Throws<ArgumentException>(() => ServicesScene.Create(null, typeof(ConfigService)));
}
