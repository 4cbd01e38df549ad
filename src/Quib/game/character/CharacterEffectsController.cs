using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Effects;
using Morlix.Misc;

namespace Quibber.Character;

/// <summary>The character's effects: a puff at each jump and landing, and a star with the coin's value at each
/// coin.</summary>
public sealed class CharacterEffectsController : Behaviour
{
    // The star is removed once its pop has played.
    private const float StarLifetime = 0.5f;

    public ParticleSystem? coinParticleSystem;
    public float starCollectionYOffset;
    public StarCollectionVFX? starCollectionTemplate;
    public Transform? camera;
    public GameObject? jumpTemplate;
    public GameObject? landTemplate;
    /// <summary>How far the character's position (its collider's centre) is above its feet, where effects start.</summary>
    public float feetOffset = 1f;

    // Puffs that have played, switched off and waiting to be shown again: a jump or a landing makes no copy once
    // the first few exist.
    private readonly List<ParticleSystem> puffs = new();

    /// <summary>A jump puff at the character's feet (the puff switches itself off when it has played).</summary>
    public void Jump() => Spawn(jumpTemplate);

    /// <summary>A landing puff at the character's feet (the puff switches itself off when it has played).</summary>
    public void Land() => Spawn(landTemplate);

    /// <summary>A star showing the coin's value × 100 above the character, facing away from the camera: small for a
    /// coin of 1, medium for 5, large for any other value.</summary>
    public void CollectCoin(Coin coin)
    {
        coinParticleSystem?.Play();
        if (starCollectionTemplate is null) return;
        Vector3 position = Feet + Vector3.UnitY * starCollectionYOffset;
        Vector3 away = camera is null ? Vector3X.Forward : Transform.Position - camera.Position;
        Quaternion facing = away.LengthSquared() > 1e-8f ? QuaternionX.LookRotation(away, Vector3.UnitY) : Quaternion.Identity;
        GameObject star = GameObject.Instantiate(starCollectionTemplate.GameObject, position, facing);
        int size = coin.value switch { 1 => 1, 5 => 2, _ => 3 };
        star.GetComponent<StarCollectionVFX>()!.PlayEffect(coin.value * 100, size);
        Destroy(star, StarLifetime);
    }

    private void Spawn(GameObject? template)
    {
        if (template is null) return;
        for (int i = puffs.Count - 1; i >= 0; i--)
        {
            ParticleSystem puff = puffs[i];
            if (puff.IsDestroyed) { puffs.RemoveAt(i); continue; }
            if (puff.GameObject.ActiveSelf || puff.Name != template.Name) continue;
            puff.Transform.SetPositionAndRotation(Feet, Quaternion.Identity);
            puff.GameObject.SetActive(true);
            puff.Play(false);
            return;
        }
        GameObject copy = GameObject.Instantiate(template, Feet, Quaternion.Identity);
        copy.Name = template.Name;
        if (copy.GetComponent<ParticleSystem>() is { StopAction: ParticleStopAction.Destroy } made && copy.Transform.ChildCount == 0)
        {
            made.StopAction = ParticleStopAction.Disable;
            puffs.Add(made);
        }
    }

    private Vector3 Feet => Transform.Position - Vector3.UnitY * feetOffset;
}
