namespace Engine.UI;

/// <summary>Finds and calls UI event handlers on objects. A handler counts when it is an enabled behaviour on an object
/// active in the hierarchy (or a plain component there). Main thread.</summary>
public static class ExecuteEvents
{
    /// <summary>The first object, from <paramref name="go"/> up through its parents, with a handler of type
    /// <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Whether <paramref name="go"/> is active in the hierarchy and has a usable handler of type
    /// <typeparamref name="T"/>.</summary>
    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return false;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Usable(comps[i])) return true;
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every handler of type <typeparamref name="T"/> on
    /// <paramref name="go"/>; a handler that throws is logged. Returns whether any handler ran.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        IReadOnlyList<Component> comps = go.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Usable(comps[i])) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>Runs the handlers of the first object up the hierarchy that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        GameObject? target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    internal static readonly Action<IPointerDownHandler, PointerEventData?> PointerDown = static (h, d) => h.OnPointerDown(d!);
    internal static readonly Action<IPointerUpHandler, PointerEventData?> PointerUp = static (h, d) => h.OnPointerUp(d!);
    internal static readonly Action<IPointerClickHandler, PointerEventData?> PointerClick = static (h, d) => h.OnPointerClick(d!);
    internal static readonly Action<IPointerEnterHandler, PointerEventData?> PointerEnter = static (h, d) => h.OnPointerEnter(d!);
    internal static readonly Action<IPointerExitHandler, PointerEventData?> PointerExit = static (h, d) => h.OnPointerExit(d!);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData?> InitDrag = static (h, d) => h.OnInitializePotentialDrag(d!);
    internal static readonly Action<IBeginDragHandler, PointerEventData?> BeginDrag = static (h, d) => h.OnBeginDrag(d!);
    internal static readonly Action<IDragHandler, PointerEventData?> Drag = static (h, d) => h.OnDrag(d!);
    internal static readonly Action<IEndDragHandler, PointerEventData?> EndDrag = static (h, d) => h.OnEndDrag(d!);
    internal static readonly Action<IScrollHandler, PointerEventData?> Scroll = static (h, d) => h.OnScroll(d!);
    internal static readonly Action<ISelectHandler, PointerEventData?> Select = static (h, d) => h.OnSelect(d);
    internal static readonly Action<IDeselectHandler, PointerEventData?> Deselect = static (h, d) => h.OnDeselect(d);
}
