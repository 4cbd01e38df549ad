using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Keeps a blob shadow (<see cref="Projector"/>, created as a child when missing) on the ground under its object:
/// every frame a sphere is swept straight down from just above the object; on a hit the shadow moves to the hit's
/// height under the object and grows from <see cref="MinScale"/> on the ground to <see cref="MaxScale"/> at
/// <see cref="MaxDistance"/> or higher. Without a hit it is hidden. The object's own colliders are ignored.
/// </summary>
[ExecutionOrder(10002)]
public sealed class BlobShadow : Behaviour
{
    public DecalProjector? Projector;
    public float MinScale = 1f;
    public float MaxScale = 2.5f;
    public float MaxDistance = 5f;
    public float CastRadius = 0.3f;
    public int LayerMask = Layers.DefaultRaycastLayers;

    private Physics.Collider[] own = [];
    private bool madeProjector;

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

    // The projector made for the template is not the copy's: the copy makes its own when it starts.
    protected internal override void OnCloned(Component source)
    {
        if (!madeProjector) return;
        Projector = null;
        madeProjector = false;
    }

    protected internal override void OnDestroy()
    {
        if (madeProjector && Projector is { } p && !p.IsDestroyed) Destroy(p.GameObject);
    }
}
