using Raylib_cs;

namespace GlyphAtlas;

/// <summary>One rasterised glyph: coverage bytes (row 0 at the top) and where they sit against the line's top.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);

/// <summary>Rasterises a font's glyphs at a pixel size through raylib's font loader, which works without a window.</summary>
public static class Rasteriser
{
    /// <summary>
    /// The glyphs of the codepoints the font has (others are left out), and the font's line height at that size
    /// (raylib sizes a font by its ascent-to-descent height, so that height is the size itself).
    /// </summary>
    public static unsafe IReadOnlyList<GlyphBitmap> Rasterise(byte[] fontFile, int pixelSize, IReadOnlyList<int> codepoints)
    {
        var result = new List<GlyphBitmap>();
        var wanted = codepoints.ToArray();
        GlyphInfo* glyphs;
        int count = wanted.Length;
        fixed (byte* data = fontFile)
        fixed (int* cps = wanted)
        {
            glyphs = Raylib.LoadFontData(data, fontFile.Length, pixelSize, cps, count, FontType.Default);
        }
        if (glyphs == null) throw new InvalidDataException("raylib could not read the font");
        try
        {
            for (int i = 0; i < count; i++)
            {
                var g = glyphs[i];
                // A codepoint the font lacks comes back with neither pixels nor an advance.
                if (g.Image.Data == null && g.AdvanceX == 0) continue;
                int w = g.Image.Width, h = g.Image.Height;
                var coverage = new byte[Math.Max(0, w * h)];
                if (g.Image.Data != null && coverage.Length > 0)
                    new ReadOnlySpan<byte>(g.Image.Data, coverage.Length).CopyTo(coverage);
                result.Add(new GlyphBitmap(g.Value, w, h, g.OffsetX, g.OffsetY, g.AdvanceX, coverage));
            }
        }
        finally { Raylib.UnloadFontData(glyphs, count); }
        return result;
    }
}
