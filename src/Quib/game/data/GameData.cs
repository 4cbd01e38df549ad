using Engine;
using Tarvox.Tarvlib;
using Config = _Quib.Scripts.AnalyticsEngineCore.Config;

namespace _Quib.Scripts;

/// <summary>
/// The game data of the first scene, kept across scene loads: the level list of the configured preset, the avatar
/// item catalogue and the character presets. <see cref="instance"/> is null until it started, so components of a
/// level scene opened on its own test it first.
/// </summary>
public sealed class GameData : Behaviour
{
    /// <summary>The lobby's scene.</summary>
    public const string LobbySceneName = "Level-0_Opening";

    /// <summary>The level order used when configuration names a preset that does not exist.</summary>
    public const string DefaultLevelsPreset = "floating_island";

    /// <summary>The live game data; null before it started.</summary>
    public static GameData? instance;

    /// <summary>A developer switch: start-up wipes the prefs store and the persistent data folder.</summary>
    public bool clearSettings;

    public List<LevelsOrderPreset> allLevelOrders = new();

    /// <summary>The catalogue of all levels; at start replaced by the selected preset's levels in play order.</summary>
    public List<LevelDataAsset> allLevelData = new();

    public List<CharacterEditorColorItem> colorItems = new();
    public List<CharacterEditorHatItem> hatItems = new();
    public List<CharacterEditorFaceItem> faceItems = new();
    public List<CharacterParameters> allCharacterParameters = new();

    /// <summary>After sorting by cost, the index of the first priced hat (face); -1 when none is priced.</summary>
    public int firstPricedHat = -1, firstPricedFace = -1;

    private Config? config;

