/*
 * Checks how the static TServices registry files services, when it hands them out and when it runs
 * callbacks queued for them. A test builds a service with Make, registers it and then calls Ready;
 * between Register and Ready the service is known but withheld. Callbacks queued in that gap run
 * inside PreInitDone. Several tests register AlphaService and a key that is already held is
 * refused, so each test relies on starting with an empty registry.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class TServicesTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    /// <summary>
    /// The journal is a static list that the test services append to from PreInit and Init, so
    /// steps from an earlier test would still be in it.
    /// </summary>
    public TServicesTests() => StartJournal.Journal.Clear();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Only builds the component on a fresh game object; registering is left to the test, which may
    /// first look at the registry without it.
    /// </summary>
    private static T Make<T>() where T : ServiceBase, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Two steps in a fixed order: the service is marked as past pre-init, then the registry is
    /// told, and that second call runs the waiters.
    /// </summary>
    private static void Ready(ServiceBase service)
    {
        service.MarkPreInitCompleted();
        TServices.PreInitDone(service);
    }

    [Fact]
    public void Register_FilesClassChainAndInterfaces_NotTheBase()
    {
        Assert.False(TServices.IsRegistered<AlphaService>());
        var derived = Make<DerivedAlphaService>();
        var beta = Make<BetaService>();
        TServices.Register(derived);
        TServices.Register(beta);
        Ready(derived);
        Ready(beta);

        Assert.Same(derived, TServices.Get<DerivedAlphaService>());
        Assert.Same(derived, TServices.Get<AlphaService>());
        Assert.Same(beta, TServices.Get<IProbeFeature>());
        // One key holds one service. Both services here derive from ServiceBase, so filing under
        // that shared base would make the second Register fail.
        Assert.False(TServices.IsRegistered<ServiceBase>());
        Assert.False(TServices.IsRegistered<IService>());
        Assert.Equal([typeof(DerivedAlphaService), typeof(AlphaService)], TServices.KeysOf(derived));
    }

    [Fact]
    public void Get_MissingOrNotReady_GivesNullOrTheNamedFailure()
    {
        var alpha = Make<AlphaService>();
        // Passing false turns a missing service into null; without it the same lookup throws and
        // names the full type.
        Assert.Null(TServices.Get<AlphaService>(false));
        Assert.Equal("Service not registered: Quib.Tests.AlphaService", Assert.Throws<Exception>(() => TServices.Get<AlphaService>()).Message);

        TServices.Register(alpha);
        Assert.True(TServices.IsRegistered<AlphaService>());
        // Registered is not yet available: IsRegistered is already true, while Get and IsSafe
        // still hold the service back until pre-init is reported.
        Assert.Null(TServices.Get<AlphaService>(false));
        Assert.False(TServices.IsSafe<AlphaService>());
        Assert.Equal("Service not ready: Quib.Tests.AlphaService", Assert.Throws<Exception>(() => TServices.Get<AlphaService>()).Message);

        int calls = 0;
        // The callback would return 1 if it ran, so both the fallback of -1 and the untouched
        // counter show that it was skipped.
        Assert.Equal(-1, TServices.SafeAccess<AlphaService, int>(_ => ++calls, -1));
        TServices.SafeAccess<AlphaService>(_ => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Register_KeyAlreadyHeld_FailsAndFilesNothingOfTheSecond()
    {
        var first = Make<AlphaService>();
        var second = Make<DerivedAlphaService>();
        TServices.Register(first);

        Assert.Throws<ArgumentException>(() => TServices.Register(second));
        // Registration is all or nothing. The DerivedAlphaService key was free and only
        // AlphaService was taken, yet the free key must not stay filed after the failure.
        Assert.False(TServices.IsRegistered<DerivedAlphaService>());
        Ready(first);
        Assert.Same(first, TServices.Get<AlphaService>());
    }

    [Fact]
    public void RunAfterSafe_QueuedForBaseAndInterface_RunInQueueOrderWhenReady_LaterOnesAtOnce()
    {
        var order = new List<string>();
        var derived = Make<DerivedAlphaService>();
        var beta = Make<BetaService>();
        TServices.Register(derived);
        TServices.Register(beta);

        // The waiters ask for the base class and the interface, not for the concrete types, so
        // they are served only if readiness is passed on to each key of a service.
        TServices.RunAfterSafe<AlphaService>(s => order.Add("base 1 " + s.GetType().Name));
        TServices.RunAfterPreInitOf<AlphaService>((_, r) => order.Add("base 2 " + r));
        TServices.RunAfterSafe<IProbeFeature>(_ => order.Add("interface"));
        Assert.Empty(order);

        Ready(derived);
        // The exact list also shows that the interface waiter is still queued: it belongs to beta,
        // which is not ready yet.
        Assert.Equal(["base 1 DerivedAlphaService", "base 2 Successful"], order);
        Ready(beta);
        Assert.Equal("interface", order[^1]);

        // AlphaService is ready by now, so the callback runs within this call and not at some
        // later PreInitDone.
        TServices.RunAfterSafe<AlphaService>(_ => order.Add("late"));
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void RunAfterSafe_ForTypeNoServiceImplements_NeverRuns()
    {
        bool ran = false;
        TServices.RunAfterSafe<IAuthService>(_ => ran = true);
        var alpha = Make<AlphaService>();
        TServices.Register(alpha);
        Ready(alpha);
        Assert.False(ran);
        // A waiter whose type nobody provides stays silent: it neither runs nor leaves a log line.
        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void PreInitDone_FailingWaiter_DoesNotStarveTheOthers_AndItsFailureReachesTheCaller()
    {
        var ran = new List<int>();
        var alpha = Make<AlphaService>();
        TServices.Register(alpha);
        TServices.RunAfterSafe<AlphaService>(_ => throw new InvalidOperationException("waiter broke"));
        TServices.RunAfterSafe<AlphaService>(_ => ran.Add(2));
        TServices.RunAfterSafe<AlphaService>(_ => ran.Add(3));

        // Ready is split up here so that the expected exception can only come from PreInitDone.
        alpha.MarkPreInitCompleted();
        // The waiter's own exception arrives unwrapped, and only after waiters 2 and 3 have run.
        // The service counts as safe all the same.
        var e = Assert.Throws<InvalidOperationException>(() => TServices.PreInitDone(alpha));

        Assert.Equal("waiter broke", e.Message);
        Assert.Equal([2, 3], ran);
        Assert.True(TServices.IsSafe<AlphaService>());
    }

    [Fact]
    public void ConfigService_IsHandedOutAfterPreInit_ButReadyOnlyOnceReported()
    {
        var config = Make<TestConfigService>();
        TServices.Register(config);
        config.PreInit();
        Ready(config);

        // The test service is filed under its closed generic base and under the non-generic
        // ConfigService, so callers can ask without knowing the config type.
        Assert.Same(config, TServices.Get<ConfigService>());
        Assert.Same(config, TServices.Get<ConfigService<ConfigBase>>());
        // Being handed out and being ready are separate states: pre-init opens the lookup and
        // gives readable values, but IsReady turns true only through ReportConfigReady, which
        // MarkReady calls.
        Assert.False(config.IsReady);
        Assert.Equal(10, config.ConfigBase.http_concurrency);
        config.MarkReady();
        Assert.True(config.IsReady);
    }

    [Fact]
    public void ServicePrepResult_TellsSuccessFromFailure()
    {
        var failed = TServices.ServicePrepResult.Failed(new Exception("x"));
        Assert.True(TServices.ServicePrepResult.Successful.IsSuccessful);
        Assert.Equal("Successful", TServices.ServicePrepResult.Successful.ToString());
        Assert.True(failed.IsFailed);
        Assert.StartsWith("Failed: System.Exception: x", failed.ToString());
    }
}
