using GlyphAtlas;

// Rasterises the glyph text font "Fonts/mplus-1c-heavy" from the shipped UI font:
//   dotnet run --project tools/GlyphAtlas [-- --check]
// It writes the atlas picture (Fonts/mplus-1c-heavy.png) and the glyph table (Fonts/mplus-1c-heavy.glyphfont) into
// the resources folder. The atlas holds printable ASCII, the solid square the debug renderer samples, and every
// character of the game's texts (tools/font-chars.txt and the text in the templates), in four styles.
// --check only reports whether the stored files are what the tool would write now (non-zero exit when not);
// --preview FILE writes the atlas as dark glyphs on white, to look at.
string root = FindRepositoryRoot();
var fontPath = Path.Combine(root, "src", "Game", "Assets", "Fonts", "NotoSansSC-Subset.otf");
var resources = Path.Combine(root, "src", "Game", "Assets", "Resources");
var outputStem = Path.Combine(resources, "Fonts", "mplus-1c-heavy");
bool check = args.Contains("--check");

var characters = CharacterSet.Collect(Path.Combine(root, "tools", "font-chars.txt"), resources);
var font = FontBaker.Bake(File.ReadAllBytes(fontPath), FontBaker.PixelSize, characters);
foreach (var missing in font.Missing)
    Console.Error.WriteLine($"warning: the UI font has no glyph for U+{missing:X4} '{char.ConvertFromUtf32(missing)}' (it shows as ■)");

var (png, table) = (font.AtlasPng(), font.TableJson(Path.GetFileName(outputStem) + ".png"));
if (Array.IndexOf(args, "--preview") is int at and >= 0 && at + 1 < args.Length)
{
    File.WriteAllBytes(args[at + 1], font.PreviewPng());
    return 0;
}
if (check)
{
    bool same = File.Exists(outputStem + ".png") && File.ReadAllBytes(outputStem + ".png").AsSpan().SequenceEqual(png)
        && File.Exists(outputStem + ".glyphfont") && File.ReadAllText(outputStem + ".glyphfont") == table;
    Console.WriteLine(same ? "the glyph font is up to date" : "the glyph font is out of date: run dotnet run --project tools/GlyphAtlas");
    return same ? 0 : 1;
}
File.WriteAllBytes(outputStem + ".png", png);
File.WriteAllText(outputStem + ".glyphfont", table);
Console.WriteLine($"{font.GlyphCount} glyphs in {font.Styles} styles, atlas {font.AtlasWidth}x{font.AtlasHeight} ({png.Length / 1024} KB)");
return 0;

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("run the tool inside the repository (PullApart.sln not found)");
}
