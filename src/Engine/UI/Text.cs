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

    internal override void Collect(List<UiDraw> items, float alpha)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var rt = RectTransform;
        var m = rt.LocalToWorldMatrix;
        float scale = new Vector2(m.M21, m.M22).Length();
        var color = Color with { A = Color.A * alpha };
        foreach (var line in LayoutLines())
        {
            if (line.Text.Length == 0) continue;
            var origins = new Vector2[line.Origins.Length];
            for (int i = 0; i < origins.Length; i++)
            {
                var w = Vector3.Transform(new Vector3(line.Origins[i], 0f), m);
                origins[i] = new Vector2(w.X, w.Y);
            }
            items.Add(new UiGlyphRun(line.Text, origins, FontSize * scale, color, ResolvedFont));
        }
    }
}
