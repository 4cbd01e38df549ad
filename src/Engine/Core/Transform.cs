using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among the parent's children.
/// Axes follow the engine's convention: +X right, +Y up, +Z forward. Main thread.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>Raised (main thread) after the position, rotation or scale of this transform or an ancestor
    /// changed.</summary>
    internal int Version;

    // The colliders in a physics world on this transform: they hear of every move, so that the world checks only
    // what moved.
    internal List<Physics.Collider>? Colliders;

    // The UI rectangle on this object, told of every move so that cached screen rectangles know they are stale.
    internal UI.RectTransform? Rect;

    /// <summary>The parent, or null for a root (set with <see cref="SetParent"/>).</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Child <paramref name="index"/> in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such child.</exception>
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Place among the parent's children (or the scene's roots), from 0; a set value is clamped to the
    /// range.</summary>
    public int SiblingIndex
    {
        get => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null) { GameObject.Scene.SetRootIndex(GameObject, value); return; }
            int old = Parent.children.IndexOf(this);
            Parent.children.RemoveAt(old);
            int now = Math.Clamp(value, 0, Parent.children.Count);
            Parent.children.Insert(now, this);
            if (now != old) Host.RaiseHierarchyChanged(this, Parent);
        }
    }

    /// <summary>Moves this transform to the front of its siblings.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The first direct child named <paramref name="childName"/> (exact, ordinal), or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (Transform c in children) if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Position relative to the parent. A NaN or infinite value is logged as an error and ignored.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (NotFinite.Reject(value, "Position", this)) return;
            localPosition = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent, normalised. A zero, NaN or infinite value is logged as an error and
    /// ignored.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (NotFinite.Reject(q, "Rotation", this)) return;
            localRotation = q;
            Touch();
        }
    }

    /// <summary>Scale relative to the parent. A NaN or infinite value is logged as an error and ignored.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (NotFinite.Reject(value, "Scale", this)) return;
            localScale = value;
            Touch();
        }
    }

    /// <summary>Position in world space, world units. Setting a non-finite value is refused with a logged
    /// error.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as a vector (exact only without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 EulerAngles { get => QuaternionX.ToEuler(Rotation); set => Rotation = QuaternionX.Euler(value); }
    /// <summary>Local rotation as Euler angles in degrees in [0, 360) (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles { get => QuaternionX.ToEuler(localRotation); set => LocalRotation = QuaternionX.Euler(value); }

    /// <summary>World direction of local +Z; setting it turns the object to face that way, keeping +Y up.</summary>
    public Vector3 Forward { get => Vector3.Transform(Vector3X.Forward, Rotation); set => Rotation = QuaternionX.LookRotation(value, Vector3.UnitY); }
    /// <summary>World direction of local +X; setting it turns the object by the shortest rotation.</summary>
    public Vector3 Right { get => Vector3.Transform(Vector3X.Right, Rotation); set => Rotation = QuaternionX.FromToRotation(Vector3X.Right, value); }
    /// <summary>World direction of local +Y; setting it turns the object by the shortest rotation.</summary>
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = QuaternionX.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Sets the world pose in one change (a non-finite part is refused with a logged error, the other still
    /// applies).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => SetPose(position, rotation, true);

    /// <summary>The pose a physics body reached: its own colliders are not told (the physics world brings them up to
    /// date itself); colliders below are.</summary>
    internal void SetPoseFromBody(Vector3 position, Quaternion rotation) => SetPose(position, rotation, false);

    // One touch for both values: the write-back of every moving body goes through here.
    private void SetPose(Vector3 position, Quaternion rotation, bool tellColliders)
    {
        Vector3 local = Parent is null ? position : Parent.InverseTransformPoint(position);
        Quaternion q = Quaternion.Normalize(Parent is null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);
        bool moved = !NotFinite.Reject(local, "Position", this);
        if (moved) localPosition = local;
        if (!NotFinite.Reject(q, "Rotation", this)) { localRotation = q; moved = true; }
        if (moved) Touch(tellColliders);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>A local point (scaled, rotated and moved) in world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        Vector3 w = Vector3.Transform(p * localScale, localRotation) + localPosition;
        return Parent is null ? w : Parent.TransformPoint(w);
    }

    /// <summary>A world point in local space (a zero scale axis gives 0 on that axis).</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Vector3 local = Parent is null ? p : Parent.InverseTransformPoint(p);
        return SafeDivide(Vector3.Transform(local - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>A world direction in local axes (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>A world vector in local space with rotation and scale, without translation (a zero scale axis gives
    /// 0).</summary>
    public Vector3 InverseTransformVector(Vector3 v)
    {
        Vector3 local = Parent is null ? v : Parent.InverseTransformVector(v);
        return SafeDivide(Vector3.Transform(local, Quaternion.Inverse(localRotation)), localScale);
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in the object's own axes or
    /// the world's;
    /// nothing for a near-zero axis.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns +Z toward <paramref name="worldPoint"/> with +Y as close to world up as it can; nothing when the
    /// point is here.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns +Z toward <paramref name="worldPoint"/> with +Y as close to <paramref name="worldUp"/> as it can;
    /// nothing
    /// when the point is here.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionX.LookRotation(dir, worldUp);
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values
    /// are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent a transform under its own child");
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        Matrix4x4 worldBefore = worldPositionStays ? LocalToWorldMatrix : Matrix4x4.Identity;
        bool wasActive = GameObject.ActiveInHierarchy;
        Transform? oldParent = Parent;

        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            Scene scene = GameObject.Scene == GameObject.Host.Scenes.TemplateScene && !GameObject.IsTemplate
                ? GameObject.Host.Scenes.ActiveScene : GameObject.Scene;
            scene.AddRoot(GameObject);
            GameObject.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            LocalScale = ScaleKeeping(worldBefore, ws);
        }
        Touch();
        Host.RaiseHierarchyChanged(this, oldParent);
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) Host.Lifecycle.HierarchyActivationChanged(GameObject, nowActive);
    }

    // The local scale that, under the new parent and with the local rotation already set, reproduces the old world
    // axes: exact unless a rotated non-uniform parent shears them, then the closest fit per axis. A parent scaled to
    // zero has no inverse, so the plain ratio of world scales stands in.
    private Vector3 ScaleKeeping(Matrix4x4 worldBefore, Vector3 worldScale)
    {
        Matrix4x4 toParent = Matrix4x4.Identity;
        if (Parent is not null && !Matrix4x4.Invert(Parent.LocalToWorldMatrix, out toParent)) return SafeDivide(worldScale, Parent.LossyScale);
        Matrix4x4 local = worldBefore * toParent;
        Matrix4x4 rot = Matrix4x4.CreateFromQuaternion(localRotation);
        return new Vector3(
            local.M11 * rot.M11 + local.M12 * rot.M12 + local.M13 * rot.M13,
            local.M21 * rot.M21 + local.M22 * rot.M22 + local.M23 * rot.M23,
            local.M31 * rot.M31 + local.M32 * rot.M32 + local.M33 * rot.M33);
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        Parent = null;
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        children.Add(child);
    }

    private void Touch(bool tellColliders = true)
    {
        Version++;
        if (tellColliders && Colliders is { } watching) for (int i = 0; i < watching.Count; i++) watching[i].TransformMoved();
        Rect?.GeometryChanged();
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}

/// <summary>The axes a rotation is given in.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World,
    /// <summary>The object's own axes (its rotation applied first).</summary>
    Self,
}
