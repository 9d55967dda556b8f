using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The placement of a UI element inside its parent rectangle. Anchors are fractions of the parent rectangle
/// (min = max: a point; apart: the element stretches with the parent); the pivot is a fraction of the element's
/// own rectangle; SizeDelta is the size beyond the anchors' span; AnchoredPosition is the pivot's offset from
/// the anchor point. The element's local position follows from these (the UI system and every query keep it
/// current), and a direct write of LocalPosition moves AnchoredPosition with it (so does the position an element
/// had before it was first placed from its anchors, e.g. a template's "position").
/// A scene object gets one with <c>AddComponent&lt;RectTransform&gt;()</c>: it replaces the plain Transform and
/// keeps the placement, parent and children. UI components add one themselves when they are first used.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 anchoredPosition;
    Vector2? lastWritten;
    bool placed;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Reshape(anchorMin, value); Sync(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Reshape(anchorMax, value); Sync(); anchorMax = value; Apply(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Reshape(pivot, value); Sync(); pivot = value; Apply(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Reshape(sizeDelta, value); Sync(); sizeDelta = value; Apply(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in the parent's units.</summary>
    public Vector2 Size => ParentRectTransform is { } p ? p.Size * (anchorMax - anchorMin) + sizeDelta : sizeDelta;

    /// <summary>Lower-left corner relative to the anchors' lower-left corner.</summary>
    [NonSerializedField]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            Reshape(sizeDelta, offsetMax - value);
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right corner.</summary>
    [NonSerializedField]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            Reshape(sizeDelta, value - offsetMin);
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    public RectTransform? ParentRectTransform => Parent as RectTransform;

    /// <summary>Bumped when the anchors, pivot or size change; with <see cref="Transform.Version"/> it tells the UI its layout moved.</summary>
    internal int ShapeVersion { get; private set; }

    void Reshape(Vector2 old, Vector2 value)
    {
        if (old != value) ShapeVersion++;
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the width or height, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectTransform?.Size ?? Vector2.Zero;
        var d = SizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Brings this element and its ancestors up to date with their anchors (ancestors first).</summary>
    public void SyncChain()
    {
        ParentRectTransform?.SyncChain();
        Sync();
    }

    /// <summary>Picks up direct writes of LocalPosition, then places the element from its anchors.</summary>
    internal void Sync()
    {
        var local = LocalPosition;
        // Someone placed the element directly (or reparented it keeping its world place), or it has never been
        // placed from anchors (a plain Transform's "position" from a template): the position wins.
        bool moved = lastWritten is { } written ? local.X != written.X || local.Y != written.Y : !placed;
        if (moved) anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        placed = true;
        Apply();
    }

    void Apply()
    {
        var target = AnchorReference() + anchoredPosition;
        var local = LocalPosition;
        if (local.X != target.X || local.Y != target.Y) LocalPosition = new Vector3(target, local.Z);
        lastWritten = target;
    }

    /// <summary>Where the anchors put the pivot in the parent's space (the origin without a parent rectangle).</summary>
    Vector2 AnchorReference()
    {
        if (ParentRectTransform is not { } parent) return Vector2.Zero;
        var r = parent.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return r.Min + r.Size * anchor;
    }

    protected internal override void CopyExtraStateTo(Transform copy)
    {
        if (copy is not RectTransform rt) return;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        rt.placed = true;
    }

    internal override bool PlacementSetsLocalXY => true;

    /// <summary>The object's RectTransform, swapping one in when it still has a plain Transform.</summary>
    public static RectTransform Of(GameObject go) => go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
}
