/*
 * Builds the demo scene in code and stores it as files that can be loaded like game content.
 * WriteAssets first writes meshes, texture and materials, then calls Build, which loads them back
 * through Resources, and finally saves the resulting roots as a scene template and destroys them.
 * Build therefore depends on those files and on Resources.Root. The public constants are shared
 * between the scene and code that looks for its parts, such as ButtonPointClearOfLabel.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Demo;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Templates;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Engine.Desktop.Tests.Demo;

/// <summary>
/// The host's demo scene "Demo/Demo": a lit, textured ground with capsules throwing shadows (one capsule in two
/// coloured sub-meshes), a line, a looping particle burst, and a UI panel with captions and a button that turns
/// green when clicked. <see cref="WriteAssets"/> writes it as template and assets into a resources folder.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Serves as resource path and as file location under the resources root. It hides
    /// System.IO.Path in this class, so that type is written in full.
    /// </summary>
    public const string Path = "Demo/Demo";

    /// <summary>Where the button sits on the 1080 × 1920 reference canvas (anchor, size).</summary>
    public static readonly Vector2 ButtonAnchor = new(0.5f, 0.22f);
    /// <summary>
    /// Measured in reference canvas units, so it must be scaled before use as pixels.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(520f, 180f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.2f);
    public static readonly Color ButtonClickedColor = new(0.2f, 0.75f, 0.35f);

    /// <summary>A custom shader (Assets/Shaders) showing the custom pass's screen copy, tinted.</summary>
    public const string GlassShader = "DemoScreenTint";
    public static readonly Color GlassTint = new(0.45f, 1f, 0.45f);
    /// <summary>
    /// Lies beyond the ground plate, whose default edge is at z = 7.
    /// </summary>
    public static readonly Vector3 GlassPosition = new(-3.6f, 1.15f, 9f);

    /// <summary>Screen point (pixels from the bottom-left) inside the button, clear of its label.</summary>
    public static Vector2 ButtonPointClearOfLabel(int screenWidth, int screenHeight)
    {
        // Only the width counts, because BuildUi sets MatchWidthOrHeight to 0. On a 540 × 960
        // screen the scale is 0.5, the centre (270, 211.2) and the result (171.2, 211.2).
        float scale = screenWidth / 1080f;
        var centre = new Vector2(screenWidth * ButtonAnchor.X, screenHeight * ButtonAnchor.Y);
        // 0.38 of the width stays inside the button, whose left edge is 0.5 of the width from the
        // centre.
        return centre + new Vector2(-ButtonSize.X * 0.38f * scale, 0f);
    }

    /// <summary>Writes meshes, materials, the ground texture and the scene template under <paramref name="resourcesRoot"/>.</summary>
    public static void WriteAssets(string resourcesRoot)
    {
        var folder = System.IO.Path.Combine(resourcesRoot, "Demo");
        Directory.CreateDirectory(folder);
        File.WriteAllText(System.IO.Path.Combine(folder, "Capsule.mesh"), MeshFile.Write(DemoMeshes.Capsule()));
        File.WriteAllText(System.IO.Path.Combine(folder, "Ground.mesh"), MeshFile.Write(DemoMeshes.Ground()));
        // raylib makes and writes images without a window.
        var checker = Raylib_cs.Raylib.GenImageChecked(64, 64, 8, 8, new Raylib_cs.Color(214, 220, 204, 255), new Raylib_cs.Color(176, 190, 168, 255));
        Raylib_cs.Raylib.ExportImage(checker, System.IO.Path.Combine(folder, "Checker.png"));
        // The image's pixels are native memory that the garbage collector does not free.
        Raylib_cs.Raylib.UnloadImage(checker);
        // The texture is named by its resource path, without the .png extension.
        WriteMaterial(folder, "Ground", Material.LitShader, Color.White, "Demo/Checker");
        WriteMaterial(folder, "Coral", Material.LitShader, new Color(0.92f, 0.36f, 0.3f));
        WriteMaterial(folder, "Cream", Material.LitShader, new Color(0.96f, 0.9f, 0.78f));
        WriteMaterial(folder, "Sky", Material.LitShader, new Color(0.28f, 0.52f, 0.92f));
        WriteMaterial(folder, "Line", Material.UnlitShader, Color.White);
        WriteMaterial(folder, "Spark", Material.UnlitTransparentShader, Color.White);
        // Drawn after the custom pass (transparent queue), so it samples this frame's screen copy.
        File.WriteAllText(System.IO.Path.Combine(folder, "Glass.mat"), MaterialFile.Write(
            new Material(GlassShader) { Name = "Glass", Color = GlassTint, RenderQueue = 3000 }));
        File.WriteAllText(System.IO.Path.Combine(folder, "Quad.mesh"), MeshFile.Write(DemoMeshes.Quad()));

        // Registration and the root must precede Build, which loads the files written above. The
        // root stays set to this folder after the method returns.
        RenderAssets.Register();
        Resources.Root = resourcesRoot;
        var roots = Build();
        TemplateWriter.WriteScene(roots, System.IO.Path.Combine(resourcesRoot, Path));
        // The objects were needed only for writing the template; without this they would stay in
        // the current runtime.
        foreach (var root in roots) Object.DestroyImmediate(root);
    }

    static void WriteMaterial(string folder, string name, string shader, Color color, string? texture = null) =>
        File.WriteAllText(System.IO.Path.Combine(folder, name + ".mat"),
            MaterialFile.Write(new Material(shader) { Name = name, Color = color }, texture));

    /// <summary>
    /// Stops at the missing asset with its path, instead of letting a null reach a component and
    /// fail later.
    /// </summary>
    static T Load<T>(string path) where T : Object =>
        Resources.Load<T>(path) ?? throw new InvalidOperationException($"demo asset {path} did not load");

    /// <summary>Builds the scene in the current runtime from the assets in the resources folder.</summary>
    public static List<GameObject> Build()
    {
        // Loaded once and shared by the three capsules, which differ only in placement and
        // materials.
        var capsule = Load<Mesh>("Demo/Capsule");
        var roots = new List<GameObject>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 3.6f, -8.5f);
        // The direction is target minus position, (0, -2.6, 8.5), so the camera looks forward and
        // slightly down at a point one unit above the origin.
        camera.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, 1f, 0f) - camera.Transform.Position, Vector3.UnitY);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.ClearColor = new Color(0.55f, 0.72f, 0.9f);
        // Provides the screen copy that the glass material samples.
        camera.AddComponent<ScreenCopyPass>();
        roots.Add(camera);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(52f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        light.ShadowStrength = 0.8f;
        roots.Add(sun);

        roots.Add(MeshObject("Ground", Load<Mesh>("Demo/Ground"), Vector3.Zero, Quaternion.Identity, Load<Material>("Demo/Ground")));
        // Materials follow the sub-mesh order, here cream for the upper part and coral for the
        // lower. At y = 0.8, half its height, the capsule just touches the ground.
        roots.Add(MeshObject("Capsule Left", capsule, new Vector3(-1.5f, 0.8f, 0.2f), Quaternion.Identity,
            Load<Material>("Demo/Cream"), Load<Material>("Demo/Coral")));
        // Both sub-meshes need an entry, so a capsule in one colour names its material twice.
        roots.Add(MeshObject("Capsule Right", capsule, new Vector3(1.4f, 0.8f, 1.2f), Rotation.Euler(0f, 0f, 14f), Load<Material>("Demo/Sky"), Load<Material>("Demo/Sky")));
        // On its side the capsule rests at the height of its radius, 0.35, and its two colours are
        // swapped.
        roots.Add(MeshObject("Capsule Lying", capsule, new Vector3(0.2f, 0.35f, -1.6f), Rotation.Euler(0f, 60f, 90f),
            Load<Material>("Demo/Coral"), Load<Material>("Demo/Cream")));

        // The quad faces negative z, where the camera stands, so it needs no rotation.
        var glass = MeshObject("Glass", Load<Mesh>("Demo/Quad"), GlassPosition, Quaternion.Identity, Load<Material>("Demo/Glass"));
        glass.Transform.LocalScale = new Vector3(2.2f, 1.2f, 1f);
        roots.Add(glass);

        var line = new GameObject("Line");
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.SharedMaterial = Load<Material>("Demo/Line");
        lineRenderer.SetPositions([new(-2.6f, 0.05f, -0.6f), new(-1.2f, 1.9f, 0.4f), new(0.2f, 0.9f, 0.4f), new(1.6f, 2.4f, 1.2f), new(2.8f, 0.05f, 0.6f)]);
        lineRenderer.StartWidth = 0.09f;
        lineRenderer.EndWidth = 0.04f;
        lineRenderer.StartColor = new Color(1f, 0.85f, 0.1f);
        lineRenderer.EndColor = new Color(1f, 0.35f, 0.1f);
        roots.Add(line);

        var sparks = new GameObject("Burst");
        sparks.Transform.Position = new Vector3(0.3f, 2.2f, 0.8f);
        sparks.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.SharedMaterial = Load<Material>("Demo/Spark");
        particles.Looping = true;
        particles.Duration = 0.8f;
        // With no steady emission, particles come only from the burst of 80 at the start of each
        // 0.8 second loop. Lifetimes reach 1 second, so some particles live on into the next
        // burst.
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, 80)];
        particles.Shape = ParticleShape.Sphere;
        particles.StartSpeed = new FloatRange(1.5f, 3.5f);
        particles.StartLifetime = new FloatRange(0.6f, 1.0f);
        particles.StartSize = new FloatRange(0.12f, 0.24f);
        particles.GravityModifier = 0.6f;
        particles.StartColor = new Color(0.85f, 0.08f, 0.08f);
        particles.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f));
        // Holds the colour opaque until 60 % of the lifetime, so the fade takes only the last 40
        // %. Index 1 puts the key between the two existing ones, in order of time.
        particles.ColorOverLifetime.Keys.Insert(1, new GradientKey(0.6f, Color.White));
        roots.Add(sparks);

        roots.Add(BuildUi());
        return roots;
    }

    /// <summary>
    /// The materials are assigned by position, one for each sub-mesh of the mesh.
    /// </summary>
    static GameObject MeshObject(string name, Mesh mesh, Vector3 position, Quaternion rotation, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return go;
    }

    static GameObject BuildUi()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // Zero scales the canvas by screen width alone; ButtonPointClearOfLabel relies on the same
        // rule.
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;
        canvasObject.AddComponent<EventSystem>();
        var root = canvasObject.Transform;

        // Anchor and pivot are both at the top centre, so the offset puts the panel's top edge 90
        // units below the top of the canvas.
        var panel = Element(root, "Panel", new(0.5f, 1f), new(0.5f, 1f), new(900f, 460f), new(0f, -90f), new(0.5f, 1f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = new Color(0.1f, 0.12f, 0.2f, 0.78f);
        panelImage.RaycastTarget = false;
        // Offsets run down from the panel's top, and a caption is 1.6 times its font size high.
        // The three cover 40 to 200, 200 to 308.8 and 320 to 428.8, within the panel's 460.
        Caption(panel, "Level", "关卡 12", 100, new(0f, -40f), new Color(1f, 0.86f, 0.3f));
        Caption(panel, "Sound", "声音：开", 68, new(0f, -200f), Color.White);
        Caption(panel, "Vibration", "振动：关", 68, new(0f, -320f), Color.White);

        // Equal anchors pin the button to one point, so ButtonSize is its real size and not an
        // addition to a stretched one.
        var button = Element(root, "Button", ButtonAnchor, ButtonAnchor, ButtonSize, Vector2.Zero);
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        var buttonComponent = button.GameObject.AddComponent<Button>();
        buttonComponent.TargetGraphic = buttonImage;
        var tint = button.GameObject.AddComponent<ClickTint>();
        // The tint acts on the same image that the button uses as its target graphic, starting
        // from the colour set above.
        tint.Target = buttonImage;
        tint.NormalColor = ButtonColor;
        tint.ClickedColor = ButtonClickedColor;
        // Anchors from zero to one with no extra size stretch the label over the whole button,
        // which centres the text.
        var label = Element(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Value = "开始";
        labelText.FontSize = 80;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;
        // Lets a click on the text reach the button's image behind it.
        labelText.RaycastTarget = false;
        return canvasObject;
    }

    static void Caption(RectTransform parent, string name, string value, int size, Vector2 position, Color color)
    {
        // The caption spans the parent's full width, and the top pivot makes the position the
        // distance of its upper edge from the parent's top.
        var rt = Element(parent, name, new(0f, 1f), new(1f, 1f), new(0f, size * 1.6f), position, new(0.5f, 1f));
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
    }

    static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Parenting comes before the layout values, since anchors and position are relative to the
        // parent's rectangle.
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Without a given pivot the element is placed by its centre, as the button and its label
        // are.
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
