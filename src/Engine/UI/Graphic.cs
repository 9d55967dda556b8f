using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something visible on a canvas: a tint and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    bool raycastTarget = true;

    /// <summary>Hit by the pointer (the top-most such graphic under the pointer gets the events).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            UiSystem.NoteRaycastChange(this);
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected override void Awake() => RectTransform.Of(GameObject);

    // What the pointer can hit changes with this graphic (placement changes show in the layout's versions).
    protected override void OnEnable() => UiSystem.NoteRaycastChange(this);
    protected override void OnDisable() => UiSystem.NoteRaycastChange(this);

    /// <summary>Adds this element's quads and glyph runs in screen pixels; alpha is the product of the canvas groups above.</summary>
    internal abstract void Collect(List<UiDraw> items, float alpha);

    /// <summary>Whether a screen point hits this element's rectangle.</summary>
    public virtual bool Contains(System.Numerics.Vector2 screenPoint) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, null);
}
