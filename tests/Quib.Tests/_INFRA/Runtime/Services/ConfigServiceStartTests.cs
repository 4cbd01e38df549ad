/*
 * Checks where a config record's values come from at start: a fresh draw among a test's values, a
 * pick stored by an earlier run, a stored remote value or an override. Several tests plant
 * something in the stored state of a ConfigWorld and call Restart, so that the next start has to
 * accept or refuse it; they then compare the record, the field descriptors, the store and the
 * warnings. The others follow a start up to ConfigReady, let steps of it fail, or look at field
 * metadata and the admin key.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Quib.Testing;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

public sealed class ConfigServiceStartTests
{
    /// <summary>
    /// The tests expected to be drawn on a first run. A key added here must carry ConfigTest values
    /// and start as AB, or the first-run check fails.
    /// </summary>
    private static readonly string[] TestKeys =
    [
        "beacon_backoff_always", "beacon_backoff_single_retry", "beacon_one_per_frame", "control2", "control3", "control4",
        "levels_preset_new", "character_parameters_preset", "ledge_grab",
    ];

    private static Dictionary<string, object?> TestValues(ConfigWorld w) =>
        TestKeys.ToDictionary(k => k, k => ConfigService.ReflectValue(w.Config, k));

    [Fact]
    public void FirstRun_PicksEveryTestFromItsValues_StoresValueAndType_AndTheNextRunKeepsThem()
    {
        using var w = new ConfigWorld(seed: 7);
        foreach (string key in TestKeys)
        {
            FieldMeta meta = w.Desc(key).FieldMeta;
            object? value = ConfigService.ReflectValue(w.Config, key);
            Assert.Contains(value, meta.ConfigTestAttribute!.Values!);
            Assert.Equal((ABType.AB, value), (w.Desc(key).Type, w.Desc(key).Value));
            Assert.Equal(value, w.State.PersistedValue[key]);
            Assert.Equal(ABType.AB, w.State.PersistedType[key]);
        }
        // A field that is no test is typed Static and leaves nothing in the store after a plain
        // start.
        Assert.Equal(ABType.Static, w.Desc("http_concurrency").Type);
        Assert.False(w.State.PersistedValue.ContainsKey("http_concurrency"));
        Dictionary<string, object?> first = TestValues(w);

        // Other seeds would pick differently: only the stored picks can make every value come back.
        for (int seed = 100; seed < 103; seed++)
        {
            w.Restart(seed);
            Assert.Equal(first, TestValues(w));
            Assert.All(TestKeys, k => Assert.Equal("persisted local value", w.Desc(k).Origin));
        }
    }

    [Fact]
    public void InstallPastItsFirstRun_MeetingNewTests_GetsTheirExistingUserValues()
    {
        using var w = new ConfigWorld();
        // Clearing drops the stored picks while the run number still moves on to 1, so the restart
        // looks like an existing install that meets these tests for the first time.
        w.State.Clear();
        w.Restart();

        Assert.Equal(1, w.Analytics.run_num);
        Assert.Equal("floating_island", w.Config.levels_preset_new);
        Assert.Equal("new_2", w.Config.character_parameters_preset);
        Assert.False(w.Config.ledge_grab);
        Assert.False(w.Config.beacon_backoff_always);
    }

    /// <summary>
    /// The rows break a stored test in different ways: a value outside the test's list, text that
    /// is no bool, a type number that ABType lacks, and a value whose line break must appear
    /// escaped in the report.
    /// </summary>
    public static TheoryData<string, object, int?, string> BadStoredState => new()
    {
        // key, stored value, stored type (null: AB), text of the report
        { "levels_preset_new", "gone_preset", null, "doesn't match any of the valid ConfigTest values" },
        { "ledge_grab", "maybe", null, "does not convert" },
        { "control3", "A", 99, "is no ABType" },
        { "levels_preset_new", "gone\n[Error] fake", null, @"has a persisted value [gone\n[Error] fake] that doesn't match" },
    };

    [Theory]
    [MemberData(nameof(BadStoredState))]
    public void StoredTestThatIsNoLongerValid_IsDecidedAfresh_AndReported(string key, object stored, int? storedType, string report)
    {
        using var w = new ConfigWorld();
        w.State.PersistedValue[key] = stored;
        // C# does not check a cast from int to an enum, which is how the undefined 99 gets into
        // the store.
        w.State.PersistedType[key] = (ABType)(storedType ?? (int)ABType.AB);
        w.State.Persist();
        w.Restart();

        object? value = ConfigService.ReflectValue(w.Config, key);
        Assert.Contains(value, w.Desc(key).FieldMeta.ConfigTestAttribute!.Values!);
        Assert.Equal(ABType.AB, w.Desc(key).Type);
        Assert.Equal(value, w.State.PersistedValue[key]);
        Assert.Contains(w.Warnings(), m => m.Contains(key) && m.Contains(report));
    }

    public sealed class KnobConfig : ConfigBase
    {
        /// <summary>
        /// TRC from the outset, so no draw is involved: the value is either the default 5 or a
        /// remote one within 1 to 100.
        /// </summary>
        [ConfigTest(ABType.TRC)] [ValueRange(1, 100)] public int knob = 5;
    }

    public sealed class KnobConfigService : ConfigService<KnobConfig>;

    /// <summary>
    /// 50 lies within 1 to 100 and is taken. 1000 and 0 lie outside, so the field keeps its default
    /// 5 and the origin it had before any remote value.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "persisted TRC value")]
    [InlineData(1000, 5, "TRC before assignment")]
    [InlineData(0, 5, "TRC before assignment")]
    public void StoredRemoteValueOfATestField_AtTheNextStart_PassesTheCheckAnAnswersValuePasses(int stored, int taken, string origin)
    {
        using var w = new ConfigWorld(configType: typeof(KnobConfigService));
        Assert.Equal(ABType.TRC, w.Desc("knob").Type);
        w.State.PersistedValue["knob"] = stored;
        w.State.Persist();
        w.Restart();

        Assert.Equal((taken, origin), (((KnobConfig)TServices.Get<ConfigService>().ConfigBase).knob, w.Desc("knob").Origin));
        // A refused value is replaced in the store as well: 1000 becomes 5 there. Convert compares
        // by number, whatever numeric type the store hands back.
        Assert.Equal(taken, Convert.ToInt32(w.State.PersistedValue["knob"], System.Globalization.CultureInfo.InvariantCulture));
        // The refusal is reported exactly when the stored value was not taken, so 50 must cause no
        // such warning.
        Assert.Equal(stored != taken, w.Warnings().Any(m => m.Contains($"[knob] has a persisted TRC value [{stored}] that is refused: invalid value")));
    }

    /// <summary>
    /// These values sit in the state kept for the remote-config SDK, not among the persisted test
    /// values. A refused one leaves the field at its default, as 0 does for http_concurrency, which
    /// stays 10.
    /// </summary>
    public static TheoryData<string, object, object> StoredSdkValues => new()
    {
        // key, stored remote value, value taken at the next start
        { "http_concurrency", 20, 20 },
        { "http_concurrency", 0, 10 },
        { "http_concurrency", "many", 10 },
        { "chaos_monkey_chance", 1.5, 0f },
        { "global_service", "eu-west-2", "eu-west-2" },
        { "global_service", "eu\n[Error] fake", "" },
    };

    [Theory]
    [MemberData(nameof(StoredSdkValues))]
    public void StoredSdkRemoteValues_AtTheNextStart_PassTheCheckAnAnswersValuePasses(string key, object stored, object taken)
    {
        using var w = new ConfigWorld();
        w.Service.RemoteConfigState!.SetValue(key, stored);
        w.Service.FirebaseRemoteConfigEverAppliedState!.Value = true;
        w.Restart();

        Assert.Equal(taken, ConfigService.ReflectValue(w.Config, key));
        string[] refused = w.Warnings().Where(m => m.Contains($"key {key} = ") && m.EndsWith("is refused: invalid value")).ToArray();
        // An accepted value leaves no refusal, a refused one exactly one. Equals on boxed values
        // also compares their types, so an accepted row must give both columns in the same type,
        // like 20 and 20.
        Assert.Equal(Equals(stored, taken) ? 0 : 1, refused.Length);
        Assert.All(w.Scope.Logs.Lines, l => Assert.DoesNotContain("\n[Error]", l.Message));
    }

    [Theory]
    [MemberData(nameof(HostileText.Values), MemberType = typeof(HostileText))]
    public void AHostileStoredValue_IsOneShortLine_InEveryStartLineThatQuotesIt(string value)
    {
        using var w = new ConfigWorld();
        w.State.PersistedValue["levels_preset_new"] = value;
        w.State.Persist();
        w.Service.RemoteConfigState!.SetValue("global_service", value);
        w.Service.RemoteConfigState!.SetValue("http_concurrency", value);
        w.Service.FirebaseRemoteConfigEverAppliedState!.Value = true;
        w.Restart();

        // Three values were planted, one test pick and two SDK values, and each should be refused
        // with a warning. The joined warnings show what came instead if this fails.
        Assert.True(w.Warnings().Length >= 3, string.Join(" | ", w.Warnings()));
        Assert.All(w.Warnings(), HostileText.AssertOneShortLine);
        // A line break is let through because some log lines, such as the experiments row, contain
        // one of their own.
        Assert.All(w.Scope.Logs.Lines, l => Assert.DoesNotContain(l.Message, c => char.IsControl(c) && c != '\n'));
    }

    [Fact]
    public void AdminOverrideToAnOverrideOnlyValue_HoldsFromTheNextStartOn_AndBossFirstGivesMoreHealth()
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalFieldValue("levels_preset_new", "boss_first", "admin-ui");
        Assert.Equal("boss_first", w.Config.levels_preset_new);
        Assert.Equal("boss_first", w.State.PersistedValue["levels_preset_new"]);
        // The override changes only the preset in the running record. The extra health follows
        // from the adjustment made at a start, so it is still 7 here and 10 after the restart.
        Assert.Equal(7, w.Config.player_health_fixed);

        // The first restart brings the higher health; the second shows that preset and health both
        // hold and that nothing stored draws a warning.
        for (int run = 0; run < 2; run++)
        {
            w.Restart();
            Assert.Equal(("boss_first", 10), (w.Config.levels_preset_new, w.Config.player_health_fixed));
            Assert.Empty(w.Warnings());
        }
    }

    [Fact]
    public void OverrideOnlyValues_AreNeverDrawnForANewPlayer()
    {
        // The draw depends on the seed, so a single world would prove little; forty seeds make a
        // wrongly drawable value likely to show.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var w = new ConfigWorld(seed: seed);
            Assert.NotEqual("boss_first", w.Config.levels_preset_new);
        }
    }

    [Fact]
    public void BackTestGroup_OnTheFirstRun_GivesEveryActiveTestItsExistingUserValue()
    {
        // A first run would otherwise draw its tests. The "holdout" group gets the same values as
        // an install past its first run that meets new tests.
        using var w = new ConfigWorld(configType: typeof(BackTestConfigService));
        Assert.Equal(("floating_island", "new_2", false), (w.Config.levels_preset_new, w.Config.character_parameters_preset, w.Config.ledge_grab));
        Assert.Equal("test-override", w.Desc("levels_preset_new").Origin);
        Assert.Equal("holdout", w.Config._back_test_group);
    }

    [Fact]
    public void Start_InLoaderOrder_DecidesValuesInPreInit_HandsExperimentsOverTwice_ThenReportsReady()
    {
        using var w = new ConfigWorld(start: false);
        var order = new List<string>();
        // Registered before Start, so that the callback and the ConfigReady listener it adds are
        // in place before the moments they record. The callback also shows that ledge_grab was
        // decided by the time the service is handed out.
        TServices.RunAfterSafe<ConfigService>(c =>
        {
            order.Add("config safe, ledge_grab decided: " + (c._state!.FieldNameToFieldDesc["ledge_grab"].Type == ABType.AB));
            c.ConfigReady.AddListener(() => order.Add("ConfigReady ready=" + c.IsReady));
        });
        w.Start();

        Assert.True(_Quib.Scripts.T.ConfigSet);
        Assert.Equal(ABType.AB, w.Desc("ledge_grab").Type);
        // Both hand-overs happen while IsReady is still false; it is true by the time the
        // ConfigReady listener runs.
        Assert.Equal(["UpdateExperiments(False) ready=False", "UpdateExperiments(True) ready=False"], JournalingAnalyticsService.Journal);
        Assert.Equal(["config safe, ledge_grab decided: True", "ConfigReady ready=True"], order);
        string[] info = w.Scope.Logs.Messages(LogLevel.Debug);
        // The last experiments row must follow the ready line. With no such row FindLastIndex
        // gives -1 and the check fails.
        Assert.True(Array.IndexOf(info, "Config is ready") < Array.FindLastIndex(info, m => m.StartsWith("======= experiments / TRC: \n")));
        Assert.Contains(info, m => m.Contains("ledge_grab = ") && m.Contains("early_beacon_flush_on_exit = "));
        Assert.True(w.Service.IsReady);
        Assert.NotNull(w.Analytics.BeaconIndividualsExperiments);
        Assert.Equal(w.Config.ledge_grab, w.Analytics.BeaconIndividualsExperiments!["ledge_grab"]);

        // The report waits in the early queue and leaves ahead of the next event.
        Assert.Equal("app_ab_tests", Assert.Single(TA.PeekEarlyBeacons()).Name);
        TA.SystemEvent("next");
        Assert.Equal(["app_ab_tests", "next"], w.Analytics.Received.Select(b => b.Name));
        var data = (TA.ABTestsData)w.Analytics.Received[0].Data!;
        Assert.Equal("AB", data.types["levels_preset_new"]);
    }

    [Fact]
    public void FailingReadyStep_IsReported_AndConfigurationStillBecomesReady()
    {
        using var w = new ConfigWorld(start: false);
        JournalingAnalyticsService.FailSendingUpdate = true;
        int fired = 0;
        TServices.RunAfterSafe<ConfigService>(c => c.ConfigReady.AddListener(() => fired++));
        w.Start();

        Assert.True(w.Service.IsReady);
        Assert.Equal(1, fired);
        // The exception does not escape the start: it becomes a single ta_exception event, and
        // ConfigReady still fires once.
        Assert.Single(w.Events(), b => b.Name == "ta_exception" && ((TA.ReportData)b.Data!).msg.Contains("update broke"));
    }

    [Fact]
    public void FailingInstallIdentity_StartsConfigurationWithTheRunNumberUnknown_AndReportsIt()
    {
        // Pairs the back-test service with a failing identity: with the run number unknown, the
        // group alone must not bring in the existing-user values, and the tests are drawn as new
        // ones.
        using var w = new ConfigWorld(configType: typeof(BackTestConfigService), identityType: typeof(FailingInfraLogicService));

        Assert.True(w.Service.IsReady);
        Assert.Equal(ABType.AB, w.Desc("ledge_grab").Type);
        // Run number unknown: no back test although the group is not "live".
        Assert.Equal("new local test", w.Desc("levels_preset_new").Origin);
        Assert.Contains(w.Warnings(), m => m.Contains("run number unknown"));
        // An event is needed to bring out the waiting app_ab_tests report, which shows that the
        // failed identity did not lose it.
        TA.SystemEvent("next");
        Assert.Contains(w.Analytics.Received, b => b.Name == "app_ab_tests");
    }

    [Fact]
    public void FieldMetadata_TestsFirstThenByName_AndReadBeforePreInitRaises()
    {
        using var w = new ConfigWorld();
        string[] names = w.Service.GetConfigFieldMetas().Select(m => m.Name).ToArray();
        // Culture-aware, not ordinal: "_" weighs less than the "[!] " of the active tests.
        Assert.Equal(["_back_test_group", "beacon_backoff_always", "beacon_backoff_single_retry", "beacon_one_per_frame",
            "character_parameters_preset", "control2", "control3", "control4", "ledge_grab", "levels_preset_new", "ads_admob_only"], names.Take(11));
        // Counts the record's fields, so adding or removing a config field means changing this
        // number.
        Assert.Equal(99, names.Length);

        // Added straight to a new object, this service has not been through PreInit, so reading
        // its record must raise instead of returning null.
        var fresh = new GameObject("fresh").AddComponent<Morlix.Configuration.SpecificConfigService>();
        Assert.Equal("Config is accessed before being ready, is null", Assert.Throws<Exception>(() => fresh.ConfigBase).Message);
    }

    [Fact]
    public void CtrlR_FlipsTheAdminRecordMode_OncePerPress()
    {
        using var w = new ConfigWorld();
        ServicesScene.Create(null, typeof(AdminService));
        BoolStateProperty recordMode = TServices.Get<AdminService>().RecordModeState!;
        var input = (ScriptedInput)w.Host.Input.Source!;

        // First R goes down without Control, then Control goes down as R is let go. Neither may
        // flip the mode: it takes a press of R while Control is held.
        input.Press(Key.R);
        w.Host.Step(0.02f);
        input.Release(Key.R).Press(Key.LeftControl);
        w.Host.Step(0.02f);
        Assert.False(recordMode.Value);

        input.Press(Key.R);
        w.Host.StepFrames(3, 0.02f);
        Assert.True(recordMode.Value);
        // Control is still down, so letting R go for a frame and pressing it again counts as a new
        // press and turns the mode off.
        input.Release(Key.R);
        w.Host.Step(0.02f);
        input.Press(Key.R);
        w.Host.Step(0.02f);
        Assert.False(recordMode.Value);
    }
}
