using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Assets;
using Engine.Templates;

namespace AuthoringTool;

/// <summary>
/// Loads templates, runs their authoring-time steps and writes back those whose stored form changed, so the
/// game only loads results: tube meshes and their colliders, capsule meshes, camera-target corner children.
/// </summary>
static class Regenerator
{
    public static int Run(string resourcesRoot, IReadOnlyList<string> requested, bool checkOnly, TextWriter output)
    {
        // Templates name game components; load the game's assembly before the first one is read.
        GC.KeepAlive(typeof(LineGenerator).Assembly);
        using var host = new HeadlessHost();
        Resources.Root = resourcesRoot;
        RenderAssets.Register();
        var paths = requested.Count > 0 ? requested : AllTemplates(resourcesRoot);
        int stale = 0, failed = 0;
        foreach (var path in paths)
        {
            TemplateDocument document;
            try
            {
                document = Resources.LoadTemplate(path);
            }
            catch (Exception e) when (e is TemplateException or IOException or InvalidDataException)
            {
                if (requested.Count > 0)
                {
                    output.WriteLine($"{path}: cannot be read: {e.Message}");
                    failed++;
                }
                continue; // not a template (a plain JSON asset) when scanning everything
            }
            int steps = 0;
            foreach (var root in document.Roots) steps += AuthoringSteps.Apply(root);
            if (steps == 0) continue;

            var file = Path.Combine(resourcesRoot, path + ".json");
            var text = TemplateWriter.ToJson(document.Roots, path + ".json");
            if (File.Exists(file) && File.ReadAllText(file) == text)
            {
                output.WriteLine($"{path}: up to date ({steps} generated)");
                continue;
            }
            stale++;
            if (checkOnly)
            {
                output.WriteLine($"{path}: out of date");
                continue;
            }
            TemplateWriter.WriteScene(document.Roots, file);
            output.WriteLine($"{path}: written ({steps} generated)");
        }
        if (failed > 0) return 2;
        return checkOnly && stale > 0 ? 1 : 0;
    }

    static List<string> AllTemplates(string root) =>
        Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Select(f => f[..^".json".Length])
            .Order(StringComparer.Ordinal)
            .ToList();
}
