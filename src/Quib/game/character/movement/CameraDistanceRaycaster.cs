using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Ketrim;

/// <summary>
/// Keeps the camera out of the scenery: after every frame (after the rig has turned and the character's motion
/// smoothing has placed it) a sphere that holds the camera's near plane is swept from the look target (the camera's
/// parent, the rig) toward the camera's resting place; the camera stands just before the first hit, at once when it has
/// to come in and easing back out when the way clears. The sweep meets the colliders on <see cref="layerMask"/>
/// (triggers never) and, by their mesh bounds, the renderers on those layers that have no collider on themselves or
/// above them (tree crowns, buildings, clouds); the character under <see cref="ignoreRoot"/> is never met. Water
/// volumes (renderers on <see cref="waterLayerMask"/>) stop the sweep at their surface, and the look target does not
/// follow the character below a water surface, so the camera never looks from under the water. Only the camera's
/// position changes, never its rotation, so the directions that the character's input follows stay the rig's. Pulled in
/// closer than <see cref="hideIgnoredWithin"/> the character's meshes are not drawn, so its head never fills the view.
/// Pitched up so far that its place would lie lower than <see cref="groundClearance"/> above the ground the character
/// stands on, the camera swings up around the look target until it is that high (no higher than
/// <see cref="maximumElevation"/>) and turns down by as much to keep the look target in the middle of the view: it never
/// lies on the ground under the character looking up, nor below the top of the island it looks over. The turn is the
/// camera's own, about the rig's right axis: the rig's angles and its yaw stay as the player set them. A character that
/// drops off the ground it stood on with none under it (off an island's edge, toward the sea) is watched from where the
/// camera was: the look target keeps the height it had standing, so the camera does not follow it down through the edge
/// into a close-up; it comes down eased once the character stands again lower.
/// Main thread, after every frame.
/// </summary>
[ExecutionOrder(1100)]
public sealed partial class CameraDistanceRaycaster : Behaviour
{
    /// <summary>Layers whose colliders, and whose renderers without colliders, keep the camera out.</summary>
    public LayerMask layerMask = new(1 << Layers.Default);

    /// <summary>Layers of the water volumes whose surface the camera stays above.</summary>
    public LayerMask waterLayerMask = new(1 << Layers.Water);

    /// <summary>The character: its colliders and renderers never push the camera.</summary>
    public Transform? ignoreRoot;

    /// <summary>Extra room (u) between the camera's near plane and what it keeps out of.</summary>
    public float padding = 0.05f;

    /// <summary>Nearer than this to the look target (u) the character's meshes are not drawn: the camera would look at
    /// the back or the inside of its head.</summary>
    public float hideIgnoredWithin = 1.5f;

    /// <summary>The lowest the camera goes (u) above the ground under the look target.</summary>
    public float groundClearance = 0.8f;

    /// <summary>How far below the look target (u) the ground it keeps the camera above is looked for.</summary>
    public float groundReach = 6f;

    /// <summary>The highest the camera swings up above the look target to clear the ground (degrees of elevation).</summary>
    public float maximumElevation = 60f;

    /// <summary>How fast the camera eases back out when the way clears (fraction of the remaining way per second).</summary>
    public float easeOutRate = 4f;

    private readonly List<Collider> ignored = new();
    private readonly List<Renderer> hidden = new();
    private bool characterHidden;
    private Transform tr = null!;
    private Camera? cam;
    private Vector3 restLocalPosition;
    private Quaternion restLocalRotation;
    private float lift;
    private float heldFloor = float.NaN;
    private float standingHeight = float.NaN;
    private float lookHeight = float.NaN;
    private Vector3 placedLocalPosition;
    private float currentDistance = float.NaN;
    private Vector3 lastPivot;

    /// <summary>Where the camera stands, in its parent's space, when nothing is in the way.</summary>
    public Vector3 RestLocalPosition => restLocalPosition;

    /// <summary>The distance from the look target the camera stands at now (u).</summary>
    public float CurrentDistance => currentDistance;

