using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The rendering side of one runtime: the screen, the active render settings, global shader values, the
/// enabled cameras, lights and renderers, and the Render phase that collects a <see cref="RenderFrame"/> and
/// hands it to the host's backend.
/// </summary>
public sealed class RenderSystem : RuntimeSystem
{
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<Renderer> renderers = new();
    readonly List<IOverlaySource> overlays = new();

    public override int Order => 1000;

    protected override void OnAttached() => RenderingAssets.Register();

    public ScreenState Screen { get; } = new();
    public RenderPipelineSettings ActiveSettings { get; set; } = new();
    public Dictionary<string, Texture?> GlobalTextures { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> GlobalFloats { get; } = new(StringComparer.Ordinal);

    /// <summary>The host's drawing; null headless (frames are still collected when the loop renders).</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The frame collected by the last Render phase.</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>Drawn when a renderer has no material in a slot.</summary>
    public Material DefaultMaterial { get; } = new() { Name = "Default" };

    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The rendering system of the runtime current on this thread (created on first use).</summary>
    public static RenderSystem Current =>
        Runtime.Current?.GetSystem<RenderSystem>() ?? throw new InvalidOperationException("no engine runtime is current on this thread");

    /// <summary>The current runtime's rendering system, or null when none is current.</summary>
    public static RenderSystem? Find() => Runtime.Current?.GetSystem<RenderSystem>();

    internal void Register(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    internal void Unregister(Camera camera)
    {
        cameras.Remove(camera);
        viewCache.Forget(camera);
    }
    internal void Register(Light light) { if (!lights.Contains(light)) lights.Add(light); }
    internal void Unregister(Light light) => lights.Remove(light);
    internal void Register(Renderer renderer) { if (!renderers.Contains(renderer)) renderers.Add(renderer); }
    internal void Unregister(Renderer renderer) => renderers.Remove(renderer);

    /// <summary>Adds a source of screen-space items (the UI) drawn over the 3D scene, in the order added.</summary>
    public void AddOverlay(IOverlaySource source)
    {
        if (!overlays.Contains(source)) overlays.Add(source);
    }

    public override void Render()
    {
        // A backend that draws each frame before the next Render phase lets the frame's lists be refilled in place.
        var builder = Backend is IRecyclingRenderBackend ? recycled ??= new FrameBuilder(DefaultMaterial) : new FrameBuilder(DefaultMaterial);
        builder.GpuSkinning = Backend as IGpuSkinningBackend;
        var frame = Collect(builder);
        LastFrame = frame;
        Backend?.Render(frame);
    }

    /// <summary>Collects what the scene would draw now, into lists of its own.</summary>
    public RenderFrame BuildFrame() => Collect(new FrameBuilder(DefaultMaterial));

    FrameBuilder? recycled;
    // Scratch lists: a renderer may be enabled or disabled while the frame is collected.
    readonly List<Renderer> collecting = new();
    readonly List<Camera> sortedCameras = new();

    RenderFrame Collect(FrameBuilder builder)
    {
        builder.Clear();
        collecting.Clear();
        collecting.AddRange(renderers);
        foreach (var renderer in collecting)
        {
            if (renderer == null || !renderer.IsActiveAndEnabled) continue;
            try { renderer.Collect(builder); }
            catch (Exception e) { Runtime.Log.LogException(e); }
        }
        collecting.Clear();
        foreach (var overlay in overlays) overlay.CollectOverlay(builder.Ui, Screen.Width, Screen.Height);

        var views = builder.Views;
        foreach (var camera in CamerasByDepth())
            if (camera != null && camera.IsActiveAndEnabled) views.Add(viewCache.ViewOf(camera));
        var main = MainCamera;
        CameraView? mainView = null;
        if (main is not null)
            foreach (var v in views)
                if (ReferenceEquals(v.Source, main)) { mainView = v; break; }

        return new RenderFrame(
            Runtime.Time.FrameCount, Screen.Width, Screen.Height, mainView ?? (views.Count > 0 ? views[^1] : null), views, Sun(),
            builder.Meshes, builder.Lines, builder.Particles, builder.Ui,
            viewCache.SettingsOf(ActiveSettings), viewCache.GlobalsOf(GlobalTextures));
    }

    readonly FrameViewCache viewCache = new();

    /// <summary>The cameras in drawing order: by depth, cameras of equal depth in the order they were enabled.</summary>
    List<Camera> CamerasByDepth()
    {
        var list = sortedCameras;
        list.Clear();
        foreach (var c in cameras)
        {
            int at = list.Count;
            while (at > 0 && list[at - 1].Depth > c.Depth) at--;
            list.Insert(at, c);
        }
        return list;
    }

    LightView? Sun()
    {
        foreach (var light in lights)
            if (light != null && light.IsActiveAndEnabled && light.Type == LightType.Directional)
                return viewCache.LightOf(light);
        return null;
    }
}

/// <summary>Something that adds screen-space items to each frame (the UI system).</summary>
public interface IOverlaySource
{
    void CollectOverlay(List<UiDraw> items, int screenWidth, int screenHeight);
}

/// <summary>The lists a frame is collected into.</summary>
public sealed class FrameBuilder(Material defaultMaterial)
{
    public Material DefaultMaterial { get; } = defaultMaterial;
    public List<MeshDraw> Meshes { get; } = new();
    public List<LineDraw> Lines { get; } = new();
    public List<ParticleDraw> Particles { get; } = new();
    public List<UiDraw> Ui { get; } = new();
    internal List<CameraView> Views { get; } = new();

    /// <summary>The backend that skins on the GPU, when this frame goes to one (skin poses are reused from frame to frame).</summary>
    internal IGpuSkinningBackend? GpuSkinning { get; set; }

    internal void Clear()
    {
        Meshes.Clear();
        Lines.Clear();
        Particles.Clear();
        Ui.Clear();
        Views.Clear();
    }
}
