using System.Globalization;
using System.Numerics;
using Engine;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>A coin of the level: it spins, and the character's collision controller collects it. A coin collected on
/// an earlier play of the level is gone when the level starts again.</summary>
public sealed class Coin : Behaviour
{
    public int value = 1;
    /// <summary>Editor data; not read here.</summary>
    public string coinId = "";
    public Vector3 startingPosition;

    private bool collected;

    protected override void Start()
    {
        startingPosition = Transform.Position;
        if (PlayerData.IsCoinCollected(startingPosition)) Destroy(GameObject);
    }

    // One degree every frame, not per second: the spin speed follows the frame rate.
    protected override void Update() => Transform.Rotate(Vector3X.Forward, 1f);

    /// <summary>Stores the coin as collected, reports it and removes it. A second contact before it is gone does
    /// nothing.</summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        PlayerData.CollectCoin(startingPosition, value);
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "coin", value.ToString(CultureInfo.InvariantCulture), Transform.Position);
        Destroy(GameObject);
    }
}
