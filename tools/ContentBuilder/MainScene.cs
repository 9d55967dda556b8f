using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// The game's scene: camera and light, the level manager with every level template in play order, the service
/// kit, the sound manager, the debug controls, the UI, and last the MainManager that boots it all.
/// </summary>
public static class MainScene
{
    public const string Path = "Scenes/Main";
    public const string UiRootPath = "Ui/UiRoot";

    /// <summary>
    /// A designer's preview (open with --dev --scene Scenes/LevelPreview): the camera, the light and one level
    /// running on its own physics, without the game around it.
    /// </summary>
    public static void WritePreview(ContentWriter output, GameObject level)
    {
        var roots = CameraAndLight(output);
        var copy = Object.Instantiate(level);
        copy.Name = level.Name;
        roots.Add(copy);
        output.SaveScene(roots, "Scenes/LevelPreview");
    }

    static List<GameObject> CameraAndLight(ContentWriter output)
    {
        var roots = new List<GameObject>();

        var camera = GameObject.CreateDetached("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 2.2f, -11f);
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = Color.FromHex("#BFE3F5");
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        // A touch slower to die away than the listener's default, so a break's jolt is seen, not just felt.
        var shake = camera.AddComponent<ImpulseListener>();
        shake.Decay = 0.16f;
        // One break's shake (an impulse of (3, 3, 0) at 0.04 m per m/s): a body torn apart at once shakes the view as hard as one tear, not a dozen times.
        shake.MaxDisplacement = 0.17f;
        camera.AddComponent<MyRenderPassFeature>();
        FrostedHeader(camera, output);
        roots.Add(camera);

        var light = GameObject.CreateDetached("Directional Light");
        light.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var sun = light.AddComponent<Light>();
        sun.Intensity = 1.05f;
        sun.Shadows = LightShadows.Soft;
        roots.Add(light);
        return roots;
    }

    public static void Write(ContentWriter output, IReadOnlyList<GameObject> levelTemplates)
    {
        var roots = CameraAndLight(output);

        var levels = GameObject.CreateDetached("LevelManager");
        levels.AddComponent<LevelManager>();
        foreach (var template in levelTemplates)
        {
            var copy = Object.Instantiate(template, levels.Transform);
            copy.Name = template.Name;
            // Templates stay asleep until the level manager copies one; none may run at boot.
            copy.SetActive(false);
        }
        roots.Add(levels);

        roots.Add(Single<ResourceManager>("ResourceManager"));
        var system = ServiceKit.SystemService();
        roots.Add(system);
        roots.Add(Named(Object.Instantiate(ServiceKit.Load<GameObject>(KitTemplates.AdWrapperPath)), "ScalabilityAdWrapper"));

        var sound = GameObject.CreateDetached("SoundManager");
        ServiceKit.ConfigureSound(sound);
        roots.Add(sound);

        roots.Add(Single<DebugManager>("DebugManager"));

        GameObject? uiRoot = null;
        if (Resources.Load<GameObject>(UiRootPath) is { } ui) roots.Add(uiRoot = Named(Object.Instantiate(ui), "UiRoot"));
        else Console.Error.WriteLine($"warning: {UiRootPath} is missing; the scene has no UI");
        ServiceKit.Connect(system, sound, uiRoot?.Transform);
        roots.Add(ServiceKit.KitCanvas(system));

        // Last, so every object it looks up already exists when it is enabled.
        roots.Add(Single<MainManager>("MainManager"));
        output.SaveScene(roots, Path);
    }

    /// <summary>
    /// A strip of frosted glass across the top of the view, behind the HUD's caption and buttons: it samples the
    /// camera image that the capture pass copies each frame, so whatever flies up there shows blurred through it.
    /// </summary>
    static void FrostedHeader(GameObject camera, ContentWriter output)
    {
        var strip = GameObject.CreateDetached("FrostedHeader");
        strip.Transform.SetParent(camera.Transform, false);
        // At 3 m the 40° view is 2.18 m tall and 1.23 m wide (9:16); the strip covers its top ninth.
        strip.Transform.LocalPosition = new Vector3(0f, 0.97f, 3f);
        var quad = new Mesh { Name = "Quad" };
        quad.Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)];
        quad.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        quad.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        quad.RecalculateNormals();
        strip.Transform.LocalScale = new Vector3(1.4f, 0.26f, 1f);
        strip.AddComponent<MeshFilter>().SharedMesh = output.Save(quad, "Meshes/Quad");
        var renderer = strip.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Resources.Load<Material>("Materials/FrostedGlass");
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    static GameObject Single<T>(string name) where T : Component, new()
    {
        var go = GameObject.CreateDetached(name);
        go.AddComponent<T>();
        return go;
    }

    static GameObject Named(GameObject go, string name)
    {
        go.Name = name;
        return go;
    }
}