    protected override void Start()
    {
        instance = this;
        if (clearSettings) DeleteAllPersistentDataPathFiles();
        config = ReadConfig();
        InitLevels();
        InitAvatarItems();
        PlayerData.Init();
        TServices.RunAfterSafe<AdminService>(admin => admin.ScanAdminMembers(this));
        GameObject.DontDestroyOnLoad();
        if (Host.Scenes.ActiveScene.Name != LobbySceneName) StartRoutine(OpenLobby);
        TServices.RunAfterSafe<AnalyticsService>(analytics => analytics.LevelDataNeeded += InstanceOnLevelDataNeeded);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // At the start of the next frame, as the first scene's own load; its error line is written by the load.
    private async Task OpenLobby(CancellationToken token)
    {
        try { await Host.Scenes.LoadSceneAsync(LobbySceneName); }
        catch (Exception e) when (e is Engine.Content.ContentException or ArgumentException) { SceneOpener.Failed(Host, LobbySceneName); }
    }

    // The configuration service of the same scene is ready by now; if it is not, the start goes on with the defaults.
    private static Config ReadConfig()
    {
        if (T.ConfigSet) return T.Config;
        TA.Warn("GameData.Start", "Configuration is not ready when the game data starts: using the default values");
        return new Config();
    }

    /// <summary>Deletes every key of the prefs store and every file directly in the persistent data folder; a file
    /// that cannot be deleted is skipped with a warning.</summary>
    public void DeleteAllPersistentDataPathFiles()
    {
        Host.Prefs.DeleteAll();
        string folder = Host.PersistentDataPath;
        if (!Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"clearSettings: {Quote.Value(file)} could not be deleted: {e.Message}");
            }
        }
    }

    /// <summary>Replaces <see cref="allLevelData"/> with the levels of the configured preset, in its order (a level
    /// named twice is listed twice). A preset that does not exist falls back to "floating_island", then to the
    /// catalogue's order; a name without a level asset, or an asset without a scene, is left out and reported.</summary>
    public void InitLevels()
    {
        string wanted = (config ?? ReadConfig()).levels_preset_new;
        LevelsOrderPreset? preset = allLevelOrders.Find(p => p.presetName == wanted);
        if (preset is null)
        {
            preset = allLevelOrders.Find(p => p.presetName == DefaultLevelsPreset);
            TA.Warn("GameData.InitLevels", $"No level order preset {Quote.Value(wanted)}: using " + (preset is null ? "the catalogue's order" : $"{Quote.Value(DefaultLevelsPreset)}"));
        }
        IEnumerable<LevelDataAsset?> chosen = preset is null
            ? allLevelData
            : preset.sceneNames.Select(n => allLevelData.Find(l => l is not null && l.sceneName == n) ?? Missing(n));
        var levels = new List<LevelDataAsset>();
        foreach (LevelDataAsset? level in chosen)
        {
            if (level is null) continue;
            if (Host.Scenes.FindProblem(level.sceneName) is { } problem)
            {
                TA.Warn("GameData.InitLevels", $"Level {Quote.Value(level.displayName)} cannot be played, left out: {problem}");
                continue;
            }
            levels.Add(level);
        }
        allLevelData = levels;
    }

    private static LevelDataAsset? Missing(string sceneName)
    {
        TA.Warn("GameData.InitLevels", $"The level order names {Quote.Value(sceneName)}, which has no level asset: left out");
        return null;
    }

    /// <summary>Sorts the catalogue by cost, finds the first priced hat and face, dresses a new player in free items,
    /// and applies the price multiplier and the purchases.</summary>
    public void InitAvatarItems()
    {
        var seen = new HashSet<string>();
        DropBadItems(colorItems, "colour", seen);
        DropBadItems(hatItems, "hat", seen);
        DropBadItems(faceItems, "face", seen);
        colorItems.Sort((a, b) => a.cost.CompareTo(b.cost));
        hatItems.Sort((a, b) => a.cost.CompareTo(b.cost));
        faceItems.Sort((a, b) => a.cost.CompareTo(b.cost));
        firstPricedFace = faceItems.FindIndex(i => i.cost > 0);
        firstPricedHat = hatItems.FindIndex(i => i.cost > 0);
        if (string.IsNullOrEmpty(PlayerData.GetAvatarHat()))
        {
            if (DrawFree(hatItems, firstPricedHat, "hat") is { } hat) PlayerData.StoreAvatarHat(hat.name);
            if (DrawFree(faceItems, firstPricedFace, "face") is { } face) PlayerData.StoreAvatarFace(face.name);
            if (DrawAny(colorItems, "colour") is { } color) PlayerData.StoreAvatarColor(color.name);
        }
        int multiplier = (config ?? ReadConfig()).avatar_editor_price_multiplier_fixed;
        foreach (CharacterEditorItem item in colorItems.Concat<CharacterEditorItem>(hatItems).Concat(faceItems))
            CheckItemAvailability(item, multiplier);
    }

    // A name worn or bought must mean one item, and a negative price would pay the player: such an item is left out
    // with an error naming the scene file and the item, and the rest of the catalogue still dresses the avatar.
    private void DropBadItems<T>(List<T> items, string kind, HashSet<string> seen) where T : CharacterEditorItem
    {
        items.RemoveAll(item =>
        {
            string? fault = item.cost < 0 ? $"a negative cost ({item.cost})" : !seen.Add(item.name) ? "a name already used" : null;
            if (fault is null) return false;
            TA.Error("GameData.InitAvatarItems", $"scenes/{GameObject.Scene.Name}{Engine.Content.JsonSceneSource.Extension}: avatar {kind} {Quote.Value(item.name)} has {fault}: left out");
            return true;
        });
    }

    /// <summary>Multiplies the item's cost; a free item is owned, a priced one when it was bought.</summary>
    public static void CheckItemAvailability(CharacterEditorItem item, int multiplier)
    {
        item.cost *= multiplier;
        item.isOwned = item.cost == 0 || PlayerData.WasItemPurchased(item.name);
    }

    public CharacterEditorHatItem? GetHatByName(string? name) => hatItems.Find(i => i.name == name) ?? DrawFree(hatItems, firstPricedHat, "hat");

    public CharacterEditorFaceItem? GetFaceByName(string? name) => faceItems.Find(i => i.name == name) ?? DrawFree(faceItems, firstPricedFace, "face");

    public CharacterEditorColorItem? GetColorByName(string? name) => colorItems.Find(i => i.name == name) ?? DrawAny(colorItems, "colour");

    // Free items are those before the first priced one; with none priced (-1) every item is free.
    private T? DrawFree<T>(List<T> items, int firstPriced, string kind) where T : CharacterEditorItem
    {
        int free = firstPriced < 0 ? items.Count : firstPriced;
        if (free == 0)
        {
            TA.Warn("GameData.DrawFree", $"No free {kind} to draw: the catalogue has " + (items.Count == 0 ? "none" : "only priced ones"));
            return null;
        }
        return items[Host.Random.Range(0, free)];
    }

    private T? DrawAny<T>(List<T> items, string kind) where T : CharacterEditorItem => DrawFree(items, -1, kind);

    /// <summary>Gives the player 1000 coins (an admin button).</summary>
    [AdminMember]
    public void ManyCoins() => PlayerData.GainCoins(1000, "admin");

    /// <summary>The level stats that game events carry (level name, level id, level number, segment number), merged
    /// with <paramref name="extra"/> behind them when given. Without a current level the name and id are null.</summary>
    public object GetLevelStats(object? extra = null)
    {
        LevelDataAsset? level = PlayerData.currentLevel;
        var stats = new LevelStats(level?.displayName, level?.sceneName, PlayerData.GetActiveLevelIndex(), PlayerData.GetActiveSegmentIndex());
        return extra is null ? stats : TA.MergeAll(stats, extra)!;
    }

    /// <summary>Fills the level data of analytics events; off the main thread it answers from the snapshot the main
    /// thread keeps, since the prefs store and the current level are main-thread data.</summary>
    public void InstanceOnLevelDataNeeded(LevelDataInfo ld)
    {
        bool main = Host.IsMainThread;
        PlayerData.LevelSnapshot s = PlayerData.Snapshot;
        LevelDataAsset? level = main ? PlayerData.currentLevel : null;
        ld.LevelId = main ? level?.sceneName : s.LevelId;
        ld.LevelName = main ? level?.displayName : s.LevelName;
        ld.LevelNumFlat = main ? PlayerData.GetActiveLevelIndex() : s.LevelNum;
    }
}
