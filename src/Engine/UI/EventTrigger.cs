namespace Engine.UI;

/// <summary>Turns the pointer events on its object into callback lists, for areas that react to presses and drags
/// without being a control (turning a preview by dragging, for example). Put it on a graphic that takes hits. The lists
/// are raised from the UI module's pointer update on the main thread; a copied object gets copies of them.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Raised when a pointer presses the object.</summary>
    public UIEvent<PointerEventData> PointerDown { get; private set; } = new();

    /// <summary>Raised when a pointer that pressed the object is released (wherever it is then).</summary>
    public UIEvent<PointerEventData> PointerUp { get; private set; } = new();

    /// <summary>Raised when a pointer is pressed and released on the object without a drag taking it
    /// elsewhere.</summary>
    public UIEvent<PointerEventData> PointerClick { get; private set; } = new();

    /// <summary>Raised when a pointer that pressed the object has moved past the event system's drag
    /// threshold.</summary>
    public UIEvent<PointerEventData> BeginDrag { get; private set; } = new();

    /// <summary>Raised at each move of a dragging pointer.</summary>
    public UIEvent<PointerEventData> Drag { get; private set; } = new();

    /// <summary>Raised when a dragging pointer is released.</summary>
    public UIEvent<PointerEventData> EndDrag { get; private set; } = new();

    /// <summary>Raises <see cref="PointerDown"/>.</summary>
    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke(eventData);

    /// <summary>Raises <see cref="PointerUp"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke(eventData);

    /// <summary>Raises <see cref="PointerClick"/>.</summary>
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke(eventData);

    /// <summary>Raises <see cref="BeginDrag"/>.</summary>
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);

    /// <summary>Raises <see cref="Drag"/>.</summary>
    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);

    /// <summary>Raises <see cref="EndDrag"/>.</summary>
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);

    /// <inheritdoc/>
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
