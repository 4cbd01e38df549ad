using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Quibber.Character;

/// <summary>
/// A round shadow on the ground under the character, placed by the engine's <see cref="BlobShadow.Place"/>: every frame
/// a sphere is swept straight down from just above the feet (its lowest point <see cref="downOffset"/> above them); the
/// decal moves to the ground hit and grows from <see cref="minShadowScale"/> on the ground to
/// <see cref="maxShadowScale"/> at <see cref="maxShadowDistance"/> or higher. Without a hit it stays where it was; unlike
/// the engine's component it keeps its colour at any height.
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

    // The sphere starts downOffset above the feet: started lower, it would begin inside the ground under a grounded
    // character, which a sweep does not report. Without a hit the shadow stays where it was.
    protected override void LateUpdate()
    {
        if (shadowDecal is null) return;
        var shape = new BlobShadowShape(minShadowScale, maxShadowScale, maxShadowDistance, sphereCastRadius, downOffset, Layers.DefaultRaycastLayers);
        BlobShadow.Place(shadowDecal, Transform.Position - Vector3.UnitY * feetOffset, shape, own, out _);
    }
}
