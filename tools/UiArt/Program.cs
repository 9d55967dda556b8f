using UiArt;

// Draws the game's UI pictures into the resources folder: dotnet run --project tools/UiArt [-- output-folder]
// "--preview file.png" instead lays them all out on a coloured sheet to look at. The program icon files go to
// src/PullApart/Packaging/icons (or the output folder given).
if (args.Length == 2 && args[0] == "--preview")
{
    var sheet = new Picture(2000, 1500).Fill(Shapes.RoundRect(new(1000, 750), new(2000, 1500), 0), Colour.Hex("5C7A99"));
    int x = 10, y = 10, rowHeight = 0;
    foreach (var (_, picture) in Icons.All())
    {
        if (x + picture.Width > sheet.Width) { x = 10; y += rowHeight + 10; rowHeight = 0; }
        sheet.Paste(picture, x, y);
        x += picture.Width + 10;
        rowHeight = Math.Max(rowHeight, picture.Height);
    }
    sheet.Save(args[1]);
    return;
}

// "--app-icons folder" writes only the program's icon files (PullApart.ico, PullApart.icns) there.
if (args.Length == 2 && args[0] == "--app-icons")
{
    WriteAppIcons(args[1]);
    return;
}

string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Game", "Assets", "Resources", "Textures", "Ui");
Directory.CreateDirectory(output);
foreach (var (name, picture) in Icons.All())
{
    string path = Path.Combine(output, name + ".png");
    bool written = picture.Save(path);
    Console.WriteLine($"{name}.png {picture.Width}x{picture.Height}{(written ? "" : " (unchanged)")}");
}
// The executable's own icon, for the Windows program and the macOS bundle, drawn from the same picture.
WriteAppIcons(args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "PullApart", "Packaging", "icons"));

static void WriteAppIcons(string folder)
{
    Directory.CreateDirectory(folder);
    var icon = Icons.All().Single(i => i.Name == "AppIcon").Picture;
    File.WriteAllBytes(Path.Combine(folder, "PullApart.ico"), AppIconFiles.Ico(icon));
    File.WriteAllBytes(Path.Combine(folder, "PullApart.icns"), AppIconFiles.Icns(icon));
    Console.WriteLine($"PullApart.ico ({string.Join(", ", AppIconFiles.IcoSizes)} px), PullApart.icns in {folder}");
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("run the tool inside the repository (PullApart.sln not found)");
}
