using Engine;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class StateServiceTests : IDisposable
{
    private readonly DataHost data = new();
    private readonly StateService service;
    private readonly AdminCanvas canvas;

    public StateServiceTests()
    {
        TServicesLoader loader = ServicesScene.Create(null, typeof(AdminService), typeof(SpecificStateService));
        data.Host.Step(0.02f);
        service = TServices.Get<StateService>();
        canvas = TServices.Get<AdminService>().adminCanvas;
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
        Assert.Same(service, TServices.Get<SpecificStateService>());
        Assert.Contains(service, TServices.Get<AdminService>().ScannedInstances);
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

        Assert.False(p.IsThreadDirty);
        Assert.False(data.Prefs.HasKey("game.n"));
    }

    private sealed class FlakyIntProperty : IntStateProperty
    {
        public bool Fail = true;

        public FlakyIntProperty(string name)
            : base(name, isMainThreadWriter: false)
        {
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
        int queued = TA.EarlyBeaconsCount;
        using var log = new LogLines();

        DataHost.OnWorker(() =>
        {
            failing.Value = 7;
            other.Value = 8;
        });
        data.Host.StepFrames(3, 0.02f);

        Assert.True(failing.IsThreadDirty);
        Assert.False(data.Prefs.HasKey("game.screen_time"));
        Assert.Equal(8, data.Prefs.GetInt("game.transmits_sent"));
        Assert.Equal(1, TA.EarlyBeaconsCount - queued);

        failing.Fail = false;
        data.Host.Step(0.02f);
        Assert.False(failing.IsThreadDirty);
        Assert.Equal(7, data.Prefs.GetInt("game.screen_time"));
    }

    private UISegment OpenStateRoot()
    {
        ButtonSegment state = Assert.Single(canvas.InfraSeg.Children.OfType<ButtonSegment>(), b => b.Caption == "State");
        state.Press();
        var group = Assert.IsType<GroupSegment>(Assert.Single(canvas.ModalSeg.Children));
        Assert.Equal("State", group.Title);
        group.RunConstruct(true, default);
        return group;
    }

    private GroupSegment OpenOwner(string owner)
    {
        UISegment root = OpenStateRoot();
        root.Children.OfType<ButtonSegment>().Single(b => b.Caption == owner).Press();
        var group = (GroupSegment)canvas.ModalSeg.Children.Single();
        group.RunConstruct(true, default);
        return group;
    }

    [Fact]
    public void StatePanel_ListsOneButtonPerOwner()
    {
        _ = new StringStateProperty("early_env_override", "EarlyConfig");
        _ = new IntStateProperty("coins", "Player");
        _ = new IntStateProperty("level", "Player");
        _ = new IntStateProperty("hidden", "Hidden", persistTiming: PersistTiming.Never);

        UISegment root = OpenStateRoot();

        Assert.Equal(["AdminService", "SpecificStateService", "EarlyConfig", "Player"], root.Children.OfType<ButtonSegment>().Select(b => b.Caption));
        GroupSegment early = OpenOwner("EarlyConfig");
        Assert.Equal("EarlyConfig", early.Title);
        InputSegment input = Assert.IsType<InputSegment>(Assert.Single(early.Children));
        Assert.Equal(("early_env_override", InputKind.Text), (input.Label, input.Kind));
    }

    [Fact]
    public void StatePanel_InputsEditSingleValues()
    {
        var coins = new IntStateProperty("coins", "Player") { Value = 3 };
        var gear = new EnumStateProperty<Gear>("gear", "Player");
        _ = new HashSetStateProperty<string>("tutorials", "Player");

        GroupSegment player = OpenOwner("Player");
        InputSegment[] inputs = player.Children.OfType<InputSegment>().ToArray();

        Assert.Equal(2, player.Children.Count); // the set is not shown
        Assert.Equal((InputKind.Number, (object?)3), (inputs[0].Kind, inputs[0].Value));
        inputs[0].Submit(10);
        Assert.Equal(10, coins.Value);
        Assert.Equal(10, data.Prefs.GetInt("game.coins"));
        Assert.Equal(InputKind.Enum, inputs[1].Kind);
        inputs[1].Submit(Gear.Second);
        Assert.Equal(Gear.Second, gear.Value);
    }

    [Fact]
    public void DictionaryEditor_OfSupportedValues_EditsSetsRemovesAndClears()
    {
        var d = new DictStateProperty<string, int>("counts", "Stats");
        d.SetValue("a", 1);
        GroupSegment stats = OpenOwner("Stats");
        var editor = (GroupSegment)stats.Children.Single();
        Assert.Equal("counts", editor.Title);
        UISegment pairRow = editor.Children[0];

        var valueInput = (InputSegment)pairRow.Children[0];
        Assert.Equal(("a", 5f), (valueInput.Label, valueInput.HorUnits));
        valueInput.Submit(4);
        Assert.Equal("""{"a":4}""", data.Prefs.GetString("game.counts"));

        UISegment setRow = editor.Children[1];
        var newEntry = (UISegment)setRow.Children[0];
        ((InputSegment)newEntry.Children[0]).Submit("b");
        ((InputSegment)newEntry.Children[1]).Submit(2);
        ((ButtonSegment)setRow.Children[1]).Press();
        Assert.Equal(2, d.GetValue("b"));
        Assert.True(stats.IsInvalidated);

        stats.RunConstruct(true, default);
        editor = (GroupSegment)stats.Children.Single();
        Assert.Equal(4, editor.Children.Count); // two pairs, the "Set" row, "Clear"
        ((ButtonSegment)editor.Children[0].Children.Last()).Press();
        Assert.Equal("""{"b":2}""", data.Prefs.GetString("game.counts"));

        ((ButtonSegment)editor.Children.Last()).Press();
        Assert.Equal("Clear", ((ButtonSegment)editor.Children.Last()).Caption);
        Assert.Equal("__NULL_VAL__", data.Prefs.GetString("game.counts"));
    }

    [Fact]
    public void DictionaryEditor_OfOtherValues_ShowsLabelsWithoutASetRow()
    {
        var d = new DictStateProperty<string, object>("remote_config", "Config");
        d.SetValue("k", "v");

        var editor = (GroupSegment)OpenOwner("Config").Children.Single();

        Assert.Equal(2, editor.Children.Count);
        Assert.Equal(["k", "v"], editor.Children[0].Children.OfType<LabelSegment>().Select(l => l.Text));
        Assert.Equal("Remove", ((ButtonSegment)editor.Children[0].Children[2]).Caption);
        Assert.Equal("Clear", ((ButtonSegment)editor.Children[1]).Caption);
    }

    [Fact]
    public void SetStateProps_SetsByName_AndLogsWhatItCannotSet()
    {
        var coins = new IntStateProperty("coins", "Player");
        var flag = new BoolStateProperty("flag", "Player");
        _ = new DictStateProperty<string, int>("dict", "Player");
        using var log = new LogLines();

        service.SetStateProps(new Dictionary<string, string> { ["missing"] = "1", ["dict"] = "{}", ["coins"] = "12", ["flag"] = "true" });

        Assert.Equal((12, true), (coins.Value, flag.Value));
        Assert.Equal(["Prop named 'missing' was not found in order to be set from deep-link",
            "Tarvox.Tarvlib.DictStateProperty`2[[System.String, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e],[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]] does not support setting from deep-links"],
            log.Errors);
        Assert.Contains("Setting state prop 'coins' to '12' from deep-link...", log.All.Select(l => l.Message));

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
