using GlyphAtlas;

namespace AuthoringTool.Tests;

/// <summary>The glyph font tool against the repository's own UI font, texts and stored output.</summary>
public class GlyphAtlasTests
{
    [Fact]
    public void TheStoredGlyphFont_IsWhatTheToolBakesFromTheUiFontAndTheGamesTextsNow()
    {
        string root = Repository.Root();
        var resources = Path.Combine(root, "src", "Game", "Assets", "Resources");
        var characters = CharacterSet.Collect(Path.Combine(root, "tools", "font-chars.txt"), resources);
        var font = FontBaker.Bake(File.ReadAllBytes(Path.Combine(root, "src", "Game", "Assets", "Fonts", "NotoSansSC-Subset.otf")),
            FontBaker.PixelSize, characters);

        // A text or a template with a new character needs the font baked again: dotnet run --project tools/GlyphAtlas
        Assert.Equal(File.ReadAllText(Path.Combine(resources, "Fonts", "mplus-1c-heavy.glyphfont")), font.TableJson("mplus-1c-heavy.png"));
        Assert.True(File.ReadAllBytes(Path.Combine(resources, "Fonts", "mplus-1c-heavy.png")).AsSpan().SequenceEqual(font.AtlasPng()),
            "the stored atlas differs from what the tool bakes now");
        Assert.Contains('a', characters.Select(c => (char)c));
        Assert.Contains('关', characters.Select(c => (char)c));
    }
}
