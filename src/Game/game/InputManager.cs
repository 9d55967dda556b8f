using Engine.Core;
using Engine.Device;
using Engine.UI;

/// <summary>
/// The touch surface under the HUD: turns the UI event system's pointer events into the flags of
/// <see cref="InputData"/>. Positions are always the pointer's current position, not the event's.
/// </summary>
[ExecutionOrder(-100)]
public class InputManager : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void Initialize() { }

    public void UpdateEvent()
    {
        Data.input.prevPointerDownPosition = Data.input.pointerDownPosition;
        Data.input.pointerDownPosition = Input.MousePosition;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var position = Input.MousePosition;
        Data.input.justPointerDown = true;
        Data.input.justPointerDownPosition = position;
        Data.input.pointerDown = true;
        Data.input.pointerDownPosition = position;
        Data.input.prevPointerDownPosition = position;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Data.input.clicked = true;
        Data.input.clickPosition = Input.MousePosition;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Data.input.justPointerUp = true;
        Data.input.justPointerUpPosition = Input.MousePosition;
        Data.input.pointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Data.input.justBeginDrag = true;
        Data.input.drag = true;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        Data.input.drag = false;
        Data.input.justEndDrag = true;
    }

    // The after-update pass: one-frame flags last exactly one frame.
    protected override void LateUpdate()
    {
        var input = Data.input;
        if (input == null) return;
        input.justPointerDown = false;
        input.justPointerUp = false;
        input.clicked = false;
        input.justBeginDrag = false;
        input.justEndDrag = false;
    }
}
