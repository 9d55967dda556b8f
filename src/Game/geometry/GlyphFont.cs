using System.Numerics;
using Engine.Rendering;

/// <summary>Style of requested glyphs; the debug font draws every style alike.</summary>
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
/// A glyph font with its texture atlas and the material that shows it: the pixel glyphs scaled to the
/// font's pixel size, laid out in one texture. Characters it does not know are reported missing.
/// </summary>
public sealed class GlyphFont : Engine.Core.Object
{
    const int Columns = 8;
    const int Padding = 1;

    readonly Dictionary<char, CharacterInfo> glyphs = new();

    /// <summary>Raised after a font's atlas was rebuilt, for whichever font; glyph coordinates may have moved.</summary>
    public static event Action<GlyphFont>? TextureRebuilt;

    public GlyphFont(int pixelSize, string shaderName = "GlyphText")
    {
        Scale = Math.Max(1, pixelSize / PixelGlyphs.Height);
        LineHeight = (PixelGlyphs.Height + 2) * Scale;
        Texture = BuildAtlas();
        Material = new Material(shaderName) { Name = "GlyphFont", MainTexture = Texture };
        Name = "GlyphFont";
    }

    public int Scale { get; }
    /// <summary>Distance between lines, in pixels at the font's size.</summary>
    public int LineHeight { get; }
    public Texture2D Texture { get; }
    public Material Material { get; }

    /// <summary>The atlas already holds every glyph it can draw; requesting more changes nothing.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal) { }

    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal) =>
        glyphs.TryGetValue(ch, out info);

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
            glyphs[ch] = new CharacterInfo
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
