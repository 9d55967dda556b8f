/*
 * Measures the group's laid-out children, then writes anchors, size and position into each one's
 * RectTransform. Every placing call ends in PlaceChildren, which sets both axes in one go. The
 * preferred sizes use the same child filter and the same width and height helpers, but place
 * nothing. All of them share one child list per group, so a list must be used up before the next
 * is asked for.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Stacks the active child elements from the top down with padding and spacing. Each child's height is its own
/// (or its preferred height when ChildControlHeight); its width is its own, its preferred width, or the full
/// inner width with ChildControlWidth and ChildForceExpandWidth. Children are anchored to the group's top-left.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    public float PreferredWidth
    {
        get
        {
            float widest = 0f;
            foreach (var c in LaidOutChildren()) widest = MathF.Max(widest, ChildWidth(c, float.PositiveInfinity));
            return Padding.Left + Padding.Right + widest;
        }
    }

    public float PreferredHeight
    {
        get
        {
            var children = LaidOutChildren();
            float sum = 0f;
            foreach (var c in children) sum += ChildHeight(c);
            // With no children the gap count is held at 0, not -1, so only the padding remains.
            return Padding.Top + Padding.Bottom + sum + Spacing * Math.Max(0, children.Count - 1);
        }
    }

    /// <summary>Recomputes the content size (kept for callers that do it in two steps; nothing is cached).</summary>
    public void CalculateLayoutInputVertical() { }

    public void SetLayoutVertical() => PlaceChildren();
    public void SetLayoutHorizontal() => PlaceChildren();

    /// <summary>Recomputes and applies the vertical layout now.</summary>
    public void ApplyVertical()
    {
        CalculateLayoutInputVertical();
        SetLayoutVertical();
    }

    internal void PlaceChildren()
    {
        var rt = RectTransform.Of(GameObject);
        var size = rt.Size;
        var children = LaidOutChildren();
        // Reverses the scratch list, not the hierarchy; the next call refills it in hierarchy
        // order.
        if (ReverseArrangement) children.Reverse();
        float innerWidth = size.X - Padding.Left - Padding.Right;
        float innerHeight = size.Y - Padding.Top - Padding.Bottom;
        var heights = heightScratch;
        heights.Clear();
        float content = Spacing * Math.Max(0, children.Count - 1);
        foreach (var child in children)
        {
            float h = ChildHeight(child);
            heights.Add(h);
            content += h;
        }
        // Content taller than the group gives 0, so children start at the top padding and run past
        // the bottom.
        float extra = MathF.Max(0f, innerHeight - content);
        // The anchor's number holds column and row: MiddleRight is 5, so 5 % 3 = 2 gives 1 (right)
        // and 5 / 3 = 1 gives 0.5 (middle).
        float alignX = (int)ChildAlignment % 3 * 0.5f;
        float alignY = (int)ChildAlignment / 3 * 0.5f;
        bool expand = ChildForceExpandHeight && children.Count > 0 && extra > 0f;
        // Inner height 100 with children of 30 and 20 and spacing 10 leaves 40, so each slot gains
        // 20.
        float slotExtra = expand ? extra / children.Count : 0f;
        float y = Padding.Top + (expand ? 0f : extra * alignY);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            float h = heights[i];
            if (ChildControlHeight) h += slotExtra;
            // Read before the anchors change below, because a stretched child's Size depends on
            // them.
            float w = ChildWidth(child, innerWidth);
            float slot = ChildControlHeight ? h : h + slotExtra;
            // Without height control the child keeps its height inside the larger slot: 30 in a
            // slot of 50, middle aligned, starts 10 lower.
            float top = y + (slot - h) * alignY;
            float left = Padding.Left + (innerWidth - w) * alignX;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(w, h);
            var pivot = child.Pivot;
            // Y points up from the top-left anchor, hence the minus: top 10, height 30 and pivot
            // 0.5 give -25.
            child.AnchoredPosition = new Vector2(left + pivot.X * w, -(top + (1f - pivot.Y) * h));
            y += slot + Spacing;
        }
    }

    float ChildHeight(RectTransform child) => ChildControlHeight ? LayoutUtility.GetPreferredHeight(child) : child.Size.Y;

    float ChildWidth(RectTransform child, float innerWidth)
    {
        if (!ChildControlWidth) return child.Size.X;
        // PreferredWidth passes infinity, which must not become a width, so it falls through to
        // the child's preferred width.
        if (ChildForceExpandWidth && float.IsFinite(innerWidth)) return innerWidth;
        return LayoutUtility.GetPreferredWidth(child);
    }

    // Reused: the layout runs every frame.
    readonly List<RectTransform> childScratch = new();
    readonly List<float> heightScratch = new();

    /// <summary>
    /// Returns the reused scratch list, in hierarchy order.
    /// </summary>
    List<RectTransform> LaidOutChildren()
    {
        var list = childScratch;
        list.Clear();
        foreach (var t in Transform.Children)
            if (t is RectTransform rt && t.GameObject.ActiveSelf && !t.IsDestroyed && !LayoutUtility.IgnoresLayout(rt)) list.Add(rt);
        return list;
    }
}
