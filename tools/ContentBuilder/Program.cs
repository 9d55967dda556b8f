using System.CommandLine;
using ContentBuilder;

// Regenerates the game's authored content from code and the rig description: the service kit's templates, the
// ragdoll, the effects, the levels and the main scene, written as templates into the game's resources folder.
// Run it after changing any builder: dotnet run --project tools/ContentBuilder
var resources = new Argument<DirectoryInfo?>("resources")
{
    Description = "The resources folder to build into (default: src/Game/Assets/Resources of this checkout).",
    Arity = ArgumentArity.ZeroOrOne,
};
var check = new Option<bool>("--check")
{
    Description = "Build into a scratch copy and name every file that differs from the folder's; write nothing. Exit 1 if any does.",
};
var root = new RootCommand("Builds the game's content: kit templates, ragdoll, effects, levels, main scene.") { resources, check };
root.SetAction(result =>
{
    var folder = result.GetValue(resources)?.FullName ?? DefaultResources();
    if (!Directory.Exists(folder))
    {
        Console.Error.WriteLine($"resources folder not found: {folder}");
        return 2;
    }
    if (result.GetValue(check)) return ContentCheck.Run(folder, Console.Out);
    if (ContentBuild.Run(folder, Console.Out) is not { } build) return 1;
    Console.WriteLine($"built {build.Produced.Count} files under {folder}; {build.Changed.Count} changed");
    foreach (var path in build.Changed) Console.WriteLine($"  {path}");
    return 0;
});
return root.Parse(args).Invoke();

static string DefaultResources()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return Path.Combine(dir.FullName, "src", "Game", "Assets", "Resources");
    throw new DirectoryNotFoundException("run the builder from inside the repository, or name the resources folder");
}
