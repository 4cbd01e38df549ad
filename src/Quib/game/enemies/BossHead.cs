using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Tarvox.Quib.Enemies;

/// <summary>One head of the explosive boss: it watches the character, spits a trail when it attacks and dies when a
/// bomb hits it.</summary>
public sealed class BossHead : Behaviour
{
    private const float TrailForce = 5000f, TrailLife = 2f;

    public float deathTime = 1f;
    public float explosionDelay = 0.2f;
    public GameObject? explosionTemplate;
    public Transform? mouth;
    public Rigidbody? trailTemplate;
    public ExplosiveBossController? boss;
    public Animator? animator;
    public Transform? playerTransform;

    private bool exploding;

    public void Init(ExplosiveBossController boss, Transform? player)
    {
        this.boss = boss;
        animator = GetComponentInChildren<Animator>();
        playerTransform = player;
    }

    protected override void Update()
    {
        if (playerTransform.Alive() && !exploding) Transform.LookAt(playerTransform.Position);
    }

    public void Attack()
    {
        animator?.SetTrigger("attack");
        StartRoutine(Spit);
    }

    private async Task Spit(CancellationToken token)
    {
        await Host.Tasks.Delay(explosionDelay, token: token);
        Transform at = mouth ?? Transform;
        if (explosionTemplate is not null) GameObject.Instantiate(explosionTemplate, at.Position, at.Rotation);
        if (trailTemplate is null) return;
        Rigidbody trail = GameObject.Instantiate(trailTemplate, at.Position, at.Rotation);
        trail.AddForce(Vector3.UnitY * TrailForce, ForceMode.Force);
        await Host.Tasks.Delay(TrailLife, token: token);
        Destroy(trail.GameObject);
    }

    /// <summary>Hit by a bomb: costs the boss a hit point, then the head dies. Only the first hit counts.</summary>
    public void Explode()
    {
        if (exploding) return;
        exploding = true;
        boss?.TakeDamage(this);
        foreach (Collider c in GetComponentsInChildren<Collider>()) c.Enabled = false;
        animator?.SetTrigger("die");
        StartRoutine(async token =>
        {
            await Host.Tasks.Delay(deathTime, token: token);
            Destroy(GameObject);
        });
    }
}
