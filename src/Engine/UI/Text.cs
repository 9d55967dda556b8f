using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text label laid out in its rectangle. Without a font it uses the UI system's default font (the host sets
/// the shipped CJK font there), or stand-in metrics when there is none.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public string Value { get; set; } = "";
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The font layout uses: this text's, else the default.</summary>
    public Font ResolvedFont => Font ?? GameObject.Runtime?.FindSystem<UiSystem>()?.DefaultFont ?? UiSystem.FallbackFont;

    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>Height of all lines, wrapped to the current width when wrapping.</summary>
    public float PreferredHeight => Measure(HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity).Y;

    // The layout asks for both preferred sizes every frame; the text rarely changes between two asks.
    (string? Text, Font? Font, float Size, float Spacing, float MaxWidth, Vector2 Result) unwrappedMeasure, wrappedMeasure;

    Vector2 Measure(float maxWidth)
    {
        var font = ResolvedFont;
        ref var m = ref float.IsPositiveInfinity(maxWidth) ? ref unwrappedMeasure : ref wrappedMeasure;
        if (m.Text is not null && string.Equals(m.Text, Value, StringComparison.Ordinal) && ReferenceEquals(m.Font, font)
            && m.Size == FontSize && m.Spacing == LineSpacing && m.MaxWidth.Equals(maxWidth))
            return m.Result;
        var size = TextLayout.Measure(Value, font, FontSize, LineSpacing, maxWidth);
        m = (Value, font, FontSize, LineSpacing, maxWidth, size);
        return size;
    }

    /// <summary>The lines as they are drawn, in the rectangle's local space.</summary>
    public List<TextLine> LayoutLines() =>
        TextLayout.Layout(Value, ResolvedFont, FontSize, LineSpacing, RectTransform.Rect, Alignment, HorizontalOverflow, VerticalOverflow);

    // The runs handed out last time and what they were laid out from: they are given out again while nothing changed,
    // as laying out and placing every glyph each frame is most of what the UI would allocate.
    readonly List<UiGlyphRun> drawnRuns = new();
    (string? Text, Font? Font, int Size, float Spacing, Rect Rect, TextAnchor Alignment, HorizontalWrapMode Horizontal,
        VerticalWrapMode Vertical, Matrix4x4 Matrix, Color Color) drawnFrom;

    internal override void Collect(List<UiDraw> items, float alpha)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var rt = RectTransform;
        var m = rt.LocalToWorldMatrix;
        var color = Color with { A = Color.A * alpha };
        var key = (Value, ResolvedFont, FontSize, LineSpacing, rt.Rect, Alignment, HorizontalOverflow, VerticalOverflow, m, color);
        if (!SameLayout(drawnFrom, key))
        {
            drawnRuns.Clear();
            LayOutRuns(m, color);
            drawnFrom = key;
        }
        foreach (var run in drawnRuns) items.Add(run);
    }

    static bool SameLayout(
        in (string? Text, Font? Font, int Size, float Spacing, Rect Rect, TextAnchor Alignment, HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, Matrix4x4 Matrix, Color Color) a,
        in (string? Text, Font? Font, int Size, float Spacing, Rect Rect, TextAnchor Alignment, HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, Matrix4x4 Matrix, Color Color) b) =>
        a.Text is not null && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && ReferenceEquals(a.Font, b.Font)
        && a.Size == b.Size && a.Spacing == b.Spacing && a.Rect == b.Rect && a.Alignment == b.Alignment
        && a.Horizontal == b.Horizontal && a.Vertical == b.Vertical && a.Matrix == b.Matrix && a.Color == b.Color;

    void LayOutRuns(in Matrix4x4 m, Color color)
    {
        float scale = new Vector2(m.M21, m.M22).Length();
        foreach (var line in LayoutLines())
        {
            if (line.Text.Length == 0) continue;
            var origins = new Vector2[line.Origins.Length];
            for (int i = 0; i < origins.Length; i++)
            {
                var w = Vector3.Transform(new Vector3(line.Origins[i], 0f), m);
                origins[i] = new Vector2(w.X, w.Y);
            }
            drawnRuns.Add(new UiGlyphRun(line.Text, origins, FontSize * scale, color, ResolvedFont));
        }
    }
}
