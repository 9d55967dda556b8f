/*
 * Builds a crowd of skinned ragdolls, a capture pass with frosted header and a HUD as engine
 * objects, and times drawing them. The constructor sets up the runtime and renderer first, then
 * the scene; it loads materials and sprites by path, so the resource root must be set beforehand.
 * Each Frame writes a new pose into the bone transforms that the skins also hold, ticks the loop
 * and draws. The frame counter chooses the pose, marks the first frame for Spawn and decides which
 * frames count towards TimePerFrame, whose window TimeFrames sets before the run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using EngineColor = Engine.Core.Color;

namespace Bench.Render.GameScene;

/// <summary>
/// The game-like scene through the engine: the shipped ragdoll's skinned body on its bone transforms, the game's
/// capture pass and frosted header on the main camera, the level HUD on a scaled canvas; the frame loop collects it and our renderer
/// draws it, as in the game's window.
/// </summary>
sealed class EngineGameScene : IDisposable
{
    readonly Runtime runtime = new();
    readonly PlayerLoop loop;
    readonly RaylibRenderer renderer;
    readonly ScreenViewport viewport = ScreenViewport.Fit(BenchScene.Width, BenchScene.Height, BenchScene.Width, BenchScene.Height);
    readonly RagdollModel model;
    /// <summary>
    /// Indexed by ragdoll, then bone; these are the same transforms its SkinnedMeshRenderer was
    /// given, so Frame poses the crowd by writing here.
    /// </summary>
    readonly Transform[][] bones;
    int frame;

    public EngineGameScene(RagdollModel model, int count)
    {
        this.model = model;
        runtime.MakeCurrent();
        loop = new PlayerLoop(runtime);
        var rendering = runtime.GetSystem<RenderSystem>();
        rendering.Screen.SetSize(BenchScene.Width, BenchScene.Height);
        string assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        // Set before BuildHud, whose text names no font; when no font is found, the UI system's
        // default is left as it was.
        if (ShippedFont.Find(assets) is { } font) runtime.GetSystem<UiSystem>().DefaultFont = Engine.UI.Font.FromFile(font);
        renderer = new RaylibRenderer(assets, runtime.Log);
        renderer.Initialize();
        rendering.Backend = renderer;
        // With no room for skin matrices in the shaders the two paths do different work, so their
        // ratio no longer compares like with like.
        if (renderer.MaxSkinMatrices == 0)
            Console.Error.WriteLine("warning: the skinned shaders do not compile here; the engine path skins on the CPU and the raylib path does not");

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = GameLayout.CameraPosition;
        camera.Transform.Rotation = GameLayout.CameraRotation;
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = GameLayout.FieldOfView;
        lens.ClearColor = ToColor(GameLayout.ClearColor);
        camera.AddComponent<MyRenderPassFeature>();
        var header = new GameObject("FrostedHeader");
        header.Transform.SetParent(camera.Transform, worldPositionStays: false);
        header.Transform.LocalPosition = GameLayout.HeaderPosition;
        header.Transform.LocalScale = GameLayout.HeaderScale;
        header.AddComponent<MeshFilter>().SharedMesh = GameLayout.HeaderQuad();
        var glass = header.AddComponent<MeshRenderer>();
        // A missing material stops the run, since a scene without the frosted glass would not be
        // the one meant to be timed.
        glass.SharedMaterial = Resources.Load<Material>(GameLayout.HeaderMaterial) ?? throw new InvalidOperationException($"material {GameLayout.HeaderMaterial} does not load");
        glass.CastShadows = glass.ReceiveShadows = false;
        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = GameLayout.SunRotation;
        var light = sun.AddComponent<Light>();
        light.Intensity = GameLayout.SunIntensity;
        light.Shadows = LightShadows.Soft;

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().SharedMesh = Meshes.Ground(GameLayout.FloorSize);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = ToColor(GameLayout.FloorColor) };

        bones = new Transform[count][];
        for (int i = 0; i < count; i++) bones[i] = BuildRagdoll(i, count);
        BuildHud();
    }

    static EngineColor ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    Transform[] BuildRagdoll(int index, int count)
    {
        var root = new GameObject($"Ragdoll {index}");
        root.Transform.Position = GameLayout.RagdollPosition(index, count);
        var bodyRoot = new GameObject("RealBody");
        bodyRoot.Transform.SetParent(root.Transform, worldPositionStays: false);
        Matrix4x4.Decompose(model.BodyRoot, out var scale, out var rotation, out var position);
        bodyRoot.Transform.LocalPosition = position;
        bodyRoot.Transform.LocalRotation = rotation;
        bodyRoot.Transform.LocalScale = scale;
        var bones = new Transform[model.BoneCount];
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = new GameObject(model.BoneNames[b]);
            // A parent's index must be lower than its child's, or its array slot is still null
            // here; a negative index hangs the bone on the body root.
            bone.Transform.SetParent(model.Parents[b] < 0 ? bodyRoot.Transform : bones[model.Parents[b]], worldPositionStays: false);
            bone.Transform.LocalPosition = model.RestPositions[b];
            bone.Transform.LocalRotation = model.RestRotations[b];
            bone.Transform.LocalScale = model.RestScales[b];
            bones[b] = bone.Transform;
        }
        var body = new GameObject("Body");
        body.Transform.SetParent(bodyRoot.Transform, worldPositionStays: false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        // Every ragdoll is given the same mesh, materials and bone indices from the model; only
        // its transforms are its own.
        skin.SharedMesh = model.Mesh;
        skin.SharedMaterials = model.Materials;
        skin.Bones = bones;
        skin.RootBone = bones[0];
        skin.BoneIndices = model.BoneIndices;
        skin.CastShadows = model.CastShadows;
        skin.ReceiveShadows = model.ReceiveShadows;
        return bones;
    }

    /// <summary>The level HUD on a canvas scaled from the game's reference size, every element pinned to the top-left corner.</summary>
    static void BuildHud()
    {
        var canvas = new GameObject("Canvas") { Layer = 5 };
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = GameLayout.ReferenceSize;
        // At 540 × 960 both 540 / 1080 and 960 / 1920 are 0.5, so the canvas scale is 0.5
        // whichever way the match leans.
        scaler.MatchWidthOrHeight = 0.5f;
        // Array order becomes child order, so each Circle is added before the icon that shares its
        // centre.
        foreach (var image in GameLayout.HudImages)
        {
            var go = Place(canvas, image.Sprite, image.Centre, image.Size);
            var graphic = go.AddComponent<Image>();
            graphic.Sprite = Resources.Load<Sprite>(image.Sprite) ?? throw new InvalidOperationException($"sprite {image.Sprite} does not load");
            graphic.Color = ToColor(image.Color);
            graphic.RaycastTarget = false;
        }
        var text = Place(canvas, "Text", GameLayout.HudTextCentre, GameLayout.HudTextSize).AddComponent<Text>();
        text.Value = GameLayout.HudText;
        text.FontSize = GameLayout.HudFontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = ToColor(GameLayout.HudTextColor);
        text.RaycastTarget = false;
    }

    static GameObject Place(GameObject canvas, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name) { Layer = 5 };
        var rect = RectTransform.Of(go);
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // Both anchors on the top-left corner make SizeDelta the plain size, and the middle pivot
        // makes the position the element's centre.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        // The layout counts y downwards and the anchored position upwards: a centre of (120, 125)
        // becomes (120, -125).
        rect.AnchoredPosition = new Vector2(centre.X, -centre.Y);
        return go;
    }

    // Where the engine's frame goes, over the frames the bench measures: the frame loop (poses, collection, UI
    // layout) and the renderer's Draw.
    (int From, int To) timed = (int.MaxValue, int.MaxValue);
    /// <summary>
    /// Neither is ever reset, so a second TimeFrames window would still include the first one's
    /// time.
    /// </summary>
    readonly System.Diagnostics.Stopwatch loopTime = new(), drawTime = new();

    /// <summary>Splits the time of frames [from, from + count) between the frame loop and the renderer.</summary>
    public void TimeFrames(int from, int count) => timed = (from, from + count);

    /// <summary>
    /// Divides by the full window length, so it is right only once all of the window's frames have
    /// run; an unset or empty window gives zeros instead of a division by zero.
    /// </summary>
    public (double LoopMs, double DrawMs) TimePerFrame => timed.To > timed.From
        ? (loopTime.Elapsed.TotalMilliseconds / (timed.To - timed.From), drawTime.Elapsed.TotalMilliseconds / (timed.To - timed.From))
        : (0, 0);

    /// <summary>The first frame's wall time (it uploads every ragdoll's pieces) and what the mesh copies cost after it.</summary>
    public (double FirstFrameMs, GpuMeshUse Use) Spawn { get; private set; }

    /// <summary>What the mesh copies cost now.</summary>
    public GpuMeshUse MeshUse => renderer.MeshUse;

    public void Frame()
    {
        long started = frame == 0 ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Frames count from 0 and the end is exclusive: TimeFrames(60, 300) times frames 60 to
        // 359. This is read before the counter goes up.
        bool timing = frame >= timed.From && frame < timed.To;
        if (timing) loopTime.Start();
        // Each pose starts from the rest rotation, not from the last frame's, so the wobble does
        // not pile up from frame to frame.
        for (int r = 0; r < bones.Length; r++)
            for (int b = 0; b < bones[r].Length; b++)
                bones[r][b].LocalRotation = model.RestRotations[b] * RagdollModel.Wobble(frame, r, b);
        frame++;
        loop.Tick(1f / 60f, InputSnapshot.Idle);
        // Stopping a stopwatch that is not running does nothing, so untimed frames need no check
        // here.
        loopTime.Stop();
        if (timing) drawTime.Start();
        renderer.Draw(viewport, BenchScene.Width, BenchScene.Height);
        drawTime.Stop();
        // The counter has already gone up, so 1 means the first frame has just been drawn.
        if (frame == 1) Spawn = (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, renderer.MeshUse);
    }

    public void Dispose()
    {
        renderer.Dispose();
        runtime.ReleaseCurrent();
    }
}
