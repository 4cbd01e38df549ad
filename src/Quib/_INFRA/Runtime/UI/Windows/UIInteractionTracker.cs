using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// Reports taps and drags on its UI object as analytics interactions with its area and intent. A press and release
/// within <see cref="maxTapDetectionDist"/> pixels is a click; farther, or while the toolkit reports a drag, a drag.
/// This one sits on an <see cref="EmptyGraphic"/>; <see cref="UIInteractionOnImage"/> and
/// <see cref="UIInteractionOnText"/> on an image or label. Main thread.
/// </summary>
public class UIInteractionTracker : Behaviour, IPointerClickHandler
{
    /// <summary>The largest press-to-release distance, in screen pixels, below which a release is a tap.</summary>
    public static float maxTapDetectionDist = 40f;

    public string? area;
    public string? intent;

    protected override void Awake() => CheckPlacement(this);


    public void OnPointerClick(PointerEventData eventData) => HandlePointerClick(this, area, intent, eventData);

    /// <summary>Sends one interaction: a drag or a click.</summary>
    public static void HandlePointerClick(Behaviour mb, string? area, string? intent, PointerEventData pointerData)
    {
        if (pointerData.Dragging || Vector2Distance(pointerData) >= maxTapDetectionDist)
            TA.InteractionUIDrag(mb, pointerData, area, intent, "button", null, null);
        else
            TA.InteractionUIClick(mb, area, intent, "button", null, null, pointerData, null);
    }

    private static float Vector2Distance(PointerEventData p) => System.Numerics.Vector2.Distance(p.PressPosition, p.Position);

    /// <summary>Reports every button whose click handling comes before the tracker on its object.</summary>
    private static void CheckPlacement(Behaviour tracker)
    {
        string kind = tracker.GetType().Name;
        foreach (Component c in tracker.GameObject.Components)
        {
            if (c == tracker) break;
            if (c is Button)
            {
                string parent = tracker.Transform.Parent?.GameObject.Name ?? "";
                TA.Error(kind, "A Button component is placed before the " + kind + " component, in: " + parent + " -> " + tracker.GameObject.Name);
            }
        }
    }
}
