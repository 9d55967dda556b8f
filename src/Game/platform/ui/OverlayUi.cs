/*
 * Builds the game objects of the overlay windows: Canvas makes a root, Rect and its shorthands
 * Stretch and Box place children under a parent, and Image and Text add the visible part. Button
 * combines these into a clickable box with a caption. No reference to what is built is kept, so
 * the caller holds the returned object to change or remove it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform;

/// <summary>Small builders for the stand-ins' own windows, drawn with the engine's UI over everything else.</summary>
static class OverlayUi
{
    /// <summary>A screen canvas above the game's own (sorting order 1000 and up).</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        // The order is applied as given; staying above the game is up to the caller.
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>
    /// A null pivot means the centre, (0.5, 0.5).
    /// </summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// Anchors at opposite corners with zero size make it fill the parent and follow its size.
    /// </summary>
    public static GameObject Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The anchor doubles as the pivot: with (1, 1) the box's own (1, 1) corner sits on the
    /// parent's, and position is the offset from there.
    /// </summary>
    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        Rect(name, parent, anchor, anchor, size, position, anchor);

    public static Image Image(GameObject go, Color color, bool raycast = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Text(GameObject go, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        // Text takes no pointer hits, so a caption does not block the button beneath it.
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var go = Box(name, parent, anchor, size, position);
        // The image keeps its default raycast target, which gives the button an area to be
        // clicked.
        Image(go, color);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Text(Stretch("Label", go.Transform), caption, 44, Color.White);
        return button;
    }

    /// <summary>
    /// An alpha of 0.85 lets a little of the game show through.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.85f);
    public static readonly Color Card = new(1f, 1f, 1f, 1f);
    public static readonly Color Ink = new(0.13f, 0.13f, 0.13f, 1f);
    public static readonly Color Accent = new(0.23f, 0.48f, 0.84f, 1f);
    public static readonly Color Muted = new(0.46f, 0.46f, 0.46f, 1f);
}
