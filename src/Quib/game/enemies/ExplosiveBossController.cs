using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Tarvox.Quib.Enemies;

/// <summary>The explosive boss: one head per head position, each a hit point. Every <see cref="attackDelay"/> a
/// random head spits and a bomb attack lands on ground inside one of the attack areas; bombs kicked into a head
/// destroy it.</summary>
public sealed class ExplosiveBossController : Behaviour
{
    public Camera? playerCamera;
    public Transform? playerTransform;
    public List<Transform> headsPositions = new();
    public float headsRadius = 1f;
    public GameObject? hpIndicatorPanel;
    public BossHPBar? hpIndicator;
    public BossHead? headTemplate;
    public GameObject? endGate;
    public bool activateEndGate = true;
    public AreaOfEffectDamage? areaOfEffectDamageTemplate;
    public List<ExplosiveBossAttackParams> possibleAttacks = new();
    public float attackDelay = 3f;
    public LayerMask attackLayerMask = Layers.DefaultRaycastLayers;
    public float attackRaycastDistance = 20f;
    public int attackMaxAttempts = 5;
    public int currentHp;
    public List<BossHead> heads = new();

    protected override void Start()
    {
        // The character comes into a level as a template copy that scene fields cannot name: find it.
        playerTransform ??= Host.Scenes.FindFirst<CharacterCollisionController>()?.Transform;
        playerCamera ??= Host.MainCamera;
        currentHp = headsPositions.Count;
        if (possibleAttacks.Count == 0) Log.Warning($"{Quote.Value(GameObject.Name)} has no possible attacks: the boss does not attack");
        else StartRoutine(AttackLoop);
        if (headTemplate is null) return;
        foreach (Transform at in headsPositions)
        {
            BossHead head = GameObject.Instantiate(headTemplate, at.Position, at.Rotation);
            head.Init(this, playerTransform);
            head.Transform.LocalScale = Vector3.One * headsRadius;
            heads.Add(head);
        }
    }

    private async Task AttackLoop(CancellationToken token)
    {
        while (currentHp > 0)
        {
            await Host.Tasks.Delay(attackDelay, token: token);
            if (currentHp > 0) Attack();
        }
    }

    private void Attack()
    {
        RandomSource random = Host.Random;
        for (int i = 0; i < attackMaxAttempts; i++)
        {
            ExplosiveBossAttackParams attack = possibleAttacks[random.Range(0, possibleAttacks.Count)];
            if (FindAttackPoint(attack) is not { } point) continue;
            if (heads.Count > 0) heads[random.Range(0, heads.Count)].Attack();
            if (areaOfEffectDamageTemplate is not null)
                PoolAccess.Get(areaOfEffectDamageTemplate, point + new Vector3(0, 0.1f, 0), Quaternion.Identity)
                    .Init(playerCamera, attack.explosionRadius, attack.explosionTime);
            return;
        }
        Log.Warning("Could not find attack point");
    }

    /// <summary>Ground under a point drawn uniformly in the area's aiming disc, or null when the ray finds none.</summary>
    public Vector3? FindAttackPoint(ExplosiveBossAttackParams attack)
    {
        if (attack.center is null) return null;
        Vector2 d = Host.Random.InsideUnitCircle * attack.aimingRadius;
        Vector3 c = attack.center.Position;
        var origin = new Vector3(c.X + d.X, c.Y + 1f, c.Z + d.Y);
        return Host.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, attackRaycastDistance, attackLayerMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : null;
    }

    /// <summary>A head was hit: a hit point and a share of the bar less; the last one ends the fight.</summary>
    public void TakeDamage(BossHead head)
    {
        currentHp--;
        // A share of the whole bar: in floats, since 1 / count in integers is 0.
        if (headsPositions.Count > 0) hpIndicator?.TakeDamage(1f / headsPositions.Count);
        heads.Remove(head);
        if (currentHp != 0) return;
        hpIndicatorPanel?.SetActive(false);
        endGate?.SetActive(activateEndGate);
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "boss_killed");
    }
}
