using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Quibber.Character;

namespace Tarvox.Quib.Enemies;

/// <summary>One bomb attack: the outer ring shows the blast, the inner one grows until the explosion; the bomb drops
/// onto the centre just before it, and the blast hurts the character within half the radius.</summary>
public sealed class AreaOfEffectDamage : Behaviour
{
    private static readonly Collider[] Overlaps = new Collider[8];

    public LayerMask playerLayerMask;
    public Transform? firstIndicator;
    public Transform? secondIndicator;
    public GameObject? explosionTemplate;
    public BombController? bombTemplate;
    public float ballFlightTime = 0.2f;
    public float ballFlightHeight = 10f;
    public float creationTime;
    public float explosionRadius;
    public float damageDelay;

    private Camera? cam;

    public void Init(Camera? camera, float radius, float delay)
    {
        cam = camera;
        explosionRadius = radius;
        damageDelay = delay;
        creationTime = Host.Time.TimeSinceSceneLoad;
        if (firstIndicator is not null) firstIndicator.LocalScale = Vector3.One * radius;
        Grow(0f);
        StartRoutine(Countdown);
    }

    private float Elapsed => Host.Time.TimeSinceSceneLoad - creationTime;

    private async Task Countdown(CancellationToken token)
    {
        bool launched = false;
        while (true)
        {
            float elapsed = Elapsed;
            if (!launched && elapsed >= damageDelay - ballFlightTime)
            {
                launched = true;
                LaunchBomb();
            }
            if (elapsed >= damageDelay) break;
            Grow(elapsed);
            await Host.Tasks.NextFrame(token);
        }
        Explode();
    }

    // A zero delay shows the full ring at once rather than a NaN scale.
    private void Grow(float elapsed)
    {
        if (secondIndicator is null) return;
        float f = damageDelay > 0f ? Math.Clamp(elapsed / damageDelay, 0f, 1f) : 1f;
        secondIndicator.LocalScale = Vector3.One * (explosionRadius * f);
    }

    private void LaunchBomb()
    {
        if (bombTemplate is null) return;
        Vector3 at = Transform.Position;
        BombController bomb = PoolAccess.Get(bombTemplate, at, Quaternion.Identity);
        bomb.Init(cam);
        // The flight runs on the bomb, so that it lands even when this attack is back in the pool first.
        bomb.Drop(at + new Vector3(0, ballFlightHeight, 0), at, ballFlightTime);
    }

    private void Explode()
    {
        Vector3 at = Transform.Position;
        int n = Host.Physics.OverlapSphere(at, explosionRadius * 0.5f, Overlaps, playerLayerMask, QueryTriggerInteraction.Ignore);
        if (n > 0) Overlaps[0].GameObject.GetComponentInParent<CharacterCollisionController>()?.TakeDamage("bomb_explosion");
        Array.Clear(Overlaps, 0, n);
        if (explosionTemplate is not null) GameObject.Instantiate(explosionTemplate, at, Quaternion.Identity);
        PoolAccess.Put(this);
    }
}
