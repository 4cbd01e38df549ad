namespace Engine.UI;

/// <summary>Turns the pointer events on its object into callback lists, for areas that react to presses and drags
/// without being a control (turning a preview by dragging, for example). Put it on a graphic that takes hits.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent<PointerEventData> PointerDown { get; private set; } = new();
    public UIEvent<PointerEventData> PointerUp { get; private set; } = new();
    public UIEvent<PointerEventData> PointerClick { get; private set; } = new();
    public UIEvent<PointerEventData> BeginDrag { get; private set; } = new();
    public UIEvent<PointerEventData> Drag { get; private set; } = new();
    public UIEvent<PointerEventData> EndDrag { get; private set; } = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);

    protected internal override void OnCloned(Component source)
    {
        PointerDown = PointerDown.Copy();
        PointerUp = PointerUp.Copy();
        PointerClick = PointerClick.Copy();
        BeginDrag = BeginDrag.Copy();
        Drag = Drag.Copy();
        EndDrag = EndDrag.Copy();
    }
}
