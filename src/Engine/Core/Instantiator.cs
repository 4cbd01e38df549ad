/*
 * Clones a tree of game objects in two passes. CopyTree first builds the objects and unfilled
 * components, recording each original with its counterpart in a map and each component pair in a
 * list. CopyFields then fills the pairs by reflection, passing every value through Remap, which
 * hands plain data on to MoveReferences. The second pass relies on the map being complete. Map and
 * list live for one call, while the two field caches are static and serve all hosts.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies object hierarchies. Component fields are copied member by member; references to objects and components
/// inside the copied hierarchy point to their copies, references outside it stay as they were; lists and arrays of
/// engine objects are copied and remapped likewise. Other reference fields are shared with the template.
/// </summary>
internal sealed class Instantiator(Host host)
{
    /// <summary>
    /// Reflection results per component type. They depend on the type alone, so a racing double
    /// computation gives equal arrays.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public GameObject Instantiate(GameObject template, Transform? parent, bool worldStays, Vector3? position, Quaternion? rotation)
    {
        // Keys compare by identity, so an Equals override on an engine type cannot make two
        // originals share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copy;
        using (host.Lifecycle.DeferActivation())
        {
            copy = CopyTree(template, null, map, pairs);
            // Applies to the root only; CopyTree gives the children their source names unchanged.
            copy.Name = template.Name + "(Clone)";
            // Must wait until the whole tree exists: a field on the root may name a grandchild,
            // which is in the map only once CopyTree has returned.
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            Transform t = copy.Transform;
            if (parent is not null) t.SetParent(parent, worldStays);
            // Position and rotation come after parenting, so SetParent cannot alter the requested
            // values.
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;
            // Runs when all pairs are filled, so a hook can follow references into other copied
            // components. An exception is logged and the remaining hooks still run.
            foreach (var (src, dst) in pairs)
            {
                try { dst.OnCloned(src); }
                catch (Exception e) { Log.Exception(e); }
            }
            foreach (var (_, dst) in pairs)
                if (dst is Behaviour b) host.Lifecycle.DeferWake(b);
            foreach (var (_, dst) in pairs) host.RaiseComponentAdded(dst);
        }
        return copy;
    }

    /// <summary>
    /// Copies the whole owning object, children included, because the component's references may
    /// reach anywhere in that tree.
    /// </summary>
    public T InstantiateComponent<T>(T template, Transform? parent, bool worldStays, Vector3? position, Quaternion? rotation) where T : Component
    {
        GameObject src = template.GameObject;
        GameObject copy = Instantiate(src, parent, worldStays, position, rotation);
        int index = src.ComponentList.IndexOf(template);
        return (T)copy.ComponentList[index];
    }

    /// <summary>
    /// Recurses depth first. Destroyed components and children get no map entry, so a reference to
    /// one keeps pointing at the original.
    /// </summary>
    private GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name, host.Scenes.ActiveScene);
        map[src] = go;
        // The loop below skips Transform, as the new object already has its own, so the transform
        // pair has to be entered here.
        map[src.Transform] = go.Transform;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // With false the local values set just above are kept as they are under the new parent.
        if (parent is not null) go.Transform.SetParent(parent, false);
        foreach (Component c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a public parameterless constructor. Its field initialisers run here, and
            // CopyFields later overwrites their results.
            var dst = (Component)Activator.CreateInstance(c.GetType())!;
            // The flag lives in Behaviour, below the fields copied for the type; the copy has not woken yet.
            if (c is Behaviour sb) ((Behaviour)dst).Enabled = sb.Enabled;
            go.AddClonedComponent(dst);
            map[c] = dst;
            pairs.Add((c, dst));
        }
        foreach (Transform child in src.Transform.Children)
            if (!child.GameObject.IsDestroyed) CopyTree(child.GameObject, go.Transform, map, pairs);
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo f in FieldsOf(src.GetType()))
        {
            object? v = f.GetValue(src);
            f.SetValue(dst, Remap(v, f.FieldType, map));
        }
    }

    private static object? Remap(object? v, Type declared, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out EngineObject? m) ? m : eo;
            case UI.UIEvent e: return e.Remapped(map);
            // The array is rebuilt even if no element moves, so replacing an element in the copy
            // leaves the template alone. With [child, outsider], the result is [child's copy,
            // outsider].
            case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), typeof(EngineObject), map, depth), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                 && typeof(EngineObject).IsAssignableFrom(v.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (object? item in list) copy.Add(Remap(item, typeof(EngineObject), map, depth));
                return copy;
            }
            // The list itself is always new here, unlike a list nested deeper, which
            // MoveReferences copies only when an item changes.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Items that are plain data may hold references into the copied tree (an action naming a child).
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (object? item in list) copy.Add(MoveReferences(item, map, depth + 1));
                return copy;
            }
            default: return MoveReferences(v, map, depth + 1);
        }
    }

    /// <summary>
    /// Ends the descent, also for plain data that refers back to itself. A field's own value is
    /// examined at depth 1 and levels down to 8 are opened; at 9 plain data is returned shared,
    /// though an engine object there is still remapped, since that check comes first.
    /// </summary>
    private const int MaxPlainDepth = 8;

    // A plain data object (of the program's own types) or list that refers into the copied tree is copied with those
    // references moved to the copy; one that does not stays shared, as before.
    private static object? MoveReferences(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out EngineObject? m) ? m : eo;
            case UI.UIEvent e: return e.Remapped(map);
        }
        if (depth > MaxPlainDepth) return v;
        Type t = v.GetType();
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Stays null until an item moves. For [a, b, c] where only b changes, the list is
            // duplicated at index 1 and that slot replaced; a and c remain shared.
            IList? copy = null;
            for (int i = 0; i < list.Count; i++)
            {
                object? item = list[i], moved = MoveReferences(item, map, depth + 1);
                if (ReferenceEquals(item, moved)) continue;
                copy ??= (IList)Activator.CreateInstance(t, list)!;
                copy[i] = moved;
            }
            return copy ?? v;
        }
        // These are returned as they are: structs, strings, delegates, core library types such as
        // dictionaries, and classes that cannot be created without arguments.
        if (!t.IsClass || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || t.Assembly == typeof(object).Assembly
            || t.GetConstructor(Type.EmptyTypes) is null) return v;
        FieldInfo[] fields = PlainFieldsOf(t);
        object? clone = null;
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = fields[i].GetValue(v), moved = MoveReferences(value, map, depth + 1);
            // Works for numbers too: the boxed value comes back as the same box, so it counts as
            // unmoved.
            if (ReferenceEquals(value, moved)) continue;
            if (clone is null)
            {
                // Made at the first moved field. All listed fields are carried over at once, then
                // the moved ones are replaced as the loop reaches them.
                clone = Activator.CreateInstance(t)!;
                foreach (FieldInfo f in fields) f.SetValue(clone, f.GetValue(v));
            }
            fields[i].SetValue(clone, moved);
        }
        return clone ?? v;
    }

    /// <summary>
    /// Read-only and delegate fields are left out, so a clone holds whatever its constructor gave
    /// them.
    /// </summary>
    private static FieldInfo[] PlainFieldsOf(Type t) => PlainFieldCache.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray());

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PlainFieldCache = new();

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // Walks up class by class because GetFields does not report a base class's private fields.
        // It stops at Behaviour or Component, whose own state must not be overwritten.
        for (Type? x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Delegates and events belong to the live instance, not to its data.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsInitOnly && IsRuntimeState(f)) continue;
                fields.Add(f);
            }
        return fields.ToArray();
    });

    /// <summary>
    /// A read-only cancellation source stays the copy's own, so cancelling the template's work does
    /// not cancel the copy's.
    /// </summary>
    private static bool IsRuntimeState(FieldInfo f) => typeof(CancellationTokenSource).IsAssignableFrom(f.FieldType);
}
