using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Children, names and placement of transforms. Main thread.</summary>
public static class TransformExtensions
{
    public delegate void TransformDelegate(Transform transform);

    /// <summary>Destroyed (or null), or without children.</summary>
    public static bool IsNullOrEmpty(this Transform? transform) => !transform.Alive() || transform.ChildCount == 0;

    public static Transform[] GetChildrenArray(this Transform transform)
    {
        var children = new Transform[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i);
        return children;
    }

    /// <summary>Calls the delegate with each child by index while the index is below the current child count.</summary>
    public static void RunOnEachChild(this Transform? transform, TransformDelegate action)
    {
        if (transform.IsNullOrEmpty()) return;
        for (int i = 0; i < transform!.ChildCount; i++) action(transform.GetChild(i));
    }

    /// <summary>The component of kind T of each direct child that has one, read lazily.</summary>
    public static IEnumerable<T> GetDirectChildrenOfType<T>(this Transform transform) where T : class
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            T? c = transform.GetChild(i).GetComponent<T>();
            if (c is not null) yield return c;
        }
    }

    /// <summary>
    /// The distinct transforms that carry a T in the subtree, in lookup order (only those of UI rectangles when
    /// <paramref name="rectTransformsOnly"/>); null when the lookup finds no T at all.
    /// </summary>
    public static Transform[]? GetUniqueChildrenWithComponent<T>(this Transform root, bool rectTransformsOnly = false) where T : Component
    {
        T[] found = root.GetComponentsInChildren<T>();
        if (found.Length == 0) return null;
        IEnumerable<Transform> transforms = found.Select(c => c.Transform).Distinct();
        if (rectTransformsOnly) transforms = transforms.Where(t => t.GetComponent<RectTransform>() is not null);
        return transforms.ToArray();
    }

    /// <summary>Copies the other's world position, world rotation and local scale, in that order.</summary>
    public static void FillFrom(this Transform transform, Transform other)
    {
        transform.Position = other.Position;
        transform.Rotation = other.Rotation;
        transform.LocalScale = other.LocalScale;
    }

    /// <summary>"root/child/grandchild"; "NULL" for a destroyed or null transform.</summary>
    public static string GetFullName(this Transform? transform)
    {
        if (!transform.Alive()) return "NULL";
        var names = new Stack<string>();
        for (Transform? t = transform; t is not null; t = t.Parent) names.Push(t.GameObject.Name);
        return string.Join("/", names);
    }

    public static void ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Destroys every direct child with the engine's deferred destruction; under an active object the children are
    /// detached at once so that the transform is empty right away.
    /// </summary>
    public static void RemoveAllChildren(this Transform transform, bool allowDestroyingAssets = false)
    {
        _ = allowDestroyingAssets; // assets are never destroyed while the game runs
        Transform[] children = transform.GetChildrenArray();
        if (transform.GameObject.ActiveInHierarchy)
            foreach (Transform child in children) child.SetParent(null);
        foreach (Transform child in children) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>
    /// Mirrors the local scale per axis (negative where the flag is set, positive elsewhere); with children, every box
    /// collider in the subtree gets its size mirrored the same way.
    /// </summary>
    public static void SetMirrorAndUpdateBoxColliders(this Transform transform, bool mirrorX, bool mirrorY, bool mirrorZ)
    {
        transform.LocalScale = transform.LocalScale.SetMirror(mirrorX, mirrorY, mirrorZ);
        if (transform.ChildCount == 0) return;
        foreach (BoxCollider box in transform.GetComponentsInChildren<BoxCollider>())
            box.Size = box.Size.SetMirror(mirrorX, mirrorY, mirrorZ);
    }
}
