using System.Text.Json;
using Engine.Templates;

/// <summary>Loads ".glyphfont" resources: a small JSON file naming the font's pixel size and shader.</summary>
public static class GlyphFontLoader
{
    sealed record Settings(int pixelSize = 30, string shader = "GlyphText");

    public static void Register() => ResourceLoaders.Register("glyphfont", Load);

    static GlyphFont Load(ResourceFile file)
    {
        var settings = JsonSerializer.Deserialize<Settings>(file.ReadAllText()) ?? new Settings();
        return new GlyphFont(settings.pixelSize, settings.shader) { Name = file.Name };
    }
}
