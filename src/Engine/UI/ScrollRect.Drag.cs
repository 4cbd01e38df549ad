using System.Numerics;

namespace Engine.UI;

public sealed partial class ScrollRect
{
    /// <summary>Stops a fling at the press.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <summary>Starts following the pointer (when there is content and the view is enabled).</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        dragging = true;
        pointerStartLocal = ViewRect.ScreenToLocal(eventData.PressPosition);
        contentStart = ContentPositionInView();
    }

    /// <summary>Moves the content with the pointer on the enabled axes; a clamped view stops at the edges.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null) return;
        Vector2 local = ViewRect.ScreenToLocal(eventData.Position);
        Vector2 target = contentStart + (local - pointerStartLocal);
        Vector2 delta = target - ContentPositionInView();
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (MovementType == MovementType.Clamped) delta += Overshoot(delta);
        Move(delta);
    }

    /// <summary>Lets go: an inertial view flings on at the last drag speed.</summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Moves the content by the wheel's lines times <see cref="ScrollSensitivity"/>, stopping at the edges
    /// unless unrestricted.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        Vector2 d = eventData.ScrollDelta * ScrollSensitivity;
        // The wheel scrolls vertically; a horizontal-only view takes it horizontally.
        if (!Vertical && Horizontal) d = new Vector2(-d.Y, 0);
        else d = new Vector2(0, -d.Y);
        if (MovementType != MovementType.Unrestricted) d += Overshoot(d);
        Move(d);
    }

    /// <summary>Moves the content by <paramref name="delta"/> (viewport units) and reports the change.</summary>
    private void Move(Vector2 delta)
    {
        if (delta == Vector2.Zero || Content is null) return;
        Content.Transform.LocalPosition += ContentDelta(delta);
        NotifyIfMoved();
    }

    private Vector2 ContentPositionInView()
    {
        Vector3 p = ViewRect.Transform.InverseTransformPoint(Content!.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The correction that keeps the content covering the view after moving it by
    /// <paramref name="delta"/>.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        var (view, content) = GetBounds();
        Vector2 offset = Vector2.Zero;
        if (Horizontal) offset.X = OvershootAlong(view.XMin, view.XMax, content.XMin + delta.X, content.XMax + delta.X);
        if (Vertical) offset.Y = OvershootAlong(view.YMin, view.YMax, content.YMin + delta.Y, content.YMax + delta.Y);
        return offset;
    }

    private static float OvershootAlong(float vMin, float vMax, float cMin, float cMax)
    {
        float minOffset = vMin - cMin, maxOffset = vMax - cMax;
        if (minOffset < -0.001f) return minOffset;
        if (maxOffset > 0.001f) return maxOffset;
        return 0f;
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Host.Time.UnscaledDeltaTime;
        Vector2 fix = MovementType == MovementType.Unrestricted ? Vector2.Zero : Overshoot(Vector2.Zero);
        if (!dragging && (fix != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 step = Vector2.Zero;
            if (fix != Vector2.Zero)
            {
                // Elastic views spring back; clamped ones snap.
                step = MovementType == MovementType.Elastic && Elasticity > 0 ? fix * MathX.Clamp01(dt / Elasticity) : fix;
                velocity = Vector2.Zero;
            }
            else if (Inertia)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
                step = velocity * dt;
                if (MovementType == MovementType.Clamped) step += Overshoot(step);
            }
            else velocity = Vector2.Zero;
            Move(step);
        }
        if (dragging && Inertia && dt > 0)
        {
            Vector2 pos = ContentPositionInView();
            Vector2 v = (pos - lastDragPos) / dt;
            velocity = Vector2.Lerp(velocity, v, MathX.Clamp01(dt * 10f));
            lastDragPos = pos;
        }
        else if (Content is not null) lastDragPos = ContentPositionInView();
    }

    private Vector2 lastDragPos;
}
