using System.Numerics;
using _Quib.Scripts;
using Engine;
using Tarvox.Tarvlib;

namespace Tarvox.Quib.Enemies;

/// <summary>Fires homing rockets from its launch points in turn; each rocket that hits it costs one hit point.</summary>
public sealed class RocketBoss : Behaviour
{
    public GameObject? hpIndicatorPanel;
    public int maxHp = 4;
    public BossHPBar? hpIndicator;
    public GameObject? endGate;
    public List<Transform> launchPositions = new();
    public RocketEnemyController? rocketTemplate;
    public float attackDelay = 2f;
    public int currentHp;
    public int firingIndex;

    protected override void Start()
    {
        currentHp = maxHp;
        StartRoutine(FireLoop);
    }

    private async Task FireLoop(CancellationToken token)
    {
        while (currentHp > 0)
        {
            await Host.Tasks.Delay(attackDelay, token: token);
            if (currentHp <= 0 || launchPositions.Count == 0) continue;
            FireMissile(launchPositions[firingIndex].Position);
            firingIndex = (firingIndex + 1) % launchPositions.Count;
        }
    }

    /// <summary>A rocket from the pool at <paramref name="position"/>, facing the boss.</summary>
    public RocketEnemyController? FireMissile(Vector3 position)
    {
        if (rocketTemplate is null) return null;
        Vector3 toBoss = Transform.Position - position;
        Quaternion facing = toBoss.LengthSquared() > 1e-10f ? QuaternionX.LookRotation(toBoss, Vector3.UnitY) : Quaternion.Identity;
        return PoolAccess.Get(rocketTemplate, position, facing);
    }

    /// <summary>A rocket hit: one hit point less; the last opens the end gate and reports the kill.</summary>
    public void TakeDamage()
    {
        currentHp--;
        hpIndicator?.TakeDamage(1f / maxHp);
        if (currentHp != 0) return;
        hpIndicatorPanel?.SetActive(false);
        endGate?.SetActive(true);
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "boss_killed");
    }
}
