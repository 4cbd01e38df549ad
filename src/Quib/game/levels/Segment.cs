using Engine;
using Quibber.Character;

namespace _Quib.Scripts;

/// <summary>The root of a segment template: where the character starts it and where the next segment of a chained
/// group begins.</summary>
public sealed class Segment : Behaviour
{
    public Transform? startingPosition;
    public Transform? endingPosition;

    /// <summary>Puts the character's respawn point at the segment's start and the character there.</summary>
    public void Initialize(CharacterCollisionController character) => character.SetRespawnAndReset(StartingPosition);

    /// <summary>The sum of the values of the active coins below the segment (a template's too).</summary>
    public int CountCoinsValue()
    {
        int sum = 0;
        foreach (Coin coin in GetComponentsInChildren<Coin>(includeInactive: true))
            if (coin.Enabled && ActiveUpTo(coin.GameObject)) sum += coin.value;
        return sum;
    }

    internal Transform StartingPosition => startingPosition ?? throw new InvalidOperationException($"Segment {Quote.Value(GameObject.Name)} has no starting position");

    internal Transform EndingPosition => endingPosition ?? throw new InvalidOperationException($"Segment {Quote.Value(GameObject.Name)} has no ending position");

    // Active below the segment's root, whatever the root itself is (a template root never is).
    private bool ActiveUpTo(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null && t != Transform; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }
}
