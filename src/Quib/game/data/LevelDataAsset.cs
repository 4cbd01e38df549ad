using Engine.UI;

namespace _Quib.Scripts;

/// <summary>One level as the editor stores it: a data file per level ("levels/&lt;scene&gt;.asset.json").</summary>
public sealed class LevelDataAsset
{
    /// <summary>The level's name in the lobby and in the level stats.</summary>
    public string displayName = "";

    /// <summary>Health counts: the HUD shows hearts and damage can lose the level.</summary>
    public bool isHealthRelevant;

    /// <summary>The level's scene; also its analytics id and the key part of its stored values.</summary>
    public string sceneName = "";

    /// <summary>The coin value the level holds.</summary>
    public int coinsTotal;

    /// <summary>The lobby's preview picture.</summary>
    public Sprite? preview;
}
