using System.Text;
using System.Text.Json;

namespace GlyphAtlas;

/// <summary>Which characters the glyph font must draw: printable ASCII, the solid square, and the game's texts.</summary>
public static class CharacterSet
{
    public const int SolidSquare = 0x25A0; // ■: drawn for missing characters, and sampled for untextured shapes

    public static IReadOnlyList<int> Collect(string charactersFile, string resourcesFolder)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        set.Add(SolidSquare);
        foreach (var line in File.ReadLines(charactersFile))
            if (!line.StartsWith('#')) AddText(set, line);
        foreach (var file in Directory.EnumerateFiles(resourcesFolder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            AddStrings(set, document.RootElement);
        }
        return set.ToArray();
    }

    static void AddStrings(SortedSet<int> set, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                AddText(set, element.GetString() ?? "");
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) AddStrings(set, item);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject()) AddStrings(set, property.Value);
                break;
        }
    }

    /// <summary>Every non-ASCII, non-control character of a text (ASCII is in the set already).</summary>
    static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x80 || Rune.IsControl(rune) || rune.Value is 0xFEFF) continue;
            // The glyph text mesh takes UTF-16 units one by one: characters beyond the BMP cannot be drawn by it.
            if (rune.IsBmp) set.Add(rune.Value);
        }
    }
}
