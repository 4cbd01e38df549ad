using Com.Tarvox.Client.ABTesting;
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

public sealed class ConfigValueTests
{
    public static TheoryData<string, object> FreshDefaults => new()
    {
        { "player_health_fixed", 7 }, { "combine_segments_fixed", 1 }, { "shader_quality_fixed", 2 },
        { "levels_preset_new", "floating_island" }, { "beacon_timeout", 5000 }, { "http_concurrency", 10 },
        { "_back_test_group", "live" }, { "global_service", "" }, { "ads_video_min_cooldown_after_review", 3600f },
        { "control2", "local default" }, { "beacon_threaded_pre_update", "main_thread" }, { "ledge_grab", false },
    };

    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void FreshRecord_HasItsDefaults(string key, object expected) =>
        Assert.Equal(expected, ConfigService.ReflectValue(new _Quib.Scripts.AnalyticsEngineCore.Config(), key));

    private sealed class Probe
    {
        [ConfigTest] public bool empty = false;
        [ConfigTest("x")] public string one = "x";
    }

    [Fact]
    public void FieldMeta_EmptyTestValuesAreNoTest_AndOnlyTheCredentialsAreSecret()
    {
        var metas = ConfigService<_Quib.Scripts.AnalyticsEngineCore.Config>.GenFieldMeta(typeof(Probe)).ToDictionary(m => m.Name);
        Assert.False(metas["empty"].IsTest);
        Assert.True(metas["one"].IsActiveTest);
        Assert.Equal(["singular_api_key", "singular_api_secret"],
            ConfigService<ConfigBase>.GenFieldMeta(typeof(ConfigBase)).Where(m => m.IsSecret).Select(m => m.Name).Order());
        Assert.True(ConfigService<ConfigBase>.GenFieldMeta(typeof(ConfigBase)).Single(m => m.Name == "control2").EditorPropsAttribute!.Hide);
    }

    public static TheoryData<object?, object?, string?, bool, bool> Dependencies => new()
    {
        // checked value, expected value, contains, not, match
        { null, "x", null, false, false },
        { null, "x", null, true, false },
        { null, null, null, true, true },
        { "abc", null, "b", false, true },
        { "abc", null, "b", true, false },
        { 3, 3, null, false, true },
        { 3, 4, null, true, true },
        { true, null, null, false, true },
        { false, null, null, false, false },
        { true, true, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Dependencies))]
    public void RelevantIf_MatchesItsDependency(object? value, object? expected, string? contains, bool not, bool match) =>
        Assert.Equal(match, new RelevantIfAttribute("other", not, expected, contains).DoesDependencyValueMatch(value));

    [Fact]
    public void GetValue_ReadsBoolsAndTextBranches_ReportsOtherTypes_AndUnknownKeysRaiseUnlessSuppressed()
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalFieldValue("levels_preset_new", "jimbori", "admin-ui");
        Assert.Equal(w.Config.ledge_grab, ConfigService.GetValue("ledge_grab"));
        Assert.True(ConfigService.GetValue("levels_preset_new", "jimbori"));
        w.Service.SetLocalFieldValue("levels_preset_new", "floating_island", "admin-ui");
        Assert.False(ConfigService.GetValue("levels_preset_new", "jimbori"));

        Assert.False(ConfigService.GetValue("beacon_timeout"));
        Assert.False(ConfigService.GetValue("music_name_game"));
        string[] errors = w.Events().Where(b => b.Name == "ta_error").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();
        Assert.Equal(["conf_key: beacon_timeout, configVal: 5000. Choosing False",
            "conf_key: music_name_game, configVal:  not found in Variants. Choosing False"], errors);

        Assert.False(ConfigService.GetValue("nope", suppressExceptions: true));
        Assert.Contains(w.Scope.Logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Config doesn't have key: nope"));
        Assert.Equal("Config doesn't have key: nope", Assert.Throws<Exception>(() => ConfigService.GetValue("nope")).Message);
    }

    public static TheoryData<string, string?, bool, bool> Components => new()
    {
        // key, string value, NotValue, active (ledge_grab set true, levels_preset_new "jimbori")
        { "ledge_grab", null, false, true },
        { "ledge_grab", null, true, false },
        { "levels_preset_new", "jimbori", false, true },
        { "levels_preset_new", "higher", false, false },
        { "beacon_timeout", null, false, false },
        { "beacon_timeout", null, true, true },
    };

    [Theory]
    [MemberData(nameof(Components))]
    public void ABComponent_ShowsItsObjectByTheKey(string key, string? stringValue, bool notValue, bool active)
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalFieldValue("ledge_grab", true, "admin-ui");
        w.Service.SetLocalFieldValue("levels_preset_new", "jimbori", "admin-ui");

        var go = new GameObject("Variant");
        go.SetActive(false);
        ABSceneObjectSetActive ab = go.AddComponent<ABSceneObjectSetActive>();
        (ab.conf_key, ab.StringValue, ab.NotValue) = (key, stringValue, notValue);
        go.SetActive(true);

        Assert.Equal(active, go.ActiveSelf);
        Assert.Contains(ab, ABSceneObjectSetActive.All);
        Assert.Equal(key == "beacon_timeout", w.Events().Any(b => b.Name == "ta_error"));
        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(ab, ABSceneObjectSetActive.All);
    }

    [Fact]
    public void ABComponent_BeforeTheConfigurationExists_LogsTheFailure_AndKeepsItsState()
    {
        using var scope = new FrameworkTestScope();
        var go = new GameObject("Variant");
        go.AddComponent<ABSceneObjectSetActive>().conf_key = "ledge_grab";

        Assert.True(go.ActiveSelf);
        Assert.Contains(scope.Logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Service not registered"));
        EngineObject.DestroyImmediate(go);
    }
}
