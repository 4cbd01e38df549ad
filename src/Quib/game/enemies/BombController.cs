using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tarvox.Tarvlib;

namespace Tarvox.Quib.Enemies;

/// <summary>A bomb lying in the arena: the character kicks it (aimed at the head in view when there is one), and a
/// bomb that hits a head blows it up.</summary>
public sealed class BombController : Behaviour
{
    private const float AutoAimDistance = 100f;

    public float forceYDirection = 0.4f;
    public float forceMultiplier = 600f;
    public LayerMask playerLayerMask;
    public LayerMask bossLayerMask;
    public GameObject? explosionTemplate;
    public float autoAimSphereCast = 1f;
    public float autoAimMaxAngle = 20f;
    public Camera? cam;

    private Rigidbody? rb;

    private Rigidbody? Body => rb ??= GetComponent<Rigidbody>();

    /// <summary>Keeps the camera for aiming and stops the bomb.</summary>
    public void Init(Camera? camera)
    {
        cam = camera;
        if (Body is not { } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Carries the bomb from <paramref name="from"/> down to <paramref name="to"/> over
    /// <paramref name="seconds"/>; it lies there as a free body afterwards.</summary>
    public void Drop(Vector3 from, Vector3 to, float seconds) => StartRoutine(token => Fall(from, to, seconds, token));

    private async Task Fall(Vector3 from, Vector3 to, float seconds, CancellationToken token)
    {
        Rigidbody? body = Body;
        if (body is not null) body.IsKinematic = true;
        try
        {
            float f = 0f;
            while (true)
            {
                // No flight time: straight to the point.
                f = seconds > 0f ? f + Host.Time.DeltaTime / seconds : 1f;
                if (f >= 1f) break;
                Place(Vector3.Lerp(from, to, f));
                await Host.Tasks.NextFrame(token);
            }
            Place(to);
        }
        finally
        {
            if (body.Alive())
            {
                body.IsKinematic = false;
                body.Velocity = Vector3.Zero;
            }
        }
    }

    private void Place(Vector3 at)
    {
        if (Body is { } body) body.Position = at;
        Transform.Position = at;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (playerLayerMask.Contains(other.Layer)) Kick(other);
        if (bossLayerMask.Contains(other.Layer)) HitBoss(other);
    }

    private void Kick(GameObject kicker)
    {
        Vector3 position = Transform.Position;
        Transform? target = AutoAim();
        Vector3 d = (target is not null ? target.Position - position : position - kicker.Transform.Position).Normalized();
        Body?.AddForce(new Vector3(d.X * forceMultiplier, forceYDirection * forceMultiplier, d.Z * forceMultiplier), ForceMode.Force);
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "bomb_kicked", pos: position, extra: new { auto_aim = target is not null });
    }

    private void HitBoss(GameObject boss)
    {
        Vector3 position = Transform.Position;
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "bomb_hit_boss", pos: position);
        boss.GetComponentInParent<BossHead>()?.Explode();
        if (explosionTemplate is not null) GameObject.Instantiate(explosionTemplate, position, Quaternion.Identity);
        PoolAccess.Put(this);
    }

    /// <summary>The boss object in front of the camera within <see cref="autoAimMaxAngle"/>, or null.</summary>
    public Transform? AutoAim()
    {
        if (!cam.Alive()) return null;
        Transform c = cam.Transform;
        Vector3 forward = c.Forward;
        if (!Host.Physics.SphereCast(c.Position, autoAimSphereCast, forward, out RaycastHit hit, AutoAimDistance, bossLayerMask, QueryTriggerInteraction.Ignore))
            return null;
        Transform found = hit.Transform;
        return Vector3X.Angle(forward, found.Position - c.Position) < autoAimMaxAngle ? found : null;
    }
}
