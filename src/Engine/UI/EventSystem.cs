using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.UI;

/// <summary>
/// Settings of the UI pointer events, and what the pointer is over. The UI system delivers events whether or
/// not a scene has one; an enabled EventSystem supplies the drag threshold.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    /// <summary>How far (pixels) the pointer must move from where it was pressed before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The current runtime's first enabled event system.</summary>
    public static EventSystem? Current => Runtime.Current?.FindSystem<UiSystem>()?.EventSystem;

    /// <summary>True when the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => GameObject.Runtime?.FindSystem<UiSystem>()?.Raycast(Input()) is not null;

    Vector2 Input() => GameObject.Runtime is { } r ? r.Input.Current.PointerPosition : Vector2.Zero;

    protected override void OnEnable() => GameObject.Runtime?.GetSystem<UiSystem>().Register(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<UiSystem>()?.Unregister(this);
}

/// <summary>
/// Turns the frame's pointer state into UI events, the way touch UIs expect: the top-most raycast target under
/// the pointer takes a press (events never fall through to what lies beneath); handlers are looked up from that
/// object towards the root; a click is a press and a release over the same click handler; a drag begins once the
/// pointer has moved the threshold away from the press point. Handlers on disabled or inactive components
/// receive nothing.
/// </summary>
internal sealed class PointerInput
{
    readonly PointerEventData data = new() { PointerId = 0 };
    bool wasHeld;
    Vector2 lastPosition;
    bool hasLast;

    public GameObject? Over => data.PointerEnter;

    /// <param name="uiChanged">The UI may have changed under the pointer since the last frame (moved, shown, hidden, switched).</param>
    public void Process(UiSystem ui, Vector2 position, bool held, int dragThreshold, bool uiChanged = true)
    {
        data.Delta = hasLast ? position - lastPosition : Vector2.Zero;
        // A pointer that rests, unpressed, over a UI that stands still asks nothing of it: the ray cast waits for a change.
        bool changed = !hasLast || position != lastPosition || held || wasHeld || uiChanged;
        data.Position = position;
        lastPosition = position;
        hasLast = true;
        var over = changed ? ui.Raycast(position)?.GameObject : data.PointerEnter;
        data.PointerEnter = over;

        if (held && !wasHeld) Press(over);
        if (held) Drag(dragThreshold);
        if (!held && wasHeld) Release(over);
        wasHeld = held;
    }

    void Press(GameObject? over)
    {
        data.PressPosition = data.Position;
        data.PointerPressRaycast = over;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        var pressed = Execute<IPointerDownHandler>(over, h => h.OnPointerDown(data)) ?? FindHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.PointerDrag = FindHandler<IDragHandler>(over);
    }

    void Drag(int threshold)
    {
        if (data.PointerDrag is not { } target || target == null) return;
        if (!data.Dragging && (data.Position - data.PressPosition).LengthSquared() >= (float)threshold * threshold)
        {
            ExecuteOn<IBeginDragHandler>(target, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress is { } press && !ReferenceEquals(press, target))
        {
            // Dragging something else than what took the press cancels the press: it is released, no click follows.
            ExecuteOn<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
        }
        if (data.IsPointerMoving()) ExecuteOn<IDragHandler>(target, h => h.OnDrag(data));
    }

    void Release(GameObject? over)
    {
        var press = data.PointerPress;
        if (press is not null) ExecuteOn<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        var clickHandler = FindHandler<IPointerClickHandler>(over);
        if (press is not null && data.EligibleForClick && ReferenceEquals(press, clickHandler))
        {
            data.ClickCount++;
            ExecuteOn<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        }
        if (data.Dragging && data.PointerDrag is { } drag) ExecuteOn<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
    }

    /// <summary>The nearest object from start up to the root with a live handler of T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasLiveHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static GameObject? Execute<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) ExecuteOn(target, call);
        return target;
    }

    /// <summary>Calls every live handler of T on the object; nothing when the object is gone or inactive.</summary>
    static void ExecuteOn<T>(GameObject target, Action<T> call) where T : class
    {
        if (target == null || !target.ActiveInHierarchy) return;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || !IsLive(component)) continue;
            try { call(handler); }
            catch (Exception e) { target.Runtime?.Log.LogException(e); }
        }
    }

    static bool HasLiveHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return false;
        foreach (var c in go.Components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
