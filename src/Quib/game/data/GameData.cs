using Engine;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>The game data of the first scene, kept across scene loads; <see cref="instance"/> is null until it
/// started, so components of a level scene opened on its own test it first.</summary>
public sealed class GameData : Behaviour
{
    /// <summary>The live game data; null before it started.</summary>
    public static GameData? instance;

    public List<CharacterParameters> allCharacterParameters = new();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The level stats that game events carry (level name, level id, level number, segment number), merged
    /// with <paramref name="extra"/> behind them when given.</summary>
    public object GetLevelStats(object? extra = null)
    {
        LevelDataAsset? level = PlayerData.currentLevel;
        var stats = new LevelStats(level?.displayName, level?.sceneName, PlayerData.GetActiveLevelIndex(), PlayerData.GetActiveSegmentIndex());
        return extra is null ? stats : TA.MergeAll(stats, extra)!;
    }
}
