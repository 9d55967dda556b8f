using Engine.Core;
using Engine.UI;

/// <summary>
/// A button that only records what the pointer did to it this frame; its owner polls the flags.
/// One-frame flags are cleared in the after-update pass.
/// </summary>
public class UiButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool justClicked { get; private set; }
    public bool justPointerDown { get; private set; }
    public bool justPointerUp { get; private set; }
    public bool pointerDown { get; private set; }

    public virtual void OnPointerClick(PointerEventData eventData) => justClicked = true;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        justPointerDown = true;
        pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        justPointerUp = true;
        pointerDown = false;
    }

    public virtual void SetActive(bool active) => Enabled = active;

    protected override void OnEnable() => ResetAll();
    protected override void OnDisable() => ResetAll();

    protected override void LateUpdate()
    {
        justClicked = false;
        justPointerDown = false;
        justPointerUp = false;
    }

    void ResetAll()
    {
        justClicked = false;
        justPointerDown = false;
        justPointerUp = false;
        pointerDown = false;
    }
}
