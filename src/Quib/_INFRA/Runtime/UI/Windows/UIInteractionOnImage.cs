using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Reports taps and drags on the UI image of its object (see <see cref="UIInteractionTracker"/>).</summary>
public sealed class UIInteractionOnImage : Behaviour, IPointerClickHandler
{
    public string? area;
    public string? intent;

    protected override void Awake() => UIInteractionTracker.CheckPlacement(this);

    public void OnPointerClick(PointerEventData eventData) => UIInteractionTracker.HandlePointerClick(this, area, intent, eventData);
}
