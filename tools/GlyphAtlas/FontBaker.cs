using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace GlyphAtlas;

/// <summary>A glyph of one style placed in the atlas, with its metrics hanging down from the line's top.</summary>
public sealed record PlacedGlyph(int Codepoint, string Style, int Advance, int MinX, int MaxX, int MinY, int MaxY, int X, int Y, int Width, int Height, byte[] Coverage);

/// <summary>
/// Bakes a font at one pixel size into one atlas: the regular glyphs as rasterised, and bold, italic and bold
/// italic made from them (the UI font has a single weight): bold thickens strokes by a few pixels, italic slants
/// each row by its height above the baseline.
/// </summary>
public sealed class FontBaker
{
    public const int PixelSize = 30;
    const int AtlasWidth0 = 1024;
    const int Padding = 2;
    const float Slant = 0.2f;

    public static readonly string[] StyleNames = ["Normal", "Bold", "Italic", "BoldAndItalic"];

    readonly List<PlacedGlyph> placed = new();
    public IReadOnlyList<int> Missing { get; private init; } = [];
    public int AtlasWidth { get; private set; } = AtlasWidth0;
    public int AtlasHeight { get; private set; }
    public int LineHeight { get; private init; }
    public int GlyphCount => placed.Count / StyleNames.Length;
    public int Styles => StyleNames.Length;

    /// <summary>
    /// Bakes the glyphs at a pixel size that is the em's, as a dynamic font takes a size (an ideograph is that
    /// wide). raylib sizes a font by its ascent-to-descent height instead, which is also the line height.
    /// </summary>
    public static FontBaker Bake(byte[] fontFile, int pixelSize, IReadOnlyList<int> codepoints)
    {
        int rasterSize = RasterSizeForEm(fontFile, pixelSize);
        var regular = Rasteriser.Rasterise(fontFile, rasterSize, codepoints).ToList();
        var found = regular.Select(g => g.Codepoint).ToHashSet();
        if (!found.Contains(CharacterSet.SolidSquare)) regular.Add(SolidSquare(pixelSize));
        int baseline = Baseline(regular, rasterSize);
        int bold = Math.Max(1, (int)MathF.Round(pixelSize / 16f));

        var baker = new FontBaker
        {
            Missing = codepoints.Where(c => !found.Contains(c) && c != CharacterSet.SolidSquare).ToArray(),
            LineHeight = rasterSize,
        };
        var all = new List<PlacedGlyph>();
        foreach (var g in regular)
        {
            var normal = Trim(g);
            all.Add(ToPlaced(normal, "Normal"));
            all.Add(ToPlaced(Embolden(normal, bold), "Bold"));
            all.Add(ToPlaced(Italicise(normal, baseline), "Italic"));
            all.Add(ToPlaced(Italicise(Embolden(normal, bold), baseline), "BoldAndItalic"));
        }
        baker.Pack(all);
        return baker;
    }

    /// <summary>raylib's size for an em of the given pixels, measured on a full-width ideograph drawn large.</summary>
    static int RasterSizeForEm(byte[] fontFile, int emPixels)
    {
        const int probeSize = 1000;
        var probe = Rasteriser.Rasterise(fontFile, probeSize, [0x4E00, 0x6587, 0x5173, 0xFF01]).FirstOrDefault()
            ?? throw new InvalidDataException("the font has no full-width character to measure its em by");
        return (int)MathF.Round(emPixels * probeSize / (float)probe.Advance);
    }

    /// <summary>The baseline's distance from the line's top: where a flat-bottomed capital stands.</summary>
    static int Baseline(IReadOnlyList<GlyphBitmap> glyphs, int pixelSize) =>
        glyphs.FirstOrDefault(g => g.Codepoint == 'H') is { } h ? h.OffsetY + h.Height : (int)MathF.Round(pixelSize * 0.8f);

    /// <summary>Stand-in for ■ when the font has none: a solid square on the baseline.</summary>
    static GlyphBitmap SolidSquare(int pixelSize)
    {
        int side = (int)MathF.Round(pixelSize * 0.7f);
        var coverage = Enumerable.Repeat((byte)255, side * side).ToArray();
        return new GlyphBitmap(CharacterSet.SolidSquare, side, side, (int)MathF.Round(pixelSize * 0.15f), (int)MathF.Round(pixelSize * 0.12f), pixelSize, coverage);
    }

    /// <summary>Drops empty rows and columns round the glyph (a space keeps its advance and no pixels).</summary>
    static GlyphBitmap Trim(GlyphBitmap g)
    {
        int left = g.Width, right = -1, top = g.Height, bottom = -1;
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                if (g.Coverage[y * g.Width + x] != 0)
                {
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
        if (right < 0) return g with { Width = 0, Height = 0, OffsetX = 0, OffsetY = 0, Coverage = [] };
        int w = right - left + 1, h = bottom - top + 1;
        var coverage = new byte[w * h];
        for (int y = 0; y < h; y++) Array.Copy(g.Coverage, (top + y) * g.Width + left, coverage, y * w, w);
        return g with { Width = w, Height = h, OffsetX = g.OffsetX + left, OffsetY = g.OffsetY + top, Coverage = coverage };
    }

    /// <summary>Thicker strokes: each pixel takes the strongest coverage within <paramref name="by"/> pixels to its left and below.</summary>
    static GlyphBitmap Embolden(GlyphBitmap g, int by)
    {
        if (g.Width == 0) return g with { Advance = g.Advance + by };
        int w = g.Width + by, h = g.Height + by;
        var coverage = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte best = 0;
                for (int dy = 0; dy <= by; dy++)
                    for (int dx = 0; dx <= by; dx++)
                    {
                        int sx = x - dx, sy = y - by + dy;
                        if (sx < 0 || sy < 0 || sx >= g.Width || sy >= g.Height) continue;
                        best = Math.Max(best, g.Coverage[sy * g.Width + sx]);
                    }
                coverage[y * w + x] = best;
            }
        return g with { Width = w, Height = h, OffsetY = g.OffsetY - by, Advance = g.Advance + by, Coverage = coverage };
    }

