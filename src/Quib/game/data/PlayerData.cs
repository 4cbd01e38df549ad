using System.Globalization;
using System.Numerics;
using Engine.Storage;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>
/// The player's progress. The coin balance is a state property; every other value is a plain entry of the engine's
/// prefs store, read and written at once (no cache). The current level and segment live in memory. Main thread.
/// </summary>
public static class PlayerData
{
    public const string AvatarColor = "avatar_color";
    public const string AvatarFace = "avatar_face";
    public const string AvatarHat = "avatar_hat";
    public const string Coin = "coin";
    public const string Time = "time";
    public const string PlayerName = "player_name";
    public const string ActiveLevelIndex = "active_level_index";
    public const string LevelPlayed = "level_played";
    public const string ItemPurchased = "item_purchased";

    /// <summary>The name of a player who has not typed one.</summary>
    public const string DefaultPlayerName = "Player306";

    /// <summary>Most characters of a player name (the lobby's input takes no more; longer stored names are cut).</summary>
    public const int MaxPlayerNameLength = 24;

    private static LevelDataAsset? current;
    private static int activeSegmentIndex;

    /// <summary>The level the lobby selected; null until one is selected in this run.</summary>
    public static LevelDataAsset? currentLevel
    {
        get => current;
        set
        {
            current = value;
            TakeSnapshot();
        }
    }

    /// <summary>The coin balance; made by <see cref="Init"/>.</summary>
    public static IntStateProperty? PlayerCoins { get; private set; }

    /// <summary>The level data as the main thread last set it, for answers given on other threads.</summary>
    public static LevelSnapshot Snapshot { get; private set; } = new(null, null, 0, 0);

    /// <summary>The current level's name, id, the selected index and the segment, as one value.</summary>
    public sealed record LevelSnapshot(string? LevelName, string? LevelId, int LevelNum, int SegmentNum);

    private static PrefsStore Prefs => TarvoxPrefs.Store;

    /// <summary>Creates the coin balance property (once per game data start).</summary>
    public static void Init()
    {
        PlayerCoins = new IntStateProperty("player_coins", typeof(PlayerData), persistTiming: PersistTiming.OnQuit);
        TakeSnapshot();
    }

    // A level scene opened on its own has no game data start: the balance is made on first use then.
    private static IntStateProperty Coins
    {
        get
        {
            if (PlayerCoins is null) Init();
            return PlayerCoins!;
        }
    }

    /// <summary>Reports the gain, then adds it to the balance.</summary>
    public static void GainCoins(int amount, string reason)
    {
        IntStateProperty coins = Coins;
        TA.Eco_ResourceChange("coin", amount, coins.Value + amount, reason);
        coins.Value += amount;
    }

    /// <summary>Reports the spending, then takes it from the balance. Nothing happens for 0; a negative amount or one
    /// above the balance is refused (no event, no change, false).</summary>
    public static bool SpendCoins(int coinsSpent, string reason, string? itemName)
    {
        if (coinsSpent == 0) return true;
        IntStateProperty coins = Coins;
        if (coinsSpent < 0 || coinsSpent > coins.Value) return false;
        TA.Eco_ResourceChange("coin", -coinsSpent, coins.Value - coinsSpent, reason, inv_id: itemName);
        coins.Value -= coinsSpent;
        return true;
    }

    public static int GetCoins() => Coins.Value;

    /// <summary>"coin_" scene "_" segment "_" the rounded position, e.g. coin_Level-3_4_(12,-3,0).</summary>
    public static string CoinKey(string sceneName, int segmentIndex, Vector3 position)
        => string.Create(CultureInfo.InvariantCulture, $"{Coin}_{sceneName}_{segmentIndex}_{new RoundVector3(position)}");

    /// <summary>Stores the coin as collected in the current level and segment; nothing without a current level.</summary>
    public static void CollectCoin(Vector3 position, int value)
    {
        if (current is { } level) CollectCoin(level.sceneName, activeSegmentIndex, position, value);
    }

    public static void CollectCoin(string sceneName, int segmentIndex, Vector3 position, int value)
    {
        Prefs.SetInt(CoinKey(sceneName, segmentIndex, position), 1);
        string total = Coin + "_" + sceneName;
        Prefs.SetInt(total, Prefs.GetInt(total) + value);
        GainCoins(value, "collect_in_level");
    }

    /// <summary>Whether the coin that started at the position was collected in the current level and segment (false
    /// without a current level). Only a stored 1 counts.</summary>
    public static bool IsCoinCollected(Vector3 position)
        => current is { } level && IsCoinCollected(level.sceneName, activeSegmentIndex, position);

    public static bool IsCoinCollected(string sceneName, int segmentIndex, Vector3 position)
        => Prefs.GetInt(CoinKey(sceneName, segmentIndex, position)) == 1;

    /// <summary>The sum of the coin values collected in the current level; 0 without one.</summary>
    public static int GetNumberOfCoinsCollected() => current is { } level ? GetNumberOfCoinsCollected(level.sceneName) : 0;

