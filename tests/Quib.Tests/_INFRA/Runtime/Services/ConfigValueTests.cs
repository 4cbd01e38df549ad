/*
 * Checks how configuration values reach the game: the record's defaults as a level shows them, the
 * metadata generated from a record's fields, the relevance rule between fields, and the
 * true-or-false lookup by key with which a component shows or hides its object. The metadata and
 * relevance tests call the code directly, without a host. The lookup tests start the services
 * through ConfigWorld, set values on its service and read them back through the static
 * ConfigService.GetValue. Services are found through a static registry, so a test that opens a
 * world or scope holds it with a using and closes it at its end.
 */
using _Quib.Scripts;
using Com.Tarvox.Client.ABTesting;
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Quib.Tests.Game;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

public sealed class ConfigValueTests
{
    // What the record's defaults do where a player meets them (the fields no test or remote value changed).

    [Fact]
    public void Defaults_GiveThePlayerSevenHearts_InALevelThatCountsHealth()
    {
        using var s = new LevelScreen(null, GameWorld.Level("One", health: true));
        s.Play(0);

        Assert.Equal(7, s.Find<GameHUD>().HeartCount);
        Assert.Equal(7, s.Find<CharacterCollisionController>().currentHealth);
    }

    [Fact]
    public void Defaults_PlayALevelOneSegmentAtATime_CountedFromTheFirst()
    {
        using var s = new LevelScreen(null, GameWorld.Level("One", "Level-1"));
        s.Play(0);

        SegmentsManager segments = s.Find<SegmentsManager>();
        Assert.True(segments.progressText!.GameObject.ActiveInHierarchy);
        // The total is read from the manager itself, so only the leading 1 and the format are
        // fixed here, whatever number of segments the level has.
        Assert.Equal($"1 / {segments.playableSegments.Count}", segments.progressText.Value);
    }

    [Fact]
    public void DefaultLevelOrder_OpensLevel1First()
    {
        using var world = new GameWorld();
        world.Host.LoadFirstScene("Bootstrap");
        // The preset an existing player meets, and any run that keeps the record's own value.
        TServices.Get<ConfigService>().SetLocalFieldValue("levels_preset_new", new _Quib.Scripts.AnalyticsEngineCore.Config().levels_preset_new, "test");
        world.Host.Step(0.02f);

        Assert.Equal("Level-1", GameData.instance!.allLevelData[0].sceneName);
    }

    /// <summary>
    /// Input for GenFieldMeta: one field whose attribute lists no value, and one with the single
    /// value "x". One listed value is already enough for an active test.
    /// </summary>
    private sealed class Probe
    {
        [ConfigTest] public bool empty = false;
        [ConfigTest("x")] public string one = "x";
    }

    [Fact]
    public void FieldMeta_ATestWithoutValues_IsNoTest_AndOneWithAValueIsActive()
    {
        var metas = ConfigService<_Quib.Scripts.AnalyticsEngineCore.Config>.GenFieldMeta(typeof(Probe)).ToDictionary(m => m.Name);
        Assert.False(metas["empty"].IsTest);
        Assert.True(metas["one"].IsActiveTest);
    }

    /// <summary>
    /// The names are sorted before they are compared, so the order of the record's fields doesn't
    /// matter, but one more field marked secret fails the test just as a missing one does.
    /// </summary>
    [Fact]
    public void FieldMeta_OnlyTheCredentialsAreSecret() =>
        Assert.Equal(["singular_api_key", "singular_api_secret"],
            ConfigService<ConfigBase>.GenFieldMeta(typeof(ConfigBase)).Where(m => m.IsSecret).Select(m => m.Name).Order());

    [Fact]
    public void FieldMeta_Control2_IsHiddenFromTheEditor() =>
        Assert.True(ConfigService<ConfigBase>.GenFieldMeta(typeof(ConfigBase)).Single(m => m.Name == "control2").EditorPropsAttribute!.Hide);

    /// <summary>
    /// Rows that are easy to get wrong: a null value doesn't match "x", with or without not. "abc"
    /// contains "b" and so matches, and not turns that round. With neither an expected value nor a
    /// contained text, a bool stands for itself, while true against an expected true is no match.
    /// </summary>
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
    public void GetValue_ReadsABool_AndATextOnlyWhileItIsTheComparedOne()
    {
        using var w = new ConfigWorld();
        w.Service.SetLocalFieldValue("levels_preset_new", "jimbori", "admin-ui");
        // Compared with the record's own field, so the test holds whichever default ledge_grab
        // has.
        Assert.Equal(w.Config.ledge_grab, ConfigService.GetValue("ledge_grab"));
        Assert.True(ConfigService.GetValue("levels_preset_new", "jimbori"));
        // The same key is asked again after a change, which shows that the lookup compares the
        // value of the moment and not the one it saw first.
        w.Service.SetLocalFieldValue("levels_preset_new", "floating_island", "admin-ui");
        Assert.False(ConfigService.GetValue("levels_preset_new", "jimbori"));
    }

    [Fact]
    public void GetValue_OfANumberOrATextWithoutComparison_IsFalse_AndReported()
    {
        using var w = new ConfigWorld();
        Assert.False(ConfigService.GetValue("beacon_timeout"));
        Assert.False(ConfigService.GetValue("music_name_game"));
        // Events joins the beacons still queued with those analytics took, so the reports are
        // found in either place, and the comparison below also fixes their order.
        string[] errors = w.Events().Where(b => b.Name == "ta_error").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();
        Assert.Equal(["conf_key: beacon_timeout, configVal: 5000. Choosing False",
            "conf_key: music_name_game, configVal:  not found in Variants. Choosing False"], errors);
    }

    [Fact]
    public void GetValue_OfAnUnknownKey_Throws_UnlessSuppressed_ThenLogsAndIsFalse()
    {
        using var w = new ConfigWorld();
        // With suppression the same exception goes to the log and the caller gets false; the call
        // without it, two lines down, lets the exception out.
        Assert.False(ConfigService.GetValue("nope", suppressExceptions: true));
        Assert.Contains(w.Scope.Logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Config doesn't have key: nope"));
        Assert.Equal("Config doesn't have key: nope", Assert.Throws<Exception>(() => ConfigService.GetValue("nope")).Message);
    }

    /// <summary>
    /// beacon_timeout is a number, which the lookup reports and reads as false, so its object is
    /// hidden; with NotValue that false is inverted and the object shows. "higher" gives false
    /// because the test sets the preset to "jimbori".
    /// </summary>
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
        // The object is inactive while the component is added and filled in, so the component
        // first acts at SetActive(true) below, when its key, text and inversion are set.
        go.SetActive(false);
        ABSceneObjectSetActive ab = go.AddComponent<ABSceneObjectSetActive>();
        (ab.conf_key, ab.StringValue, ab.NotValue) = (key, stringValue, notValue);
        go.SetActive(true);

        Assert.Equal(active, go.ActiveSelf);
        // The component stays in the static list even in the rows where its object is hidden;
        // destroying the object takes it out, which also keeps it from later tests.
        Assert.Contains(ab, ABSceneObjectSetActive.All);
        Assert.Equal(key == "beacon_timeout", w.Events().Any(b => b.Name == "ta_error"));
        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(ab, ABSceneObjectSetActive.All);
    }

    /// <summary>
    /// A bare scope registers no configuration service, so the component's lookup fails. The
    /// failure must end in the log and not leave AddComponent, and the object stays as visible as
    /// it was.
    /// </summary>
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
