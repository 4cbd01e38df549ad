/*
 * Covers the service that writes values set on worker threads to the preferences store as frames
 * pass, and that sets properties by name from deep-link texts. The constructor builds a scene with
 * an admin service and the specific state service and steps one frame, so every test starts with
 * the services registered. Tests then set properties through DataHost.OnWorker, step the host, and
 * compare the property's dirty flag with the raw store. The order matters: before a step, a
 * worker's value exists only in the property.
 */
using Engine;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class StateServiceTests : IDisposable
{
    private readonly DataHost data = new();
    private readonly StateService service;

    public StateServiceTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(AdminService), typeof(SpecificStateService));
        data.Host.Step(0.02f);
        service = TServices.Get<StateService>();
        Assert.Equal(2, loader.OrderedServices.Count);
    }

    public void Dispose()
    {
        StatePropertyBase.PersistenceBlocked = false;
        data.Dispose();
    }

    [Fact]
    public void FirstStart_StoresOnlyTheCounterWithItsInitialValue()
    {
        Assert.Equal(-1, data.Prefs.GetInt("game.last_sent_client_state_num"));
        Assert.False(data.Prefs.HasKey("game.last_verified_server_state_Sig"));
        // The same instance answers for both the base type and the specific type.
        Assert.Same(service, TServices.Get<SpecificStateService>());
        Assert.Contains(service, TServices.Get<AdminService>().InstancesToScanForAdminMembers);
    }

    [Fact]
    public void WorkerWrites_ReachTheStoreAfterTheFrame_OnceWithTheLatestValue()
    {
        var p = new IntStateProperty("records_sent", "InfraLogicService", isMainThreadWriter: false);
        DataHost.OnWorker(() =>
        {
            p.Value = 1;
            p.Value = 2;
        });
        // The worker has finished, yet nothing is stored. The step below makes the write, and the
        // store then holds the second value, 2.
        Assert.False(data.Prefs.HasKey("game.records_sent"));

        data.Host.Step(0.02f);

        Assert.Equal(2, data.Prefs.GetInt("game.records_sent"));
        Assert.False(p.IsThreadDirty);
        TarvoxPrefs.Save();
        data.Restart();
        Assert.Equal(2, new IntStateProperty("records_sent", "InfraLogicService").Value);
    }

    [Fact]
    public void MainThreadWriters_SetFromAWorker_WaitForTheirNextMainThreadSet()
    {
        // Left at the default, the property counts as a main-thread writer, so the frame flush
        // does not pick up the worker's 5.
        var p = new IntStateProperty("plain");
        DataHost.OnWorker(() => p.Value = 5);
        data.Host.Step(0.02f);
        Assert.False(data.Prefs.HasKey("game.plain"));
    }

    [Fact]
    public void WhilePersistenceIsBlocked_FlagsAreClearedAndNothingIsWritten()
    {
        var p = new IntStateProperty("n", isMainThreadWriter: false);
        StatePropertyBase.PersistenceBlocked = true;
        DataHost.OnWorker(() => p.Value = 3);

        data.Host.Step(0.02f);

        // A blocked write still clears the flag, in contrast to a write that throws, which keeps
        // the value pending.
        Assert.False(p.IsThreadDirty);
        Assert.False(data.Prefs.HasKey("game.n"));
    }

    /// <summary>
    /// An int property whose store write can be made to fail at will, to exercise the retry.
    /// </summary>
    private sealed class FlakyIntProperty : IntStateProperty
    {
        public bool Fail = true;

        public FlakyIntProperty(string name)
            : base(name, isMainThreadWriter: false)
        {
            // The base setter is captured in a local first. Calling PersistSetter from inside the
            // replacement would call the replacement itself without end.
            Action<int> write = PersistSetter;
            PersistSetter = v =>
            {
                if (Fail) throw new IOException("store unavailable");
                write(v);
            };
        }
    }

    [Fact]
    public void AFailedWrite_KeepsTheValuePending_ReportsOnce_AndSparesTheOthers()
    {
        var failing = new FlakyIntProperty("screen_time");
        var other = new IntStateProperty("transmits_sent", isMainThreadWriter: false);
        // The beacon count is static and may already be above zero, so the test compares the
        // difference.
        int queued = TA.EarlyBeaconsCount;
        using var log = new LogLines();

        DataHost.OnWorker(() =>
        {
            failing.Value = 7;
            other.Value = 8;
        });
        // Three frames give the failing write several chances to report, and exactly one beacon is
        // expected. The other property must be stored in spite of the exception.
        data.Host.StepFrames(3, 0.02f);

        Assert.True(failing.IsThreadDirty);
        Assert.False(data.Prefs.HasKey("game.screen_time"));
        Assert.Equal(8, data.Prefs.GetInt("game.transmits_sent"));
        Assert.Equal(1, TA.EarlyBeaconsCount - queued);

        // No new set is needed: the pending 7 is written on the next frame once the setter works
        // again.
        failing.Fail = false;
        data.Host.Step(0.02f);
        Assert.False(failing.IsThreadDirty);
        Assert.Equal(7, data.Prefs.GetInt("game.screen_time"));
    }

    [Fact]
    public void SetStateProps_SetsByName_AndLogsWhatItCannotSet()
    {
        var coins = new IntStateProperty("coins", "Player");
        var flag = new BoolStateProperty("flag", "Player");
        // Discarding the object is fine, since its constructor registers it under its name, which
        // is how the service finds it.
        _ = new DictStateProperty<string, int>("dict", "Player");
        using var log = new LogLines();

        // The entries that cannot be set come first, so this also shows that they are logged and
        // skipped without stopping the valid ones behind them.
        service.SetStateProps(new Dictionary<string, string> { ["missing"] = "1", ["dict"] = "{}", ["coins"] = "12", ["flag"] = "true" });

        Assert.Equal((12, true), (coins.Value, flag.Value));
        Assert.Equal(["Prop named 'missing' was not found in order to be set from deep-link",
            "Tarvox.Tarvlib.DictStateProperty`2[[System.String, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e],[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]] does not support setting from deep-links"],
            log.Errors);
        Assert.Contains("Setting state prop 'coins' to '12' from deep-link...", log.All.Select(l => l.Message));

        // Text that does not parse is handled differently from an unknown name: it throws and ends
        // the call, so "flag" behind it keeps true.
        Assert.Throws<FormatException>(() => service.SetStateProps(new Dictionary<string, string> { ["coins"] = "x", ["flag"] = "false" }));
        Assert.True(flag.Value);
    }

    [Fact]
    public void LogsSearchFromLine_IsAPlainRunValue()
    {
        Assert.Equal(0, service.AdminUILogsSearchFromLine);
        service.AdminUILogsSearchFromLine = 40;
        Assert.Equal(40, service.AdminUILogsSearchFromLine);
    }
}
