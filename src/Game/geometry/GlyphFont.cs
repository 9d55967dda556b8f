using System.Numerics;
using Engine.Rendering;

/// <summary>Style of requested glyphs; a font without a style's own glyphs draws its regular ones.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// One glyph as laid out by the text builder: integer pixel metrics hanging down from the pen line (minY at the
/// top edge, maxY at the bottom) and the texture coordinates of its four corners.
/// </summary>
public struct CharacterInfo
{
    public int advance;
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;
    public Vector2 uvTopLeft;
    public Vector2 uvTopRight;
    public Vector2 uvBottomRight;
    public Vector2 uvBottomLeft;
}

/// <summary>
/// A glyph font with its texture atlas and the material that shows it. The shipped font is baked by a tool from
/// the UI font (every style at its pixel size, in one atlas); the small built-in pixel font serves tests. Glyphs
/// asked for at another size come with metrics scaled to it. Characters it does not know are reported missing.
/// </summary>
public sealed class GlyphFont : Engine.Core.Object
{
    const int Columns = 8;
    const int Padding = 1;

    readonly Dictionary<(char, FontStyle), CharacterInfo> glyphs = new();

    /// <summary>Raised after a font's atlas was rebuilt, for whichever font; glyph coordinates may have moved.</summary>
    public static event Action<GlyphFont>? TextureRebuilt;

    /// <summary>The built-in pixel font: capitals, digits and a few marks, scaled to about the pixel size.</summary>
    public GlyphFont(int pixelSize, string shaderName = "GlyphText")
    {
        PixelSize = pixelSize;
        Scale = Math.Max(1, pixelSize / PixelGlyphs.Height);
        LineHeight = (PixelGlyphs.Height + 2) * Scale;
        Texture = BuildAtlas();
        Material = new Material(shaderName) { Name = "GlyphFont", MainTexture = Texture };
        Name = "GlyphFont";
    }

    /// <summary>A baked font: its atlas and the glyphs of each style in it, at the pixel size they were drawn at.</summary>
    public GlyphFont(int pixelSize, int lineHeight, Texture2D atlas, IEnumerable<KeyValuePair<(char, FontStyle), CharacterInfo>> baked, string shaderName)
    {
        PixelSize = pixelSize;
        Scale = 1;
        LineHeight = lineHeight;
        Texture = atlas;
        foreach (var (key, info) in baked) glyphs[key] = info;
        Material = new Material(shaderName) { Name = "GlyphFont", MainTexture = Texture };
        Name = "GlyphFont";
    }

    /// <summary>The size, in pixels, the glyphs were drawn at.</summary>
    public int PixelSize { get; }
    public int Scale { get; }
    /// <summary>Distance between lines, in pixels at the font's size.</summary>
    public int LineHeight { get; }
    public Texture2D Texture { get; }
    public Material Material { get; }

    /// <summary>The atlas already holds every glyph it can draw; requesting more changes nothing.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal) { }

    /// <summary>
    /// The glyph of a character in a style (the regular one when the font has no glyphs of that style), its
    /// metrics scaled from the font's pixel size to <paramref name="size"/> (0: the font's own size).
    /// </summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (!glyphs.TryGetValue((ch, style), out info) && !glyphs.TryGetValue((ch, FontStyle.Normal), out info)) return false;
        if (size > 0 && size != PixelSize) info = Scaled(info, size / (float)PixelSize);
        return true;
    }

    static CharacterInfo Scaled(CharacterInfo info, float k)
    {
        static int Round(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
        info.advance = Round(info.advance * k);
        info.minX = Round(info.minX * k);
        info.maxX = Round(info.maxX * k);
        info.minY = Round(info.minY * k);
        info.maxY = Round(info.maxY * k);
        return info;
    }

    /// <summary>Tells every listener that this font's atlas changed.</summary>
    public void NotifyTextureRebuilt() => TextureRebuilt?.Invoke(this);

    Texture2D BuildAtlas()
    {
        int cellWidth = (PixelGlyphs.Width + 2 * Padding) * Scale;
        int cellHeight = (PixelGlyphs.Height + 2 * Padding) * Scale;
        int count = PixelGlyphs.Shapes.Count;
        int rows = (count + Columns - 1) / Columns;
        int width = Columns * cellWidth, height = rows * cellHeight;
        var rgba = new byte[width * height * 4];
        int index = 0;
        foreach (var (ch, shape) in PixelGlyphs.Shapes)
        {
            int left = index % Columns * cellWidth + Padding * Scale;
            // Rows run bottom-up in the texture; atlas rows are filled from the top.
            int top = height - (index / Columns * cellHeight + Padding * Scale);
            for (int gy = 0; gy < PixelGlyphs.Height; gy++)
                for (int gx = 0; gx < PixelGlyphs.Width; gx++)
                {
                    if (shape[gy][gx] != '#') continue;
                    for (int sy = 0; sy < Scale; sy++)
                        for (int sx = 0; sx < Scale; sx++)
                        {
                            int px = left + gx * Scale + sx;
                            int py = top - 1 - (gy * Scale + sy);
                            int i = (py * width + px) * 4;
                            rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 255;
                        }
                }
            int glyphWidth = PixelGlyphs.Width * Scale, glyphHeight = PixelGlyphs.Height * Scale;
            float u0 = (float)left / width, u1 = (float)(left + glyphWidth) / width;
            float v1 = (float)top / height, v0 = (float)(top - glyphHeight) / height;
            glyphs[(ch, FontStyle.Normal)] = new CharacterInfo
            {
                advance = (PixelGlyphs.Width + 1) * Scale,
                minX = 0,
                maxX = glyphWidth,
                minY = 0,
                maxY = glyphHeight,
                uvTopLeft = new Vector2(u0, v1),
                uvTopRight = new Vector2(u1, v1),
                uvBottomRight = new Vector2(u1, v0),
                uvBottomLeft = new Vector2(u0, v0),
            };
            index++;
        }
        var texture = new Texture2D(width, height) { Name = "GlyphFontAtlas", FilterMode = FilterMode.Point };
        texture.SetPixelData(rgba, width, height);
        return texture;
    }
}
