using Engine;

namespace Tarvox.Quib.Enemies;

/// <summary>One attack area of the explosive boss: the disc around <see cref="center"/> where attack points are
/// drawn, the blast radius and the seconds from the rings' appearance to the explosion.</summary>
public sealed class ExplosiveBossAttackParams
{
    public Transform? center;
    public float aimingRadius = 3f;
    public float explosionRadius = 3f;
    public float explosionTime = 2f;
}
