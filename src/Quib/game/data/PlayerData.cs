using System.Globalization;
using System.Numerics;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>The player's progress, read and written straight in the prefs store (main thread).</summary>
public static class PlayerData
{
    public const string Coin = "coin";

    private static int activeSegmentIndex;

    /// <summary>The level the lobby selected; null until one is selected in this run.</summary>
    public static LevelDataAsset? currentLevel { get; set; }

    public static void SetActiveSegmentIndex(int index) => activeSegmentIndex = index;
    public static int GetActiveSegmentIndex() => activeSegmentIndex;

    /// <summary>"coin_" scene "_" segment "_" rounded position: 1 once that coin was collected.</summary>
    public static string CoinKey(string sceneName, int segmentIndex, Vector3 position)
        => string.Create(CultureInfo.InvariantCulture, $"{Coin}_{sceneName}_{segmentIndex}_{new RoundVector3(position)}");

    public static void CollectCoin(Vector3 position, int value)
    {
        if (currentLevel is { } level) CollectCoin(level.sceneName, activeSegmentIndex, position, value);
    }

    public static void CollectCoin(string sceneName, int segmentIndex, Vector3 position, int value)
    {
        TarvoxPrefs.SetInt(CoinKey(sceneName, segmentIndex, position), 1);
        string total = Coin + "_" + sceneName;
        TarvoxPrefs.SetInt(total, TarvoxPrefs.GetInt(total) + value);
    }

    public static bool IsCoinCollected(Vector3 position)
        => currentLevel is { } level && IsCoinCollected(level.sceneName, activeSegmentIndex, position);

    /// <summary>Only a stored 1 counts: any other value is not a collected coin.</summary>
    public static bool IsCoinCollected(string sceneName, int segmentIndex, Vector3 position)
        => TarvoxPrefs.GetInt(CoinKey(sceneName, segmentIndex, position)) == 1;
}
