using Engine.Hosting;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// Regenerates the game's authored content from code and the rig description: the ragdoll, the effects, the
/// twelve levels, the UI templates and the main scene, written as templates into the game's resources folder.
/// Run it after changing any builder: `dotnet run --project tools/ContentBuilder`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string resources = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepositoryRoot(), "src", "Game", "Assets", "Resources");
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine($"resources folder not found: {resources}");
            return 2;
        }
        using var host = new HeadlessHost();
        Resources.Root = resources;
        GameAssets.Register();
        var output = new ContentWriter(resources);
        try
        {
            var rig = RigDescription.Load(Path.Combine(AppContext.BaseDirectory, "ragdoll-rig.json"));
            ContentSet.WriteAll(output, rig);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"content build failed: {e.Message}");
            return 1;
        }
        foreach (var entry in host.Log.Recent) Console.WriteLine($"{entry.Type}: {entry.Message}");
        Console.WriteLine($"wrote {output.Written.Count} files under {resources}");
        return 0;
    }

    static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("run the builder from inside the repository");
    }
}
