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
        Vector3 origin = Transform.Position + new Vector3(0, CastRadius + 0.05f, 0);
        bool hit = Host.Physics.SphereCast(origin, CastRadius, -Vector3.UnitY, out Physics.RaycastHit h, 1000f, LayerMask,
            Physics.QueryTriggerInteraction.Ignore, own);
        p.Enabled = hit;
        if (!hit) return;
        float height = Transform.Position.Y - h.Point.Y;
        float t = MaxDistance <= 0 ? 0f : MathX.Clamp01(height / MaxDistance);
        float k = MinScale + (MaxScale - MinScale) * t;
        p.Transform.Position = new Vector3(Transform.Position.X, h.Point.Y, Transform.Position.Z);
        p.Size = new Vector3(k, k, 2f);
        // A higher object casts a fainter shadow.
        p.Color = p.Color with { A = 0.5f * (1f - 0.6f * t) };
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
