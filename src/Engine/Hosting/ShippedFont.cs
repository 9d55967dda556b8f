namespace Engine.Hosting;

/// <summary>The UI font shipped with the game: the first .otf or .ttf (by name) in the assets' Fonts folder.</summary>
public static class ShippedFont
{
    public static string? Find(string assetsFolder)
    {
        string folder = Path.Combine(assetsFolder, "Fonts");
        if (!Directory.Exists(folder)) return null;
        return Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
