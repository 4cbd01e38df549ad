using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the host's touches (the mouse is touch 0) into UI pointer events at the start of each frame: enter and exit,
/// down, the potential drag, begin drag once the pointer moved <see cref="PixelDragThreshold"/> pixels onto a drag
/// handler (which takes the pointer from a different press target: that one gets its up and no click), drag, up, a
/// click when released over the object that took the press, end drag; and the scroll wheel. Main thread.
/// </summary>
public sealed class EventSystem
{
    private readonly UIModule module;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> raycast = new(16);
    private readonly PointerEventData scrollData = new() { PointerId = -1 };
    private readonly PointerEventData hoverData = new() { PointerId = -1 };
    private GameObject? selected;

    internal EventSystem(UIModule module) => this.module = module;

    /// <summary>The event system of the current host, or null when it has no UI.</summary>
    public static EventSystem? Current => Host.Current?.GetModule<UIModule>()?.EventSystem;

    /// <summary>Pixels a pointer must move before a drag begins (default 10).</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>False stops pointer processing (the controls keep their state); default true.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer with this id while it is held, else null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out PointerEventData? p) && p.IsPressed ? p : null;

    /// <summary>See <see cref="UIModule.RaycastAll"/>.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => module.RaycastAll(screenPoint, results);

    /// <summary>Whether a pointer is over a UI object: the given held pointer; for -1 (the default) the mouse
    /// position or any held touch.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId >= 0) return GetPointer(pointerId)?.PointerEnter.Alive() == true;
        if (hoverData.PointerEnter.Alive()) return true;
        foreach (KeyValuePair<int, PointerEventData> p in pointers) if (p.Value.IsPressed && p.Value.PointerEnter.Alive()) return true;
        module.RaycastAll(module.Host.Input.MousePosition, raycast);
        return raycast.Count > 0;
    }

    /// <summary>Selects <paramref name="go"/> (null clears): the old selection gets its deselect call, the new its
    /// select call.</summary>
    public void SetSelectedGameObject(GameObject? go, PointerEventData? data = null)
    {
        if (ReferenceEquals(go, selected)) return;
        GameObject? old = selected;
        selected = go;
        ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
        ExecuteEvents.Execute(go, data, ExecuteEvents.Select);
    }

    internal void Process()
    {
        if (!Enabled) return;
        InputState input = module.Host.Input;
        IReadOnlyList<Touch> touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(t); break;
                default: Release(t, t.Phase == TouchPhase.Canceled); break;
            }
        }
        if (input.MouseWheel != 0f) Scroll(input.MousePosition, input.MouseWheel);
        Hover(input, touches.Count > 0);
    }

    // The mouse without a button held: enter and exit for highlights.
    private void Hover(InputState input, bool touching)
    {
        if (touching)
        {
            UpdateEnter(hoverData, null);
            return;
        }
        if (input.MouseDelta == Vector2.Zero && hoverData.PointerEnter.Alive()) return;
        hoverData.Delta = input.MousePosition - hoverData.Position;
        hoverData.Position = input.MousePosition;
        RaycastResult hit = Hit(input.MousePosition);
        UpdateEnter(hoverData, hit.GameObject);
    }

    private RaycastResult Hit(Vector2 p)
    {
        module.RaycastAll(p, raycast);
        return raycast.Count > 0 ? raycast[0] : default;
    }

    private void Press(Touch t)
    {
        if (!pointers.TryGetValue(t.FingerId, out PointerEventData? d)) pointers[t.FingerId] = d = new PointerEventData { PointerId = t.FingerId };
        d.Position = d.PressPosition = t.Position;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.IsPressed = true;
        RaycastResult hit = Hit(t.Position);
        UpdateEnter(d, hit.GameObject);
        GameObject? target = ExecuteEvents.ExecuteHierarchy(hit.GameObject, d, ExecuteEvents.PointerDown)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        float now = module.Host.Time.UnscaledTime;
        d.ClickCount = target is not null && ReferenceEquals(target, d.LastPress) && now - d.ClickTime < 0.3f ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        d.LastPress = target;
        d.PointerPress = target;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.GameObject);
        if (d.PointerDrag is not null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitDrag);
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit.GameObject) ?? target, d);
    }

    private void Move(Touch t)
    {
        if (!pointers.TryGetValue(t.FingerId, out PointerEventData? d) || !d.IsPressed) return;
        d.Delta = t.Position - d.Position;
        d.Position = t.Position;
        RaycastResult hit = Hit(t.Position);
        UpdateEnter(d, hit.GameObject);
        if (d.PointerDrag is null) return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= PixelDragThreshold)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDrag);
            d.Dragging = true;
            if (!ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Dragging && d.Delta != Vector2.Zero) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.Drag);
    }

    private void Release(Touch t, bool cancelled)
    {
        if (!pointers.TryGetValue(t.FingerId, out PointerEventData? d) || !d.IsPressed) return;
        d.Delta = t.Position - d.Position;
        d.Position = t.Position;
        RaycastResult hit = cancelled ? default : Hit(t.Position);
        d.IsPressed = false;
        ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (!cancelled && d.EligibleForClick && d.PointerPress is not null && ReferenceEquals(d.PointerPress, clickHandler))
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerClick);
        if (d.PointerDrag is not null && d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDrag);
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        UpdateEnter(d, null);
    }

    private void Scroll(Vector2 at, float wheel)
    {
        scrollData.Position = at;
        scrollData.ScrollDelta = new Vector2(0f, wheel);
        RaycastResult hit = Hit(at);
        ExecuteEvents.ExecuteHierarchy(hit.GameObject, scrollData, ExecuteEvents.Scroll);
    }

    // Exit the old chain up to the common parent, enter the new one.
    private static void UpdateEnter(PointerEventData d, GameObject? now)
    {
        GameObject? old = d.PointerEnter;
        if (ReferenceEquals(old, now)) return;
        Transform? common = null;
        for (Transform? a = old?.Transform; a is not null && common is null; a = a.Parent)
            for (Transform? b = now?.Transform; b is not null; b = b.Parent)
                if (ReferenceEquals(a, b)) { common = a; break; }
        for (Transform? a = old?.Transform; a is not null && !ReferenceEquals(a, common); a = a.Parent)
            ExecuteEvents.Execute(a.GameObject, d, ExecuteEvents.PointerExit);
        d.PointerEnter = now;
        for (Transform? b = now?.Transform; b is not null && !ReferenceEquals(b, common); b = b.Parent)
            ExecuteEvents.Execute(b.GameObject, d, ExecuteEvents.PointerEnter);
    }
}
