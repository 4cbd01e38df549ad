/*
 * Checks the shipped content for consistency, working from the files on disk: level names come
 * from the assets folder, so a new island level file becomes a new test case by itself. The preset
 * and catalogue tests load the bootstrap scene and read its GameData without stepping the host.
 * The level test plays one level through LevelScreen and inspects the running scene, while the
 * lava and world-object checks load segment templates directly through SegmentsOf, without opening
 * a level.
 */
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.UI;
using Ketrim;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>The game's content as the bootstrap scene and the level files give it: the presets, the levels and their
/// segments, and the catalogue.</summary>
public sealed class LevelContentTests
{
    private static readonly string Assets = FindAssets();

    // The island levels; the boss levels hold their own arenas.
    private static string[] LevelNames(string pattern = "Level-*") => Directory.EnumerateFiles(Path.Combine(Assets, "levels"), pattern + ".asset.json")
        .Select(f => Path.GetFileName(f)[..^".asset.json".Length]).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The default pattern takes in the island levels only, so boss levels get no case here.
    /// </summary>
    public static TheoryData<string> Levels() => new(LevelNames());

    // The hosts' own assets folder: the nearest "assets" above the test's folder.
    private static string FindAssets()
    {
        // Climbs from the test binaries' folder to the root; layers.json serves as the marker, so
        // another folder that merely happens to be called assets is passed over.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "assets", "layers.json"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    // The bootstrap's game data as the file gives it (loaded, not started).
    private static GameData BootstrapData(GameWorld world)
    {
        world.Host.LoadFirstScene("Bootstrap");
        return world.Host.Scenes.FindFirst<GameData>()!;
    }

    [Fact]
    public void EveryPreset_NamesLevelsThatExist_AndHasAHealthLevelWithLava()
    {
        using var world = new GameWorld();
        GameData data = BootstrapData(world);
        // Compares in order as well as by name, so reordering the presets fails here too.
        Assert.Equal(["floating_island", "floating_islands2", "jimbori", "boss_first"], data.allLevelOrders.Select(p => p.presetName));
        // The "*" pattern counts the boss levels as well: each level file needs an entry in the
        // game data, and adding a file without one breaks the count.
        Assert.Equal(LevelNames("*").Length, data.allLevelData.Count);
        foreach (LevelsOrderPreset preset in data.allLevelOrders)
        {
            Assert.True(preset.sceneNames.Count >= 5, $"{preset.presetName} has {preset.sceneNames.Count} levels");
            // Single throws when a preset names a level that has no data entry, or one that has
            // two.
            LevelDataAsset[] levels = preset.sceneNames.Select(n => data.allLevelData.Single(l => l.sceneName == n)).ToArray();
            Assert.All(levels, l => Assert.True(world.Host.Scenes.Exists(l.sceneName), l.sceneName));
            // One level must meet both conditions: health counts there and a segment of it has
            // lava. Segments are loaded only for health levels, because the left side is tested
            // first.
            Assert.Contains(levels, l => l.isHealthRelevant && SegmentsOf(world.Host, l.sceneName).Any(s => HasLayer(s, "Lava")));
        }
    }

    [Fact]
    public void CharacterPresets_AreTodaysTuningAndAHigherJump()
    {
        using var world = new GameWorld();
        GameData data = BootstrapData(world);
        Assert.Equal(["new_2", "higher"], data.allCharacterParameters.Select(p => p.id));
        CharacterParameters today = data.allCharacterParameters[0], higher = data.allCharacterParameters[1];
        // The first preset has to repeat the character template's own tuning. The comparisons
        // below are exact, without tolerance, so a value changed in the template must be changed
        // in the preset as well.
        var walker = world.Host.Resources.Load<GameObject>("character/Quibber")!.GetComponentsInChildren<QuibberAdvancedWalkerController>(includeInactive: true).Single();
        Assert.Equal((walker.movementSpeed, walker.airControlRate, walker.jumpSpeed, walker.jumpDuration, walker.gravity, walker.slopeLimit),
            (today.movementSpeed, today.airControlRate, today.jumpSpeed, today.jumpDuration, today.gravity, today.slopeLimit));
        Assert.Equal((walker.groundFriction, walker.airFriction, walker.airStopFriction, walker.slideGravity, walker.gracePeriodForFalling),
            (today.groundFriction, today.airFriction, today.airStopFriction, today.slideGravity, today.gracePeriodForFalling));
        Assert.Equal((walker.dashDelay, walker.dashSpeedForward, walker.dashSpeedUp, walker.dashDuration, walker.ropeReattachDelay),
            (today.dashDelay, today.dashSpeedForward, today.dashSpeedUp, today.dashDuration, today.ropeReattachDelay));
        // Only the jump speed is held to a rule; the second preset's other values are free.
        Assert.True(higher.jumpSpeed > today.jumpSpeed);
    }

    [Fact]
    public void Catalogue_HasFreeAndPricedItemsOfEachKind_UnderDistinctNames()
    {
        using var world = new GameWorld();
        GameData data = BootstrapData(world);
        foreach (IEnumerable<CharacterEditorItem> kind in new IEnumerable<CharacterEditorItem>[] { data.colorItems, data.hatItems, data.faceItems })
        {
            Assert.Contains(kind, i => i.cost == 0);
            Assert.Contains(kind, i => i.cost > 0);
        }
        // The three lists have different element types, hence the explicit base type for Concat.
        // They are joined before the check so that a hat and a face, for example, cannot share a
        // name either.
        string[] names = data.colorItems.Concat<CharacterEditorItem>(data.hatItems).Concat(data.faceItems).Select(i => i.name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_LoadsWithoutWarnings_HoldsItsParts_AndItsSegmentsAreWhole(string scene)
    {
        using var screen = new LevelScreen();
        LevelDataAsset asset = screen.Host.Resources.Load<LevelDataAsset>("levels/" + scene)!;
        Assert.Equal(scene, asset.sceneName);
        Assert.NotNull(asset.preview);
        GameData data = GameData.instance!;
        // Leaves this level as the only one, so that Play(0) below opens it; this and the lists
        // that follow must be set before Play.
        data.allLevelData = [asset];
        // The avatar in the level dresses from the catalogue.
        data.hatItems = [new CharacterEditorHatItem { name = "hat_none" }];
        data.faceItems = [new CharacterEditorFaceItem { name = "face_plain" }];
        data.colorItems = [new CharacterEditorColorItem { name = "color_plain" }];
        screen.Play(0);
        Assert.Equal(scene, screen.Scene);

        var segments = screen.Find<SegmentsManager>();
        // The total stored in the asset is a separate number, so adding or removing a coin in a
        // segment means updating coinsTotal too.
        Assert.Equal(asset.coinsTotal, segments.CountCoins());
        Assert.InRange(segments.playableSegments.Count, 3, 6);
        Assert.NotNull(screen.Find<LevelManager>());
        Assert.NotNull(segments.character!.GetComponent<CharacterParametersOverride>());
        Assert.Equal(Layers.Water, segments.deathTransform!.GameObject.Layer);
        Assert.NotNull(screen.Find<GameHUD>());
        Assert.NotNull(screen.Find<LevelTimer>());
        Assert.False(screen.Find<SummaryScreen>().GameObject.ActiveInHierarchy);
        Assert.NotNull(segments.startingSegmentPosition);
        Assert.NotNull(segments.endingSegmentPosition);

        for (int i = 0; i < segments.playableSegments.Count; i++)
        {
            Segment s = segments.playableSegments[i];
            Assert.True(s.startingPosition is not null && s.endingPosition is not null, $"{s.GameObject.Name} has no start or end");
            // Reaching the end depends on a trigger collider on the SegmentEnd layer at or below
            // the end position; a solid collider or another layer does not count.
            Assert.Contains(s.endingPosition.GetComponentsInChildren<Collider>(includeInactive: true), c => c.IsTrigger && c.GameObject.Layer == Layers.NameToLayer("SegmentEnd"));
            Assert.True(HasLayer(s, "Checkpoint"), $"{s.GameObject.Name} has no checkpoint");
            // Checks both directions: with four segments, index 3 must have a finish and indexes 0
            // to 2 must not.
            Assert.Equal(i == segments.playableSegments.Count - 1, HasLayer(s, "Finish"));
        }
        // Taken over the whole level: a single segment may lack a value, but the level needs at
        // least one coin of 1, 5 and 10 and may hold no other value.
        int[] values = segments.playableSegments.SelectMany(s => s.GetComponentsInChildren<Coin>(includeInactive: true)).Select(c => c.value).Distinct().Order().ToArray();
        Assert.Equal([1, 5, 10], values);
        // Read at this point, so it covers loading and starting the level but not the power-up and
        // the return to the lobby below.
        Assert.Empty(screen.World.Logs.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));

        // A level that hands out the dash as a power-up starts without it: no dash, no dash button, until it is taken.
        bool dashPowerUp = segments.playableSegments.Any(s => s.GetComponentsInChildren<Collectable>(includeInactive: true)
            .Any(c => c.collectableType == CollectableType.dash));
        var walker = segments.character.GetComponent<QuibberAdvancedWalkerController>()!;
        GameObject dashButton = screen.Find<GameHUD>().dashButton!;
        // With a dash power-up in the level both must be false, without one both must be true.
        Assert.Equal((!dashPowerUp, !dashPowerUp), (walker.dashDefaultOn, dashButton.ActiveSelf));
        // Done in both cases: where the button was hidden this must show it, and where it was
        // already shown it must stay.
        walker.CollectPowerup(CollectableType.dash);
        Assert.True(dashButton.ActiveSelf);

        // The HUD's home control abandons the level to the lobby.
        screen.Click(screen.Find<GameHUD>().Transform.Find("Home Button")!.GetComponent<Button>()!);
        Assert.Equal(GameData.LobbySceneName, screen.Scene);
    }

    [Fact]
    public void EveryWorldObject_IsUsedInSomeLevel()
    {
        using var world = new GameWorld();
        Segment[] all = LevelNames().SelectMany(scene => SegmentsOf(world.Host, scene)).ToArray();
        // Inactive objects count as used, since a segment may hold parts that are switched on
        // later.
        bool Uses<T>() where T : Component => all.Any(s => s.GetComponentsInChildren<T>(includeInactive: true).Length > 0);
        Assert.True(Uses<Trampoline>() && Uses<SpeedLane>() && Uses<WindTunnel>() && Uses<Rope>() && Uses<RotatingPlatform>()
            && Uses<FlippyPhysicsPlatform>() && Uses<MovingPlatform>() && Uses<ActivationTrigger>() && Uses<Resettable>());
        CollectableType[] powerUps = all.SelectMany(s => s.GetComponentsInChildren<Collectable>(includeInactive: true)).Select(c => c.collectableType).Distinct().ToArray();
        // Sorting enums goes by their numeric value, so the expected list has to follow that
        // order. A new kind of power-up in a level also fails here until it is listed.
        Assert.Equal([CollectableType.doubleJump, CollectableType.dash], powerUps.Order());
        Assert.Contains(all, s => HasLayer(s, "Lava"));
    }

    private static IEnumerable<Segment> SegmentsOf(Host host, string scene)
    {
        string folder = Path.Combine(Assets, "templates", "segments", scene);
        // The file system promises no order, so names are sorted. The sort is ordinal, which would
        // put Segment-10 before Segment-2. Each template is loaded only when the caller reaches
        // it, so an Any that finds a match early skips the rest.
        return Directory.EnumerateFiles(folder, "Segment-*.json").Order(StringComparer.Ordinal)
            .Select(f => host.Resources.Load<GameObject>($"segments/{scene}/{Path.GetFileNameWithoutExtension(f)}")!.GetComponent<Segment>()!);
    }

    /// <summary>
    /// Looks through the transforms because a layer belongs to an object, not to a component, and
    /// any object may carry it.
    /// </summary>
    private static bool HasLayer(Segment s, string layer)
        => s.GetComponentsInChildren<Transform>(includeInactive: true).Any(t => t.GameObject.Layer == Layers.NameToLayer(layer));
}
