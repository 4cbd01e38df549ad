using System.Globalization;
using System.Numerics;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>
/// The player's progress: the coin balance (a state property), and per level the best time and the collected coins,
/// each a plain entry of the prefs store written at once; the current level and segment live in memory. Main thread.
/// </summary>
public static class PlayerData
{
    public const string Coin = "coin";
    public const string Time = "time";
    public const string ActiveLevelIndex = "active_level_index";

    /// <summary>The level the lobby selected; null until one is selected in this run.</summary>
    public static LevelDataAsset? currentLevel { get; set; }

    private static int activeSegmentIndex;

    /// <summary>The coin balance; made by <see cref="Init"/>.</summary>
    public static IntStateProperty? PlayerCoins { get; private set; }

    /// <summary>Creates the coin balance property (once per game data start).</summary>
    public static void Init()
        => PlayerCoins = new IntStateProperty("player_coins", typeof(PlayerData), persistTiming: PersistTiming.OnQuit);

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

    public static void SetActiveSegmentIndex(int index) => activeSegmentIndex = index;
    public static int GetActiveSegmentIndex() => activeSegmentIndex;

    /// <summary>The stored index of the selected level (0 when none is stored).</summary>
    public static int GetActiveLevelIndex() => TarvoxPrefs.GetInt(ActiveLevelIndex);

    /// <summary>"coin_" scene "_" segment "_" the rounded position, e.g. coin_Level-3_4_(12,-3,0).</summary>
    public static string CoinKey(string sceneName, int segmentIndex, Vector3 position)
        => string.Create(CultureInfo.InvariantCulture, $"{Coin}_{sceneName}_{segmentIndex}_{new RoundVector3(position)}");

    /// <summary>Stores the coin as collected in the current level and segment; nothing without a current level.</summary>
    public static void CollectCoin(Vector3 position, int value)
    {
        if (currentLevel is { } level) CollectCoin(level.sceneName, activeSegmentIndex, position, value);
    }

    public static void CollectCoin(string sceneName, int segmentIndex, Vector3 position, int value)
    {
        TarvoxPrefs.SetInt(CoinKey(sceneName, segmentIndex, position), 1);
        string total = Coin + "_" + sceneName;
        TarvoxPrefs.SetInt(total, TarvoxPrefs.GetInt(total) + value);
        GainCoins(value, "collect_in_level");
    }

    /// <summary>Whether the coin that started at the position was collected in the current level and segment (false
    /// without a current level). Only a stored 1 counts.</summary>
    public static bool IsCoinCollected(Vector3 position)
        => currentLevel is { } level && IsCoinCollected(level.sceneName, activeSegmentIndex, position);

    public static bool IsCoinCollected(string sceneName, int segmentIndex, Vector3 position)
        => TarvoxPrefs.GetInt(CoinKey(sceneName, segmentIndex, position)) == 1;

    /// <summary>The sum of the coin values collected in the current level; 0 without one.</summary>
    public static int GetNumberOfCoinsCollected()
        => currentLevel is { } level ? TarvoxPrefs.GetInt(Coin + "_" + level.sceneName) : 0;

    /// <summary>The best winning time of the current level in whole seconds; -1 when never won.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static int GetBestTimeOfLevelInSeconds() => GetBestTimeOfLevelInSeconds(RequireLevel().sceneName);

    public static int GetBestTimeOfLevelInSeconds(string sceneName) => TarvoxPrefs.GetInt(Time + "_" + sceneName, -1);

    /// <summary>Stores the time when the level was never won or the time is strictly better.</summary>
    /// <exception cref="InvalidOperationException">No current level.</exception>
    public static void SetBestTimeOfLevelInSeconds(int timeInSeconds) => SetBestTimeOfLevelInSeconds(RequireLevel().sceneName, timeInSeconds);

    public static void SetBestTimeOfLevelInSeconds(string sceneName, int timeInSeconds)
    {
        int best = GetBestTimeOfLevelInSeconds(sceneName);
        if (best < 0 || timeInSeconds < best) TarvoxPrefs.SetInt(Time + "_" + sceneName, timeInSeconds);
    }

    private static LevelDataAsset RequireLevel()
        => currentLevel ?? throw new InvalidOperationException("No level is selected");

    /// <summary>Forgets the in-memory values (a new run in tests).</summary>
    internal static void ResetForTests()
    {
        currentLevel = null;
        activeSegmentIndex = 0;
        PlayerCoins = null;
    }
}
