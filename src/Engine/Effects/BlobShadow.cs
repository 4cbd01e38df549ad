using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Keeps a blob shadow (<see cref="Projector"/>, created as a child when missing) on the ground under its object:
/// every frame a sphere is swept straight down from just above the object; on a hit the shadow moves to the hit's
/// height under the object and grows from <see cref="MinScale"/> on the ground to <see cref="MaxScale"/> at
/// <see cref="MaxDistance"/> or higher. Without a hit it is hidden. The object's own colliders are ignored.
/// Distances in world units. Main thread.
/// </summary>
[ExecutionOrder(10002)]
public sealed class BlobShadow : Behaviour
{
    /// <summary>The shadow drawn (default none: one is made at start, and destroyed with this component).</summary>
    public DecalProjector? Projector;
    /// <summary>Shadow size on the ground, world units across (default 1).</summary>
    public float MinScale = 1f;
    /// <summary>Shadow size at <see cref="MaxDistance"/> or higher (default 2.5).</summary>
    public float MaxScale = 2.5f;
    /// <summary>Height above the ground at which the shadow is largest and faintest (default 5).</summary>
    public float MaxDistance = 5f;
    /// <summary>Radius of the sphere swept down (default 0.3).</summary>
    public float CastRadius = 0.3f;
    /// <summary>Layers the sweep hits (default: every layer but Ignore Raycast).</summary>
    public int LayerMask = Layers.DefaultRaycastLayers;

    private Physics.Collider[] own = [];
    private bool madeProjector;

    /// <summary>Makes the projector when none is set and notes the object's own colliders.</summary>
    protected internal override void Start()
    {
        if (Projector is null)
        {
            var go = new GameObject(Name + " Shadow", GameObject.Scene);
            Projector = go.AddComponent<DecalProjector>();
            madeProjector = true;
        }
        own = GetComponentsInChildren<Physics.Collider>(true);
    }

    /// <summary>Sweeps down and places, sizes and fades the shadow (hides it without a hit).</summary>
    protected internal override void LateUpdate()
    {
        if (Projector is not { } p || p.IsDestroyed) return;
        bool hit = Place(p, Transform.Position, new BlobShadowShape(MinScale, MaxScale, MaxDistance, CastRadius, 0.05f, LayerMask), own,
            out float t);
        p.Enabled = hit;
        // A higher object casts a fainter shadow.
        if (hit) p.Color = p.Color with { A = 0.5f * (1f - 0.6f * t) };
    }

    /// <summary>
    /// Sweeps a sphere straight down from just above the feet; on a hit moves the projector to the hit's height under
    /// the feet and sizes it between the shape's smallest and largest scale by the feet's height above the hit.
    /// Without a hit the projector is left as it was. Main thread; allocates nothing.
    /// </summary>
    /// <param name="projector">The shadow; the sweep runs in its host's physics world.</param>
    /// <param name="feet">The caster's lowest point, in world space.</param>
    /// <param name="shape">Sweep and sizes.</param>
    /// <param name="ignore">Colliders the sweep passes through (the caster's own).</param>
    /// <param name="heightShare">On a hit, the height above the hit over <see cref="BlobShadowShape.MaxDistance"/>,
    /// clamped to 0..1 (0 on the ground, and always 0 when the distance is 0 or less); else 0.</param>
    /// <returns>True when the sweep found ground within 1000 units.</returns>
    public static bool Place(DecalProjector projector, Vector3 feet, in BlobShadowShape shape, Physics.Collider[] ignore, out float heightShare)
    {
        heightShare = 0f;
        Vector3 origin = feet + new Vector3(0, shape.CastRadius + shape.CastLift, 0);
        if (!projector.Host.Physics.SphereCast(origin, shape.CastRadius, -Vector3.UnitY, out Physics.RaycastHit h, 1000f, shape.LayerMask,
                Physics.QueryTriggerInteraction.Ignore, ignore)) return false;
        float height = feet.Y - h.Point.Y;
        heightShare = shape.MaxDistance <= 0 ? 0f : MathX.Clamp01(height / shape.MaxDistance);
        float k = shape.MinScale + (shape.MaxScale - shape.MinScale) * heightShare;
        projector.Transform.Position = new Vector3(feet.X, h.Point.Y, feet.Z);
        projector.Size = new Vector3(k, k, 2f);
        return true;
    }

    /// <summary>A copy does not share a projector this component made: it makes its own when it starts.</summary>
    protected internal override void OnCloned(Component source)
    {
        if (!madeProjector) return;
        Projector = null;
        madeProjector = false;
    }

    /// <summary>Destroys the projector this component made (a given one stays).</summary>
    protected internal override void OnDestroy()
    {
        if (madeProjector && Projector is { } p && !p.IsDestroyed) Destroy(p.GameObject);
    }
}
