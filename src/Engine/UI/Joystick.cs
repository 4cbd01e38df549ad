using System.Numerics;

namespace Engine.UI;

/// <summary>An on-screen joystick for touch movement or camera input. Pressing its area takes the finger; the offset
/// from the base's centre, divided by the base's radius (half its width, in screen pixels) and limited to length 1, is
/// the input (<see cref="Horizontal"/>, <see cref="Vertical"/> in [-1, 1]); below <see cref="DeadZone"/> it is 0.
/// Releasing returns it to 0. The handle shows the input within <see cref="HandleRange"/> of the radius. Put it on a
/// graphic that covers the touch area (an <see cref="EmptyGraphic"/> for a floating stick). Main thread.</summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 input;
    private Vector2 fixedBasePosition;

    /// <summary>The stick's base: its screen width sets the radius; without one the stick reads nothing.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>Moved inside the base to show the input; optional.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Where the base sits while held (default <see cref="JoystickMode.Fixed"/>).</summary>
    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    /// <summary>Which input components are reported (default <see cref="AxisOptions.Both"/>).</summary>
    public AxisOptions Axes { get; set; } = AxisOptions.Both;

    /// <summary>How far the handle travels at full input, as a fraction of the radius (default 1: to the base's
    /// edge).</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Input length below which the input reads 0, as a fraction of the radius (default 0).</summary>
    public float DeadZone { get; set; }

    /// <summary>Distance beyond the radius (as a fraction of it) at which a dynamic base starts to follow (default
    /// 1).</summary>
    public float MoveThreshold { get; set; } = 1f;

    /// <summary>Hide the base of a floating stick while no finger holds it (default true).</summary>
    public bool HideWhenIdle { get; set; } = true;

    /// <summary>The input's left-right component, -1 to 1 (0 when only <see cref="AxisOptions.Vertical"/> is
    /// reported).</summary>
    public float Horizontal => Axes == AxisOptions.Vertical ? 0f : input.X;

    /// <summary>The input's down-up component, -1 to 1 (0 when only <see cref="AxisOptions.Horizontal"/> is
    /// reported).</summary>
    public float Vertical => Axes == AxisOptions.Horizontal ? 0f : input.Y;

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>): length at most 1.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The finger holding the stick, or -1.</summary>
    public int PointerId { get; private set; } = -1;

    /// <inheritdoc/>
    protected internal override void Start()
    {
        if (Background is { } bg) fixedBasePosition = bg.AnchoredPosition;
        if (Mode != JoystickMode.Fixed && HideWhenIdle) Background?.GameObject.SetActive(false);
    }

    /// <summary>Takes the pointer unless a finger already holds the stick; a floating or dynamic base moves under
    /// it.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (PointerId >= 0) return;
        PointerId = eventData.PointerId;
        if (Mode != JoystickMode.Fixed && Background is { } bg)
        {
            bg.GameObject.SetActive(true);
            MoveBaseTo(bg, eventData.Position);
        }
        OnDrag(eventData);
    }

    /// <summary>Reads the input from the holding pointer's position.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != PointerId || Background is not { } bg) return;
        Vector2 centre = Centre(bg, out float radius);
        if (radius <= 0) return;
        Vector2 raw = (eventData.Position - centre) / radius;
        if (Axes == AxisOptions.Horizontal) raw.Y = 0;
        else if (Axes == AxisOptions.Vertical) raw.X = 0;
        float m = raw.Length();
        if (Mode == JoystickMode.Dynamic && m > MoveThreshold)
        {
            Vector2 shift = raw / m * (m - MoveThreshold) * radius;
            MoveBaseTo(bg, centre + shift);
            raw = raw / m * MoveThreshold;
            m = MoveThreshold;
        }
        input = m < DeadZone ? Vector2.Zero : m > 1f ? raw / m : raw;
        if (Handle is { } h) h.AnchoredPosition = input * (bg.Size.X / 2f) * HandleRange;
    }

    /// <summary>Lets go when the holding pointer is released: the input returns to 0, the handle to the centre, a moved
    /// base to its place.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != PointerId) return;
        PointerId = -1;
        input = Vector2.Zero;
        if (Handle is { } h) h.AnchoredPosition = Vector2.Zero;
        if (Mode != JoystickMode.Fixed && Background is { } bg)
        {
            bg.AnchoredPosition = fixedBasePosition;
            if (HideWhenIdle) bg.GameObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        PointerId = -1;
        input = Vector2.Zero;
    }

    private static Vector2 Centre(RectTransform bg, out float radius)
    {
        Rect r = bg.GetScreenRect();
        radius = r.Width / 2f;
        return r.Center;
    }

    private static void MoveBaseTo(RectTransform bg, Vector2 screen)
    {
        Vector2 now = Centre(bg, out _);
        Transform? parent = bg.Transform.Parent;
        Vector3 a = parent?.InverseTransformPoint(new Vector3(now, 0)) ?? new Vector3(now, 0);
        Vector3 b = parent?.InverseTransformPoint(new Vector3(screen, 0)) ?? new Vector3(screen, 0);
        bg.Transform.LocalPosition += b - a;
    }
}
