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

    public static int Run(string resourcesRoot, TextWriter output)
    {
        using var host = new HeadlessHost();
        Resources.Root = resourcesRoot;
        RenderAssets.Register();
        Write(resourcesRoot, SoftBodyPath, BuildSoftBody(), output);
        Write(resourcesRoot, CameraPath, BuildCamera(), output);
        return 0;
    }

    static void Write(string root, string path, IReadOnlyList<GameObject> roots, TextWriter output)
    {
        foreach (var sceneRoot in roots) AuthoringSteps.Apply(sceneRoot);
        TemplateWriter.WriteScene(roots, Path.Combine(root, path + ".json"));
        output.WriteLine($"{path}: written ({roots.Count} root objects)");
    }

    static GameObject Detached(string name, Transform? parent = null, Vector3? position = null)
    {
        var go = GameObject.CreateDetached(name);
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
