using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Quibber.Character;

/// <summary>
/// A round shadow on the ground under the character: every frame a sphere is swept straight down from just above the
/// feet (its lowest point <see cref="downOffset"/> above them); the decal moves to the ground hit and grows from <see cref="minShadowScale"/> on the ground to
/// <see cref="maxShadowScale"/> at <see cref="maxShadowDistance"/> or higher. Without a hit it stays where it was.
/// </summary>
[ExecutionOrder(10002)]
public sealed class CharacterShadowController : Behaviour
{
    public DecalProjector? shadowDecal;
    public float downOffset = 0.25f;
    public float maxShadowScale = 4f;
    public float minShadowScale = 1f;
    /// <summary>Height (u) at which the shadow reaches its largest size.</summary>
    public float maxShadowDistance = 5f;
    public float sphereCastRadius = 2f;
    /// <summary>How far the character's position (its collider's centre) is above its feet.</summary>
    public float feetOffset = 1f;

    private Collider[] own = [];

    protected override void Start() => own = GetComponentsInChildren<Collider>(true);

    protected override void LateUpdate()
    {
        if (shadowDecal is null) return;
        Vector3 feet = Transform.Position - Vector3.UnitY * feetOffset;
        // The sphere starts downOffset above the feet: started lower, it would begin inside the ground under a
        // grounded character, which a sweep does not report.
        Vector3 origin = feet + Vector3.UnitY * (sphereCastRadius + downOffset);
        if (!Host.Physics.SphereCast(origin, sphereCastRadius, -Vector3.UnitY, out RaycastHit hit, 1000f, Layers.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore, own)) return;
        float height = feet.Y - hit.Point.Y;
        float t = maxShadowDistance == 0f ? 0f : MathX.Clamp01(height / maxShadowDistance);
        float k = minShadowScale + (maxShadowScale - minShadowScale) * t;
        shadowDecal.Transform.Position = feet - Vector3.UnitY * height;
        shadowDecal.Size = new Vector3(k, k, 2f);
    }
}
