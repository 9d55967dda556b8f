using Engine.Core;

namespace Engine.UI;

/// <summary>Base of controls the pointer operates: interactable unless switched off here or by a canvas group above.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control (its raycast target).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; protected set; }

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        return true;
    }

    protected override void OnDisable() => IsPressed = false;
}

/// <summary>A push button: a click (press and release on it) calls OnClick's listeners when it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable();
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
}

/// <summary>An on/off switch: a click flips IsOn and calls OnValueChanged with the new value.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    /// <summary>Shown while on (activated and deactivated with the value).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
