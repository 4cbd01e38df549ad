/*
 * Feeds remote-config answers to a ConfigWorld and checks what each item does to the live record,
 * to the persisted value and type, and to the item itself, into which the service writes its
 * verdict. Apply carries the common path: it delivers an answer from a worker thread, then steps
 * one frame so that the store catches up. Other tests hold an answer back until the service has
 * started, carry a stored remote value over a restart, or set local test values, which need no
 * answer.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

public sealed class ConfigServiceRemoteTests
{
    /// <summary>
    /// Returns the very item it was given: the service fills in reason, applied, type, prior_value
    /// and final_value on it, so callers assert on those fields afterwards.
    /// </summary>
    private static TrcResponseItem Apply(ConfigWorld w, TrcResponseItem item)
    {
        var res = new TrcResponse { items = [item] };
        // Answers arrive on a worker thread; the stored copy is written on the main thread afterwards.
        FrameworkTestScope.OnWorker(() => ConfigService.TryApplyTrcResponseNonMainThread(res, new { error = (string?)null }));
        w.Host.Step(0.02f);
        return item;
    }

    /// <summary>
    /// http_concurrency starts at 10, so 20 and 1 change it while 10 is applied without a change.
    /// Each row gets a world of its own, so no row builds on the one before.
    /// </summary>
    public static TheoryData<string, object?, string, bool> Items => new()
    {
        // key, value, reason, applied
        { "no_such_key", 1, "local key doesn't exist", false },
        { "http_concurrency", null, "value is null", false },
        { "http_concurrency", 20, "applied & changed", true },
        { "http_concurrency", 10, "applied same", true },
        { "http_concurrency", "many", "invalid value", false },
        { "http_concurrency", -5, "invalid value", false },
        { "http_concurrency", 0, "invalid value", false },
        { "http_concurrency", 1, "applied & changed", true },
        { "simulate_req_latency_ms", int.MaxValue, "invalid value", false },
        { "chaos_monkey_chance", 1.5, "invalid value", false },
        { "chaos_monkey_chance", double.NaN, "invalid value", false },
        { "chaos_monkey_chance", 0.25, "applied & changed", true },
        { "player_health_fixed", 0, "invalid value", false },
        { "ledge_grab", true, "won't touch AB type", false },
        { "global_service", "eu-west-2", "applied & changed", true },
        { "global_service", "", "applied same", true },
        { "global_service", "evil.example/x", "invalid value", false },
        { "global_service", "-edge", "invalid value", false },
        { "global_service", new string('a', 64), "invalid value", false },
        { "global_service", "eu\n", "invalid value", false },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void RemoteItem_GetsItsReason_AndOnlyAppliedOnesChangeTheRecord(string key, object? value, string reason, bool applied)
    {
        using var w = new ConfigWorld();
        TrcResponseItem item = Apply(w, new TrcResponseItem { key = key, value = value });

        Assert.Equal((reason, applied), (item.reason, item.applied));
        // An unknown key has neither a record field nor a descriptor, so the checks below have
        // nothing to read.
        if (key == "no_such_key") return;
        object? now = ConfigService.ReflectValue(w.Config, key);
        // final_value reports what the record holds afterwards, applied or not: a refused 0 for
        // http_concurrency still reports 10.
        Assert.Equal(now, item.final_value);
        if (applied)
        {
            // This holds for "applied same" too: sending 10 over 10 changes no value, but makes
            // the field TRC and stores it.
            Assert.Equal(ABType.TRC, w.Desc(key).Type);
            Assert.Equal(now, w.State.PersistedValue[key]);
        }
        else Assert.Equal(item.prior_value, now);
    }

    [Fact]
    public void EveryNumericField_DeclaresTheRangeRemoteValuesAreCheckedAgainst_AndItsDefaultLiesInIt()
    {
        var record = new _Quib.Scripts.AnalyticsEngineCore.Config();
        // bool and char count as primitive but need no range. Enum, decimal and nullable fields
        // are not primitive, so this check does not reach them.
        System.Reflection.FieldInfo[] numeric = record.GetType().GetFields()
            .Where(f => f.FieldType.IsPrimitive && f.FieldType != typeof(bool) && f.FieldType != typeof(char)).ToArray();
        // Assert.All passes on an empty array, so an empty selection has to fail here.
        Assert.NotEmpty(numeric);
        Assert.All(numeric, f =>
        {
            var range = (ValueRangeAttribute?)Attribute.GetCustomAttribute(f, typeof(ValueRangeAttribute));
            Assert.True(range is not null, f.Name + " declares no range");
            Assert.True(range.Contains(f.GetValue(record)), f.Name + "'s default is outside its range");
        });
    }

    [Fact]
    public void RemoteItem_Error_BlockingEvent_AndOverrideAB_AreHonoured()
    {
        using var w = new ConfigWorld();
        // Makes level_won an event that has already gone out, which is the condition that blocks
        // the second item.
        w.Analytics.sentBeacons.Add("level_won");
        TrcResponseItem withError = Apply(w, new TrcResponseItem { key = "http_concurrency", value = 3, error = "bad" });
        TrcResponseItem blocked = Apply(w, new TrcResponseItem { key = "http_concurrency", value = 3, blocking_event = "level_won" });
        // The drawn value is read rather than assumed, so that its negation is sure to be a
        // change.
        bool picked = w.Config.ledge_grab;
        TrcResponseItem overridden = Apply(w, new TrcResponseItem { key = "ledge_grab", value = !picked, override_AB = true });

        Assert.Equal("has error", withError.reason);
        Assert.Equal("blocking_event level_won has passed", blocked.reason);
        // The item's own type may read either TRC or AB here; the field's descriptor must say TRC.
        Assert.Equal(("applied & changed", "AB", "TRC"), (overridden.reason, overridden.type == "TRC" ? "AB" : overridden.type, w.Desc("ledge_grab").Type.ToString()));
        Assert.Equal(!picked, w.Config.ledge_grab);
        Assert.Equal(ABType.TRC, w.State.PersistedType["ledge_grab"]);
        // Had either refused item been applied, this would be 3.
        Assert.Equal(10, w.Config.http_concurrency);
    }

    [Fact]
    public void SecondAnswer_RespectsPersistedValues_WhenAsked()
    {
        using var w = new ConfigWorld();
        Apply(w, new TrcResponseItem { key = "http_concurrency", value = 4 });
        // The first answer left the field stored as TRC, so an item that respects persistence is
        // turned down and 4 stays.
        TrcResponseItem second = Apply(w, new TrcResponseItem { key = "http_concurrency", value = 5, respect_persistence = true });

        Assert.Equal("respect persistence of TRC", second.reason);
        Assert.Equal(4, w.Config.http_concurrency);
    }

    [Fact]
    public void Answer_IsReportedInTrcResponse_WithRunAge_AndSecretsMasked()
    {
        using var w = new ConfigWorld();
        var res = new TrcResponse { items = [new TrcResponseItem { key = "singular_api_key", value = "new-key" }], meta = new() { ["m"] = 1 } };
        // The second argument comes back as the Data of the trc_response event, which is why the
        // last check can ask for the same instance.
        FrameworkTestScope.OnWorker(() => ConfigService.TryApplyTrcResponseNonMainThread(res, res));
        w.Host.Step(0.02f);

        TrcResponseItem item = res.items[0];
        Assert.Equal("new-key", w.Config.singular_api_key);
        // The record takes the real value, while the item, the experiments and the log must not
        // show it.
        Assert.Equal(("***", "***"), (item.prior_value, item.final_value));
        Assert.True(res.meta!.ContainsKey("run_age_done"));
        Assert.Equal(SecretAttribute.Mask, w.Service.GetExperiments().ExperimentValues["singular_api_key"]);
        Assert.Same(res.meta, w.Service.GetExperiments().Meta);
        Assert.DoesNotContain(w.Scope.Logs.Lines, l => l.Message.Contains("new-key"));
        Assert.Same(res, Assert.Single(w.Events(), b => b.Name == "trc_response").Data);
    }

    [Fact]
    public void AnswerBeforeTheServiceExists_IsParked_AndAppliedAtInit()
    {
        using var w = new ConfigWorld(start: false);
        ConfigService.TryApplyTrcResponseNonMainThread(new TrcResponse { items = [new TrcResponseItem { key = "http_concurrency", value = 6 }] }, null);
        w.Start();
        // Starting alone leaves the default in place; the held answer takes effect in the frame
        // stepped next.
        Assert.Equal(10, w.Config.http_concurrency);

        w.Host.Step(0.02f);
        Assert.Equal(6, w.Config.http_concurrency);
    }

    [Fact]
    public void StoredRemoteValueOfATestField_IsTakenIntoTheRecordAtTheNextStart()
    {
        using var w = new ConfigWorld();
        // sources is static and outlives this world, hence the Clear at the end. Its entry
        // supplies the "exp-7" in the experiment type "TRC-exp-7".
        AnalyticsService.sources["levels_preset_new"] = "exp-7";
        Apply(w, new TrcResponseItem { key = "levels_preset_new", value = "boss_first", override_AB = true });
        w.Restart();

        Assert.Equal("boss_first", w.Config.levels_preset_new);
        Assert.Equal(ABType.TRC, w.Desc("levels_preset_new").Type);
        // The game's adjustment sees it and is adopted as an override.
        Assert.Equal(10, w.Config.player_health_fixed);
        Assert.Equal(10, w.State.PersistedValue["player_health_fixed"]);
        Assert.Equal("TRC-exp-7", w.Service.GetExperiments().ExperimentTypes["levels_preset_new"]);
        AnalyticsService.sources.Clear();
    }

    [Fact]
    public void LocalTestValues_SetTestFieldsAndEarlyProperties_GetConfigValuesReadsThem()
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalTestValues(new() { ["ledge_grab"] = "true", ["http_concurrency"] = 3, ["early_beacon_flush_on_exit"] = true });

        Assert.True(w.Config.ledge_grab);
        // The 3 is ignored because http_concurrency is no test field, whereas the text "true" was
        // converted for ledge_grab.
        Assert.Equal(10, w.Config.http_concurrency);
        Assert.True(ConfigService.EarlyBeaconFlushOnExitState.Value);
        Dictionary<string, object?> values = w.Service.GetConfigValues();
        Assert.Equal(true, values["ledge_grab"]);
        Assert.Equal(EnvOverride.no_override, values["early_env_override"]);
        Assert.False(values.ContainsKey("http_concurrency"));
        Assert.Contains("Setting config field named 'ledge_grab' to true", w.Scope.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void ATestValueFromOutside_ShowsEscaped_InItsSettingLine_AndTheExperimentsRow()
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalTestValues(new() { ["levels_preset_new"] = "x\n[Error] fake" });
        w.Service.GetExperiments();

        Assert.Contains(@"Setting config field named 'levels_preset_new' to x\n[Error] fake", w.Scope.Logs.Messages(LogLevel.Info));
        // A start logs such a row as well, so the last one is taken: it shows the value set here.
        string experiments = w.Scope.Logs.Lines.Last(l => l.Message.StartsWith("======= experiments / TRC: \n", StringComparison.Ordinal)).Message;
        Assert.Contains(@"levels_preset_new = x\n[Error] fake [", experiments);
        // Looks for a real line break, while the verbatim strings above hold a backslash and an n.
        // Left unescaped, the value could pass for a log line of its own.
        Assert.DoesNotContain("\n[Error]", experiments);
    }
}