    protected override void Awake()
    {
        tr = Transform;
        cam = GetComponent<Camera>();
        restLocalPosition = placedLocalPosition = tr.LocalPosition;
        restLocalRotation = tr.LocalRotation;
    }

    protected override void Start()
    {
        if (ignoreRoot is not null) ignored.AddRange(ignoreRoot.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    protected override void LateUpdate()
    {
        if (tr.Parent is not { } pivotTransform) return;
        // A live edit of the camera's place (the parameters panel) is its new resting place.
        if (tr.LocalPosition != placedLocalPosition) restLocalPosition = tr.LocalPosition;

        float radius = NearPlaneRadius() + padding;
        Vector3 pivot = pivotTransform.Position;
        Vector3 offset = pivotTransform.TransformPoint(restLocalPosition) - pivot;
        pivot = AboveWater(pivot, radius);
        bool overGround = Host.Physics.Raycast(pivot, -Vector3.UnitY, out RaycastHit ground, groundReach, layerMask, QueryTriggerInteraction.Ignore, ignored);
        float wanted = offset.Length();
        if (wanted < 1e-4f)
        {
            tr.Position = pivot;
            placedLocalPosition = tr.LocalPosition;
            HideCharacter(true);
            return;
        }
        Vector3 direction = offset / wanted;
        float dt = Host.Time.DeltaTime;
        // A respawn or a teleport starts the camera where it may stand, with no easing from the old place.
        bool jumped = Vector3.DistanceSquared(pivot, lastPivot) > 25f;
        lastPivot = pivot;
        pivot.Y = LookHeight(pivot.Y, overGround, jumped, dt);

        float wantedLift = GroundLift(pivot, direction, wanted, overGround ? ground.Point.Y : float.NaN);
        lift = float.IsNaN(currentDistance) || jumped ? wantedLift : lift + (wantedLift - lift) * MathX.Clamp01(10f * dt);
        Quaternion raise = Quaternion.Identity;
        if (lift > 1e-5f)
        {
            raise = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift);
            direction = Vector3.Normalize(pivotTransform.TransformDirection(Vector3.Transform(restLocalPosition, raise)));
        }
        Quaternion rotation = lift > 1e-5f ? raise * restLocalRotation : restLocalRotation;
        if (tr.LocalRotation != rotation) tr.LocalRotation = rotation;

        float free = FreeDistance(pivot, direction, wanted, radius);
        if (float.IsNaN(currentDistance) || jumped || free <= currentDistance) currentDistance = free;
        else currentDistance = MathF.Min(free, currentDistance + (free - currentDistance) * MathX.Clamp01(easeOutRate * dt) + 0.5f * dt);

        tr.Position = pivot + direction * currentDistance;
        placedLocalPosition = tr.LocalPosition;
        HideCharacter(currentDistance < hideIgnoredWithin);
    }

    protected override void OnDisable()
    {
        HideCharacter(false);
        tr.LocalRotation = restLocalRotation;
        lift = 0f;
        lookHeight = standingHeight = heldFloor = float.NaN;
    }

    // Scratch for the character's meshes, so that hiding them makes no garbage.
    private readonly List<MeshRenderer> meshes = new();

    private void HideCharacter(bool hide)
    {
        if (hide == characterHidden || ignoreRoot is null) return;
        characterHidden = hide;
        if (hide)
        {
            ignoreRoot.GameObject.GetComponentsInChildren(meshes);
            foreach (MeshRenderer r in meshes)
                if (r.Enabled) { r.Enabled = false; hidden.Add(r); }
            meshes.Clear();
            return;
        }
        foreach (Renderer r in hidden) if (r.Alive()) r.Enabled = true;
        hidden.Clear();
    }

    // How far (radians) the camera swings up around the look target to stand groundClearance above the ground under it.
    private float GroundLift(Vector3 pivot, Vector3 direction, float wanted, float groundHeight)
    {
        float floor = float.NaN;
        if (!float.IsNaN(groundHeight)) floor = heldFloor = groundHeight + groundClearance;
        // Over a gap in a jump the ground left behind still counts, until the character drops below it.
        else if (pivot.Y > heldFloor) floor = heldFloor;
        else heldFloor = float.NaN;
        if (float.IsNaN(floor)) return 0f;
        float elevation = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        float needed = MathF.Asin(Math.Clamp((floor - pivot.Y) / wanted, -1f, 1f));
        float highest = maximumElevation * MathF.PI / 180f;
        return Math.Clamp(needed - elevation, 0f, MathF.Max(0f, highest - elevation));
    }

    // The look target's height: the rig's, except after the character dropped off the ground it stood on with none
    // under it, when it keeps the standing height (and comes down to the rig's eased once that ends).
    private float LookHeight(float y, bool overGround, bool jumped, float dt)
    {
        if (overGround) standingHeight = y;
        if (!overGround && y < standingHeight) lookHeight = standingHeight;
        else if (!jumped && lookHeight > y + 0.01f) lookHeight -= (lookHeight - y) * MathX.Clamp01(6f * dt) + 2f * dt;
        else lookHeight = float.NaN;
        return lookHeight > y ? lookHeight : y;
    }

    // The radius of a sphere around the camera that holds its whole near plane.
    private float NearPlaneRadius()
    {
        if (cam is null) return 0.3f;
        float n = cam.NearClipPlane;
        float halfHeight = n * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * cam.Aspect;
        return MathF.Sqrt(n * n + halfHeight * halfHeight + halfWidth * halfWidth);
    }

    // How far the sphere travels from the pivot along the direction before it meets something.
    private float FreeDistance(Vector3 pivot, Vector3 direction, float wanted, float radius)
    {
        // A hit stops the sphere a hair before the surface it touches.
        const float skin = 0.01f;
        float free = wanted;
        if (Host.Physics.SphereCast(pivot, radius, direction, out RaycastHit hit, wanted, layerMask, QueryTriggerInteraction.Ignore, ignored))
            free = hit.Distance - skin;
        Vector3 end = pivot + direction * wanted;
        var sweep = Bounds.FromMinMax(Vector3.Min(pivot, end) - new Vector3(radius), Vector3.Max(pivot, end) + new Vector3(radius));
        IReadOnlyList<Renderer> renderers = Host.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { } mesh } r || !r.Bounds.Intersects(sweep) || !Blocks(r)) continue;
            if (SweepBox(mesh.Bounds, r.Transform.LocalToWorldMatrix, pivot, direction, radius, out float at) && at - skin < free) free = at - skin;
        }
        return MathF.Max(0f, free);
    }

    private bool Blocks(MeshRenderer r)
    {
        int layer = r.GameObject.Layer;
        if (waterLayerMask.Contains(layer)) return true;
        if (!layerMask.Contains(layer)) return false;
        Transform t = r.Transform;
        if (ignoreRoot is not null && t.IsChildOf(ignoreRoot)) return false;
        // Renderers with colliders are met by the physics sweep, as their colliders are; triggers not at all.
        for (Transform? up = t; up is not null; up = up.Parent)
            if (up.GameObject.GetComponent<Collider>() is not null) return false;
        return true;
    }

    // The look target stays a sphere's room above any water surface it is over: the camera stops following the
    // character down into the water.
    private Vector3 AboveWater(Vector3 pivot, float radius)
    {
        IReadOnlyList<Renderer> renderers = Host.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!waterLayerMask.Contains(r.GameObject.Layer)) continue;
            Bounds b = r.Bounds;
            if (pivot.X < b.Min.X || pivot.X > b.Max.X || pivot.Z < b.Min.Z || pivot.Z > b.Max.Z) continue;
            float floor = b.Max.Y + radius + 0.02f;
            if (pivot.Y < floor) pivot.Y = floor;
        }
        return pivot;
    }
}
