/*
 * Turns a JSON font description into a GlyphFont. Register ties Load to the "glyphfont" kind; Load
 * reads the settings and either returns at once with a font built from size and shader alone, or
 * combines the atlas texture with the glyph table. Glyphs is an iterator, so its checks run only
 * once its result is enumerated, and that happens after LoadAtlas has finished. Unusable atlas
 * names, sizes, styles and rows are reported as InvalidDataException with the resource's relative
 * path.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Templates;

/// <summary>
/// Loads ".glyphfont" resources. A baked font names its atlas picture (a PNG beside it) and lists, per style, each
/// glyph's metrics and its rectangle in the atlas; a file without an atlas asks for the built-in pixel font.
/// </summary>
public static class GlyphFontLoader
{
    /// <summary>
    /// JSON keys must match these parameter names exactly, case included; an absent key takes the
    /// default written here.
    /// </summary>
    sealed record Settings(
        int pixelSize = 30,
        string shader = "GlyphText",
        int lineHeight = 0,
        string? atlas = null,
        int atlasWidth = 0,
        int atlasHeight = 0,
        Dictionary<string, int[][]>? styles = null);

    public static void Register() => ResourceLoaders.Register("glyphfont", Load);

    static GlyphFont Load(ResourceFile file)
    {
        // A file holding just the JSON literal null deserializes to null, so it gets the default
        // settings and with them the built-in font.
        var settings = JsonSerializer.Deserialize<Settings>(file.ReadAllText()) ?? new Settings();
        if (settings.atlas is null) return new GlyphFont(settings.pixelSize, settings.shader) { Name = file.Name };
        return new GlyphFont(settings.pixelSize, settings.lineHeight > 0 ? settings.lineHeight : settings.pixelSize,
            LoadAtlas(file, settings.atlas), Glyphs(file, settings), settings.shader)
        { Name = file.Name };
    }

    /// <summary>The atlas lies beside the font file; its name may not lead anywhere else.</summary>
    static Texture2D LoadAtlas(ResourceFile file, string atlas)
    {
        // GetFileName cuts off directories, so "a/b.png" no longer equals itself. "." and ".."
        // pass through it unchanged and need their own test, as does the backslash, which is a
        // separator only on Windows.
        if (atlas != Path.GetFileName(atlas) || atlas is "." or ".." || atlas.Contains('\\'))
            throw new InvalidDataException($"{file.RelativePath}: the atlas \"{atlas}\" must be a file name beside the font");
        var path = Path.Combine(Path.GetDirectoryName(file.FullPath)!, atlas);
        if (!File.Exists(path)) throw new InvalidDataException($"{file.RelativePath}: its atlas {atlas} is missing");
        var texture = Texture2D.FromPng(File.ReadAllBytes(path), "GlyphFontAtlas");
        texture.FilterMode = FilterMode.Bilinear;
        // Without clamping, bilinear filtering at the picture's border would blend in texels from
        // the opposite side.
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    static IEnumerable<KeyValuePair<(char, FontStyle), CharacterInfo>> Glyphs(ResourceFile file, Settings settings)
    {
        // ToInfo divides by both sizes, so zero must be stopped before the first row.
        if (settings.atlasWidth <= 0 || settings.atlasHeight <= 0)
            throw new InvalidDataException($"{file.RelativePath}: atlasWidth and atlasHeight must be given");
        foreach (var (styleName, rows) in settings.styles ?? new())
        {
            if (!Enum.TryParse<FontStyle>(styleName, out var style))
                throw new InvalidDataException($"{file.RelativePath}: unknown font style \"{styleName}\"");
            foreach (var row in rows)
            {
                // The length is tested first, so an empty row never reaches row[0]. The upper
                // bound keeps the cast to char below from losing bits.
                if (row.Length != 10 || row[0] is < 0 or > char.MaxValue)
                    throw new InvalidDataException($"{file.RelativePath}: a {styleName} glyph row needs 10 numbers (codepoint, advance, minX, maxX, minY, maxY, x, y, width, height)");
                yield return new(((char)row[0], style), ToInfo(row, settings.atlasWidth, settings.atlasHeight));
            }
        }
    }

    /// <summary>Atlas rectangles count from the picture's top-left; texture coordinates from its bottom-left.</summary>
    static CharacterInfo ToInfo(int[] row, int atlasWidth, int atlasHeight)
    {
        // The float casts prevent integer division. In a 256 × 256 atlas, x 64 and width 32 give u
        // from 0.25 to 0.375; y 0 and height 64 give v from 1 at the top down to 0.75.
        float u0 = row[6] / (float)atlasWidth, u1 = (row[6] + row[8]) / (float)atlasWidth;
        float vTop = 1f - row[7] / (float)atlasHeight, vBottom = 1f - (row[7] + row[9]) / (float)atlasHeight;
        return new CharacterInfo
        {
            advance = row[1],
            minX = row[2],
            maxX = row[3],
            minY = row[4],
            maxY = row[5],
            uvTopLeft = new Vector2(u0, vTop),
            uvTopRight = new Vector2(u1, vTop),
            uvBottomRight = new Vector2(u1, vBottom),
            uvBottomLeft = new Vector2(u0, vBottom),
        };
    }
}