    /// <summary>A slanted copy: each row moves right by the slant times its height above the baseline.</summary>
    static GlyphBitmap Italicise(GlyphBitmap g, int baseline)
    {
        if (g.Width == 0) return g;
        float Shift(int row) => Slant * (baseline - (g.OffsetY + row + 0.5f));
        float lowest = Shift(g.Height - 1);
        int extra = (int)MathF.Ceiling(Shift(0) - lowest) + 1;
        int w = g.Width + extra;
        var coverage = new byte[w * g.Height];
        for (int y = 0; y < g.Height; y++)
        {
            float shift = Shift(y) - lowest;
            int whole = (int)MathF.Floor(shift);
            float frac = shift - whole;
            for (int x = 0; x < w; x++)
            {
                // Linear resampling of the shifted row keeps the edges smooth.
                float a = Sample(g, x - whole, y), b = Sample(g, x - whole - 1, y);
                coverage[y * w + x] = (byte)MathF.Round(a * (1f - frac) + b * frac);
            }
        }
        return g with { Width = w, OffsetX = g.OffsetX + (int)MathF.Floor(lowest), Coverage = coverage };
    }

    static float Sample(GlyphBitmap g, int x, int y) => x < 0 || x >= g.Width ? 0f : g.Coverage[y * g.Width + x];

    static PlacedGlyph ToPlaced(GlyphBitmap g, string style) =>
        new(g.Codepoint, style, g.Advance, g.OffsetX, g.OffsetX + g.Width, g.OffsetY, g.OffsetY + g.Height, 0, 0, g.Width, g.Height, g.Coverage);

    /// <summary>Shelf packing, tallest first, with a gap so that bilinear filtering never reads a neighbour.</summary>
    void Pack(List<PlacedGlyph> glyphs)
    {
        int x = Padding, y = Padding, shelf = 0;
        var order = glyphs.OrderByDescending(g => g.Height).ThenBy(g => Array.IndexOf(StyleNames, g.Style)).ThenBy(g => g.Codepoint);
        foreach (var g in order)
        {
            if (x + g.Width + Padding > AtlasWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add(g with { X = x, Y = y });
            x += g.Width + Padding;
            shelf = Math.Max(shelf, g.Height);
        }
        // Rounded up to a multiple of 4 rows; the renderer takes textures of any size.
        AtlasHeight = (y + shelf + Padding + 3) / 4 * 4;
    }

    /// <summary>White pixels whose alpha is the coverage, rows from the top.</summary>
    public byte[] AtlasPng()
    {
        var alpha = new byte[AtlasWidth * AtlasHeight];
        foreach (var g in placed)
            for (int y = 0; y < g.Height; y++)
                Array.Copy(g.Coverage, y * g.Width, alpha, (g.Y + y) * AtlasWidth + g.X, g.Width);
        return CoveragePng.Encode(AtlasWidth, AtlasHeight, 255, alpha);
    }

    /// <summary>The atlas as dark glyphs on white, for people to look at.</summary>
    public byte[] PreviewPng()
    {
        var rgba = new byte[AtlasWidth * AtlasHeight * 4];
        Array.Fill(rgba, (byte)255);
        foreach (var g in placed)
            for (int y = 0; y < g.Height; y++)
                for (int x = 0; x < g.Width; x++)
                {
                    int i = ((g.Y + y) * AtlasWidth + g.X + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)(255 - g.Coverage[y * g.Width + x]);
                }
        return PngEncoder.Encode(AtlasWidth, AtlasHeight, rgba);
    }

    /// <summary>
    /// The glyph table: per style, one row per character of codepoint, advance, minX, maxX, minY, maxY (pixels
    /// from the pen, y down from the line's top) and the glyph's rectangle in the atlas (pixels from its top-left).
    /// </summary>
    public string TableJson(string atlasFile)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append("  \"pixelSize\": ").Append(PixelSize).Append(",\n");
        s.Append("  \"shader\": \"UnlitTransparent\",\n");
        s.Append("  \"lineHeight\": ").Append(LineHeight).Append(",\n");
        s.Append("  \"atlas\": \"").Append(atlasFile).Append("\",\n");
        s.Append("  \"atlasWidth\": ").Append(AtlasWidth).Append(",\n");
        s.Append("  \"atlasHeight\": ").Append(AtlasHeight).Append(",\n");
        s.Append("  \"columns\": [\"codepoint\", \"advance\", \"minX\", \"maxX\", \"minY\", \"maxY\", \"x\", \"y\", \"width\", \"height\"],\n");
        s.Append("  \"styles\": {\n");
        for (int i = 0; i < StyleNames.Length; i++)
        {
            s.Append("    \"").Append(StyleNames[i]).Append("\": [\n");
            var rows = placed.Where(g => g.Style == StyleNames[i]).OrderBy(g => g.Codepoint)
                .Select(g => string.Join(", ", new[] { g.Codepoint, g.Advance, g.MinX, g.MaxX, g.MinY, g.MaxY, g.X, g.Y, g.Width, g.Height }
                    .Select(v => v.ToString(CultureInfo.InvariantCulture))));
            s.Append(string.Join(",\n", rows.Select(r => "      [" + r + "]")));
            s.Append("\n    ]").Append(i < StyleNames.Length - 1 ? "," : "").Append('\n');
        }
        s.Append("  }\n}\n");
        return s.ToString();
    }
}
