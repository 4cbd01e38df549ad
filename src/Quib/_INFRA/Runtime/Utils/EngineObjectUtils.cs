/*
 * Lets callers treat a GameObject and a Component alike: each method switches on the runtime kind
 * and, for a component, acts on the object that owns it. The InstantiateDisabled overloads build
 * on the other helpers, copying an active original under a temporary inactive holder so that the
 * copy is never active in the hierarchy before its own flag is cleared.
 */
using System.Numerics;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Activation, re-parenting and disabled copies of scene objects and components. Main thread.</summary>
public static partial class EngineObjectUtils
{
    /// <summary>The object's own active flag (a component's object's); false for null and other engine objects.</summary>
    public static bool GetActiveState<T>(T? obj) where T : class => obj switch
    {
        GameObject go => go.ActiveSelf,
        Component c => c.GameObject.ActiveSelf,
        _ => false,
    };

    /// <summary>
    /// Null and other kinds are ignored. For a component this switches its whole object, not the
    /// component alone.
    /// </summary>
    public static void SetActiveState<T>(T? obj, bool state) where T : class
    {
        switch (obj)
        {
            case GameObject go: go.SetActive(state); break;
            case Component c: c.GameObject.SetActive(state); break;
        }
    }

    /// <summary>
    /// A null parent moves the object to the top level; a null or other kind of obj is ignored.
    /// </summary>
    public static void SetParent<T>(T? obj, Transform? parent, bool worldPositionStays) where T : class
    {
        switch (obj)
        {
            case GameObject go: go.Transform.SetParent(parent, worldPositionStays); break;
            case Component c: c.Transform.SetParent(parent, worldPositionStays); break;
        }
    }

    /// <summary>A new inactive object with the empty name under <paramref name="parent"/> (world placement kept).</summary>
    public static (GameObject Obj, Transform Transform) CreateDisabledCoreObject(Transform? parent = null)
    {
        var go = new GameObject(string.Empty);
        // Switched off before it gets its parent, so it is never active under it.
        go.SetActive(false);
        go.Transform.SetParent(parent);
        return (go, go.Transform);
    }

    /// <summary>A copy of <paramref name="original"/> under <paramref name="parent"/> that is inactive from its first moment.</summary>
    public static T InstantiateDisabled<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        // The copy takes over the original's inactive flag, so no holder is needed. An original
        // that is neither object nor component also comes this way and fails in Copy before a
        // holder exists.
        if (!GetActiveState(original)) return Copy(original, parent, worldPositionStays);
        var (holder, holderTransform) = CreateDisabledCoreObject(parent);
        T copy = Copy(original, holderTransform, worldPositionStays);
        // The copy's own flag is still on here and only the holder keeps it inactive; it must be
        // cleared before the move, or the copy would wake under an active parent.
        SetActiveState(copy, false);
        SetParent(copy, parent, worldPositionStays);
        // Destroyed only after the copy has moved out, since destroying an object takes its
        // children with it.
        EngineObject.Destroy(holder);
        return copy;
    }

    /// <inheritdoc cref="InstantiateDisabled{T}(T, Transform?, bool)"/>
    public static T InstantiateDisabled<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        if (!GetActiveState(original)) return Copy(original, position, rotation, parent);
        var (holder, holderTransform) = CreateDisabledCoreObject(parent);
        T copy = Copy(original, position, rotation, holderTransform);
        // The same order as in the other overload: clear the flag, move out, then destroy the
        // holder.
        SetActiveState(copy, false);
        SetParent(copy, parent, false);
        EngineObject.Destroy(holder);
        return copy;
    }

    /// <summary>
    /// The cast goes through EngineObject because C# allows no direct cast from GameObject or
    /// Component to the type parameter T.
    /// </summary>
    private static T Copy<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject => original switch
    {
        GameObject go => (T)(EngineObject)GameObject.Instantiate(go, parent, worldPositionStays),
        Component c => (T)(EngineObject)GameObject.Instantiate(c, parent, worldPositionStays),
        _ => throw new ArgumentException($"Can't copy a {original.GetType().Name}", nameof(original)),
    };

    private static T Copy<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject => original switch
    {
        GameObject go => (T)(EngineObject)GameObject.Instantiate(go, position, rotation, parent),
        Component c => (T)(EngineObject)GameObject.Instantiate(c, position, rotation, parent),
        _ => throw new ArgumentException($"Can't copy a {original.GetType().Name}", nameof(original)),
    };
}
