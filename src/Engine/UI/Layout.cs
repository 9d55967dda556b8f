using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A component that tells layout groups and fitters how big its element wants to be.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>Overrides the preferred size of its element (negative: not set), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidthOverride { get; set; } = -1f;
    public float PreferredHeightOverride { get; set; } = -1f;

    float ILayoutElement.PreferredWidth => PreferredWidthOverride;
    float ILayoutElement.PreferredHeight => PreferredHeightOverride;
}

/// <summary>Inner margins of a layout group.</summary>
[Serializable]
public struct RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

public static class LayoutUtility
{
    /// <summary>The largest preferred width its enabled layout components report (LayoutElement overrides win), else 0.</summary>
    public static float GetPreferredWidth(RectTransform rt) => Preferred(rt, horizontal: true);

    public static float GetPreferredHeight(RectTransform rt) => Preferred(rt, horizontal: false);

    static float Preferred(RectTransform rt, bool horizontal)
    {
        float best = 0f;
        foreach (var component in rt.GameObject.Components)
        {
            if (component is not ILayoutElement c || component.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            float v = horizontal ? c.PreferredWidth : c.PreferredHeight;
            if (c is LayoutElement) { if (v >= 0f) return v; continue; }
            best = MathF.Max(best, v);
        }
        return best;
    }

    public static bool IgnoresLayout(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its own element to the preferred size of its content (a layout group or a text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal()
    {
        if (HorizontalFit == FitMode.PreferredSize)
        {
            var rt = RectTransform.Of(GameObject);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutUtility.GetPreferredWidth(rt));
        }
    }

    public void SetLayoutVertical()
    {
        if (VerticalFit == FitMode.PreferredSize)
        {
            var rt = RectTransform.Of(GameObject);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutUtility.GetPreferredHeight(rt));
        }
    }

    /// <summary>Applies the vertical fit now.</summary>
    public void ApplyVertical() => SetLayoutVertical();
}

/// <summary>Rebuilds layout on demand, so a size change shows in the same frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Recomputes the fitters and layout groups in this element's subtree (content first), then places the children.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.SyncChain();
        UiLayout.Rebuild(root);
    }

    /// <summary>Marks a subtree for rebuilding; the UI system lays every canvas out each frame, so this rebuilds at once.</summary>
    public static void MarkLayoutForRebuild(RectTransform root) => ForceRebuildLayoutImmediate(root);
}

/// <summary>The per-frame layout of a UI subtree: sizes bottom-up (fitters), then places top-down (groups).</summary>
internal static class UiLayout
{
    /// <summary>
    /// Lays the subtree out and answers the sum of its live elements' placement versions: it changes whenever
    /// an element moves, changes shape, or is shown or hidden, and holds while the UI stands still.
    /// </summary>
    public static long Rebuild(RectTransform root)
    {
        FitSizes(root);
        return Place(root);
    }

    static void FitSizes(RectTransform rt)
    {
        foreach (var child in rt.Children)
            if (child is RectTransform c && c.GameObject.ActiveSelf) FitSizes(c);
        foreach (var component in rt.GameObject.Components)
        {
            if (component is not ContentSizeFitter fitter || fitter.IsDestroyed || !fitter.Enabled) continue;
            fitter.SetLayoutHorizontal();
            fitter.SetLayoutVertical();
        }
    }

    static long Place(RectTransform rt)
    {
        rt.Sync();
        if (rt.GameObject.GetComponent<VerticalLayoutGroup>() is { Enabled: true } group) group.PlaceChildren();
        long versions = (long)rt.Version + rt.ShapeVersion;
        foreach (var child in rt.Children)
            if (child is RectTransform c && c.GameObject.ActiveSelf) versions += Place(c) + 1;
        return versions;
    }
}
