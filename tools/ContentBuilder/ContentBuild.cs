using Engine.Hosting;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>One run of the builder over a resources folder: every builder's output, in dependency order.</summary>
public static class ContentBuild
{
    /// <summary>The rig description shipped beside the builder.</summary>
    public static string RigFile => Path.Combine(AppContext.BaseDirectory, "ragdoll-rig.json");

    /// <summary>
    /// Builds the content into resourcesRoot, which must already hold the hand-made assets the builders read
    /// (sounds, fonts, textures, render settings). Returns the writer (what was produced and what changed), or
    /// null after reporting why the build failed. The engine's log goes to log too: everything, or only warnings
    /// and errors when quiet.
    /// </summary>
    public static ContentWriter? Run(string resourcesRoot, TextWriter log, bool quiet = false)
    {
        using var host = new HeadlessHost();
        Resources.Root = resourcesRoot;
        GameAssets.Register();
        var output = new ContentWriter(resourcesRoot);
        try
        {
            ContentSet.WriteAll(output, RigDescription.Load(RigFile));
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            log.WriteLine($"content build failed: {e.Message}");
            return null;
        }
        finally
        {
            foreach (var entry in host.Log.Recent)
                if (!quiet || entry.Type != Engine.Core.LogType.Log) log.WriteLine($"{entry.Type}: {entry.Message}");
        }
        return output;
    }
}
