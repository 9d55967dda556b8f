using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace ContentBuilder;

/// <summary>
/// Small factories for UI templates: elements placed by their anchors, and the images, texts and buttons on them.
/// Sizes and positions are in the canvas's reference pixels (1080 x 1920).
/// </summary>
public static class UiParts
{
    /// <summary>A UI element under parent (a root when parent is null) with its placement.</summary>
    public static GameObject Element(string name, GameObject? parent, Placement placement, bool active = true)
    {
        var go = GameObject.CreateDetached(name);
        var rect = RectTransform.Of(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        placement.ApplyTo(rect);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>An object without a rectangle, for templates that hold only scripts.</summary>
    public static GameObject Plain(string name) => GameObject.CreateDetached(name);

    public static Image AddImage(GameObject go, string colour, bool raycastTarget = true, bool enabled = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = Color.FromHex(colour);
        image.RaycastTarget = raycastTarget;
        image.Enabled = enabled;
        return image;
    }

    /// <summary>A label: texts never take touches, so the element under them does.</summary>
    public static Text AddText(GameObject go, string value, int fontSize, string colour = "#222222FF", TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Color.FromHex(colour);
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with a white caption filling it.</summary>
    public static Button LabelledButton(string name, GameObject parent, Placement placement, string caption, string colour = "#3A7BD5FF")
    {
        var go = Element(name, parent, placement);
        AddImage(go, colour);
        var button = go.AddComponent<Button>();
        AddText(Element("Label", go, Placement.Stretch()), caption, 44, "#FFFFFFFF");
        return button;
    }
}

/// <summary>Where a UI element sits in its parent's rectangle: anchors, pivot, size beyond the anchors and offset.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2? Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition)
{
    /// <summary>Fills the parent.</summary>
    public static Placement Stretch() => new(Vector2.Zero, Vector2.One, null, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// A fixed-size box anchored at (anchorX, anchorY) of the parent, pivoting on the same point of itself
    /// unless another pivot is given, moved by (x, y).
    /// </summary>
    public static Placement Box(float anchorX, float anchorY, float width, float height, float x = 0f, float y = 0f, float? pivotX = null, float? pivotY = null) =>
        new(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(pivotX ?? anchorX, pivotY ?? anchorY),
            new Vector2(width, height), new Vector2(x, y));

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        if (Pivot is { } pivot) rect.Pivot = pivot;
        rect.SizeDelta = SizeDelta;
        rect.AnchoredPosition = AnchoredPosition;
    }
}
