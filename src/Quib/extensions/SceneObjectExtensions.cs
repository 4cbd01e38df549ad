using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Components, ancestors and activation of scene objects. Destroyed objects count as null. Main thread.</summary>
public static partial class SceneObjectExtensions
{
    /// <summary>The object's component of kind T, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>().OrNull() ?? obj.AddComponent<T>();

    public static bool HasComponent<T>(this GameObject obj) where T : class => obj.GetComponent<T>() is not null;

    public static bool HasComponentInChildren<T>(this GameObject obj) where T : class => Present(obj.GetComponentInChildren<T>());

    public static bool HasComponentInParent<T>(this GameObject obj) where T : class => Present(obj.GetComponentInParent<T>());

    public static bool TryGetComponentInParent<T>(this GameObject obj, out T? comp) where T : class
    {
        comp = obj.GetComponentInParent<T>();
        return Present(comp);
    }

    /// <summary>The component of kind T nearest the root among the object's ancestors (not the object itself); null when none.</summary>
    public static T? GetTopMostComponentInParents<T>(this GameObject obj) where T : Component
    {
        T? found = null;
        while (obj.Transform.Parent is { } parent)
        {
            T? next = parent.GameObject.GetComponentInParent<T>().OrNull();
            if (next is null) return found;
            found = next;
            obj = next.GameObject;
        }
        return found;
    }

    /// <summary>The parent, its parent, and so on up to the root; empty for a root object.</summary>
    public static List<GameObject> PathToRoot(this GameObject obj)
    {
        var path = new List<GameObject>();
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent) path.Add(t.GameObject);
        return path;
    }

    /// <summary>True when <paramref name="potentialParent"/> is the object itself or one of its ancestors.</summary>
    public static bool IsInSubtreeOf(this GameObject obj, GameObject potentialParent)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject == potentialParent) return true;
        return false;
    }

    /// <summary>Destroys (deferred) the object's component of that type; false when it has none.</summary>
    public static bool TryRemoveComponent(this GameObject obj, Type componentType)
    {
        Component? c = obj.GetComponent(componentType).OrNull();
        if (c is null) return false;
        EngineObject.Destroy(c);
        return true;
    }

    /// <summary>Destroys every direct child (see <see cref="TransformExtensions.RemoveAllChildren"/>).</summary>
    public static void ClearChildren(this GameObject obj) => obj.Transform.RemoveAllChildren();

    private static bool Present<T>(T? found) where T : class => found is EngineObject eo ? eo.Alive() : found is not null;
}
