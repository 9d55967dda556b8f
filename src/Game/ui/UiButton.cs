using Engine.Core;
using Engine.UI;

/// <summary>
/// A button that only records what the pointer did to it this frame; the screen that owns it polls the flags in
/// its own per-frame step. One-frame flags are cleared in the after-update pass, so a click is seen exactly once.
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

    /// <summary>Enables or disables the button component itself; its scene object stays as it is.</summary>
    public virtual void SetActive(bool active) => Enabled = active;

    // A button that is switched off (or whose object is deactivated) forgets a press in progress: it gets no
    // pointer-up event while off, so keeping pointerDown would leave it held for good.
    protected override void OnEnable() => ResetAll();
    protected override void OnDisable() => ResetAll();

    // LateUpdate runs after every component's Update, where the owners poll.
    protected override void LateUpdate()
    {
        justClicked = false;
        justPointerDown = false;
        justPointerUp = false;
    }

    void ResetAll()
    {
        LateUpdate();
        pointerDown = false;
    }
}
