using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// A scene component for a screen whose own UI sits where the admin mini panel usually is: while it is enabled the
/// panel stands at <see cref="anchoredPosition"/> (from the screen's top-left corner) instead; disabled or destroyed,
/// it puts the panel back. Main thread.
/// </summary>
public sealed class MiniPanelPlacement : Behaviour
{
    public Vector2 anchoredPosition;

    private RectTransform? moved;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position) usual;

    protected override void OnEnable() => Place();

    // The admin canvas may be made after this screen's objects woke.
    protected override void Start() => Place();

    protected override void OnDisable() => PutBack();

    private void Place()
    {
        if (moved is not null || TServices.Get<AdminService>(false).OrNull()?.adminCanvas.OrNull()?.miniPanel.OrNull() is not { } panel) return;
        moved = panel.GetComponent<RectTransform>();
        if (moved is null) return;
        usual = (moved.AnchorMin, moved.AnchorMax, moved.Pivot, moved.AnchoredPosition);
        moved.AnchorMin = moved.AnchorMax = moved.Pivot = new Vector2(0, 1);
        moved.AnchoredPosition = anchoredPosition;
    }

    private void PutBack()
    {
        if (moved.OrNull() is { } rt) (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = usual;
        moved = null;
    }
}
