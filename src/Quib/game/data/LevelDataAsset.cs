namespace _Quib.Scripts;

/// <summary>One level as the editor stores it.</summary>
public sealed class LevelDataAsset
{
    public string displayName = "";
    public bool isHealthRelevant;
    /// <summary>The level's scene; also its analytics id and the key part of its stored values.</summary>
    public string sceneName = "";
    public int coinsTotal;
}
