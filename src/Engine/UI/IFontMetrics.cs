namespace Engine.UI;

/// <summary>
/// Horizontal metrics of a font in font units (UnitsPerEm per em), enough to lay out text without rasterising it.
/// </summary>
public interface IFontMetrics
{
    int UnitsPerEm { get; }

    /// <summary>Distance from the baseline up to the top of tall glyphs (positive).</summary>
    int Ascender { get; }

    /// <summary>Distance from the baseline down to the bottom of descenders (negative).</summary>
    int Descender { get; }

    int LineGap { get; }

    bool HasGlyph(int codepoint);

    /// <summary>Advance width of a character; characters the font lacks get the advance of its missing-glyph.</summary>
    int GetAdvance(int codepoint);
}

/// <summary>Stand-in metrics when no font is loaded: half an em for ASCII, a full em for everything else.</summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static FallbackFontMetrics Instance { get; } = new();

    public int UnitsPerEm => 1000;
    public int Ascender => 880;
    public int Descender => -120;
    public int LineGap => 0;
    public bool HasGlyph(int codepoint) => true;
    public int GetAdvance(int codepoint) => codepoint < 0x80 ? 500 : 1000;
}
