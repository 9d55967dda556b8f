/*
 * Builds each sandbox scene, brings its generated parts up to date, serialises it and compares the
 * text with the stored file. Run prepares the host and the resources first, because the builders
 * load materials through them. The small factories at the end are shared by both scene builders,
 * which only create objects; writing happens in Write alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Templates;

namespace AuthoringTool;

/// <summary>Builds the sandbox scenes in code and writes them as scene templates.</summary>
static partial class SandboxScenes
{
    public const string SoftBodyPath = "Sandbox/softbody";
    public const string CameraPath = "Sandbox/camera";

    /// <summary>Writes the sandboxes that changed; with checkOnly, only names them. Returns 1 when checkOnly found one out of date.</summary>
    public static int Run(string resourcesRoot, TextWriter output, bool checkOnly = false)
    {
        using var host = new HeadlessHost();
        Resources.Root = resourcesRoot;
        RenderAssets.Register();
        bool stale = Write(resourcesRoot, SoftBodyPath, BuildSoftBody(), output, checkOnly);
        // The compound assignment still calls Write when the first scene was stale, so both scenes
        // get checked and reported.
        stale |= Write(resourcesRoot, CameraPath, BuildCamera(), output, checkOnly);
        return checkOnly && stale ? 1 : 0;
    }

    /// <summary>Stores the scene unless the file holds it already; true when it did not.</summary>
    static bool Write(string root, string path, IReadOnlyList<GameObject> roots, TextWriter output, bool checkOnly)
    {
        // Must come before serialising, so that the text holds the generated meshes. It changes
        // only the objects in memory, so it runs under checkOnly too.
        foreach (var sceneRoot in roots) AuthoringSteps.Apply(sceneRoot);
        var file = Path.Combine(root, path + ".json");
        var text = TemplateWriter.ToJson(roots, Path.GetFileName(file));
        // The comparison is of exact text, so even a difference in formatting counts as out of
        // date.
        if (File.Exists(file) && File.ReadAllText(file) == text)
        {
            output.WriteLine($"{path}: up to date");
            return false;
        }
        if (checkOnly) output.WriteLine($"{path}: out of date");
        else
        {
            Engine.Storage.AtomicFile.WriteAllText(file, text);
            output.WriteLine($"{path}: written ({roots.Count} root objects)");
        }
        // Also true after a successful write; Run turns it into exit code 1 only under checkOnly.
        return true;
    }

    static GameObject Detached(string name, Transform? parent = null, Vector3? position = null)
    {
        var go = GameObject.CreateDetached(name);
        // Passing false keeps the local values instead of the world pose, and the position set
        // next is likewise relative to the parent.
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (position is { } p) go.Transform.LocalPosition = p;
        return go;
    }

    static GameObject MainCamera(Vector3 position, Quaternion rotation, Color background)
    {
        var go = Detached("Main Camera");
        go.Tag = Engine.Rendering.Camera.MainCameraTag;
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var camera = go.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = background;
        return go;
    }

    static GameObject Sun()
    {
        var go = Detached("Directional Light");
        go.Transform.LocalRotation = Rotation.Euler(50f, -30f, 0f);
        go.AddComponent<Light>();
        return go;
    }
}