    public static int GetNumberOfCoinsCollected(string sceneName) => Prefs.GetInt(Coin + "_" + sceneName);

    /// <summary>Selects the level at <paramref name="index"/> of the game data's level list (the first level when the
    /// index is outside the list) and stores the index taken.</summary>
    public static void SetActiveLevelIndex(int index)
    {
        List<LevelDataAsset>? levels = GameData.instance?.allLevelData;
        int count = levels?.Count ?? 0;
        int taken = index >= 0 && index < count ? index : 0;
        Prefs.SetInt(ActiveLevelIndex, taken);
        currentLevel = count > 0 ? levels![taken] : null;
    }

    /// <summary>The stored index of the selected level (0 when none is stored).</summary>
    public static int GetActiveLevelIndex() => Prefs.GetInt(ActiveLevelIndex);

    public static void SetActiveSegmentIndex(int index)
    {
        activeSegmentIndex = index;
        TakeSnapshot();
    }

    public static int GetActiveSegmentIndex() => activeSegmentIndex;

    /// <summary>Whether the current level was started before.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static bool GetLevelPlayed() => Prefs.GetInt(LevelPlayed + "_" + RequireLevel().sceneName) == 1;

    /// <summary>Marks the current level as started.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static void PlayLevel() => Prefs.SetInt(LevelPlayed + "_" + RequireLevel().sceneName, 1);

    /// <summary>The best winning time of the current level in whole seconds; -1 when never won.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static int GetBestTimeOfLevelInSeconds() => GetBestTimeOfLevelInSeconds(RequireLevel().sceneName);

    public static int GetBestTimeOfLevelInSeconds(string sceneName) => Prefs.GetInt(Time + "_" + sceneName, -1);

    /// <summary>Stores the time when the level was never won or the time is strictly better.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static void SetBestTimeOfLevelInSeconds(int timeInSeconds) => SetBestTimeOfLevelInSeconds(RequireLevel().sceneName, timeInSeconds);

    public static void SetBestTimeOfLevelInSeconds(string sceneName, int timeInSeconds)
    {
        int best = GetBestTimeOfLevelInSeconds(sceneName);
        if (best < 0 || timeInSeconds < best) Prefs.SetInt(Time + "_" + sceneName, timeInSeconds);
    }

    public static void StorePlayerName(string? playerName) => Prefs.SetString(PlayerName, CutPlayerName(playerName ?? ""));

    /// <summary>The stored name, cut to <see cref="MaxPlayerNameLength"/> characters.</summary>
    public static string GetPlayerName() => CutPlayerName(Prefs.GetString(PlayerName, DefaultPlayerName));

    /// <summary>The stored name; one stored longer than <see cref="MaxPlayerNameLength"/> is cut and stored cut, so
    /// the store holds what the player sees.</summary>
    public static string LoadPlayerName()
    {
        string name = GetPlayerName();
        if (Prefs.HasKey(PlayerName) && Prefs.GetString(PlayerName) != name) StorePlayerName(name);
        return name;
    }

    // A character outside the basic plane is two halves: the cut never splits one.
    private static string CutPlayerName(string name)
    {
        if (name.Length <= MaxPlayerNameLength) return name;
        int length = char.IsHighSurrogate(name[MaxPlayerNameLength - 1]) ? MaxPlayerNameLength - 1 : MaxPlayerNameLength;
        return name[..length];
    }

    public static void StoreAvatarHat(string itemName) => Prefs.SetString(AvatarHat, itemName);
    public static void StoreAvatarFace(string itemName) => Prefs.SetString(AvatarFace, itemName);
    public static void StoreAvatarColor(string itemName) => Prefs.SetString(AvatarColor, itemName);
    public static string GetAvatarHat() => Prefs.GetString(AvatarHat);
    public static string GetAvatarFace() => Prefs.GetString(AvatarFace);
    public static string GetAvatarColor() => Prefs.GetString(AvatarColor);

    public static void PurchaseItem(string name) => Prefs.SetInt(ItemPurchased + "_" + name, 1);
    public static bool WasItemPurchased(string name) => Prefs.GetInt(ItemPurchased + "_" + name) == 1;

    /// <summary>Whether the name is the worn colour, face or hat (any of the three).</summary>
    public static bool IsWearingItem(string name) => name == GetAvatarColor() || name == GetAvatarFace() || name == GetAvatarHat();

    private static LevelDataAsset RequireLevel()
        => current ?? throw new InvalidOperationException("No level is selected");

    private static void TakeSnapshot()
    {
        int index = ThreadUtils.IsMainThread() ? GetActiveLevelIndex() : Snapshot.LevelNum;
        Snapshot = new LevelSnapshot(current?.displayName, current?.sceneName, index, activeSegmentIndex);
    }

    /// <summary>Forgets the in-memory values (a new run in tests).</summary>
    internal static void ResetForTests()
    {
        current = null;
        activeSegmentIndex = 0;
        PlayerCoins = null;
        Snapshot = new LevelSnapshot(null, null, 0, 0);
    }
}
