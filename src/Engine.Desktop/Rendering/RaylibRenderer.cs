/*
 * Turns the most recently collected frame into raylib and OpenGL calls. Initialize must run first,
 * with the window open, as it creates the caches, shaders and targets; until then Draw returns at
 * once. Render only stores a frame, and Draw later renders the cameras that have textures, then
 * the main camera, then the UI, and finally lets the mesh and texture caches close the frame. Both
 * camera paths meet in DrawCamera, which fixes the order of shadows, opaque surfaces, custom
 * passes and transparent ones. Custom passes call back into Blit and Fill through their pass
 * context, which leaves the camera's target before the call and returns to it after.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the engine's collected frames in the window: cameras with a target texture into it, the main camera's
/// 3D scene (shadows, opaque, custom passes, transparent, lines, particles) into the screen-sized scene target
/// scaled to the window, then the UI on top at window resolution.
/// </summary>
public sealed class RaylibRenderer : IGpuSkinningBackend, IDesktopRenderer
{
    readonly string assetsFolder;
    readonly LogHub log;
    /// <summary>
    /// Messages already logged, shared by the mesh, font and shader warnings.
    /// </summary>
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Draw does not clear this, so drawing again without a new Render repeats the same frame.
    /// </summary>
    RenderFrame? pending;
    SceneRenderer? scene;
    SceneTarget? sceneTarget;
    MeshCache? meshes;
    TextureCache? textures;
    FontCache? fonts;
    UiRenderer? ui;
    ShaderLibrary? shaders;
    FrameTranslator? translator;
    // Kept from frame to frame: the main camera draws through the same target every frame.
    SceneTargetPassContext? scenePass;
    /// <summary>
    /// Delegates to the scene target's Begin and End, kept so that the main camera does not
    /// allocate new ones each frame.
    /// </summary>
    Action? beginScene, endScene;

    public RaylibRenderer(string assetsFolder, LogHub log)
    {
        this.assetsFolder = assetsFolder;
        this.log = log;
    }

    /// <summary>
    /// Whether skinned meshes are placed in the vertex shader (when the GPU compiles its skinned shaders) rather than
    /// resolved on the CPU every frame. Set before <see cref="Initialize"/>.
    /// </summary>
    public bool GpuSkinning { get; init; } = true;

    /// <summary>
    /// 0 tells the engine that no skinning happens on the GPU: before Initialize, or when the
    /// skinned shaders are unavailable.
    /// </summary>
    public int MaxSkinMatrices => scene is { SkinningAvailable: true } ? FrameTranslator.MaxSkinMatrices : 0;

    public bool SkinsWith(Engine.Rendering.Material material) => FrameTranslator.SkinsWith(material);

    /// <summary>Frames drawn so far (the backend keeps only the last one collected).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>What the mesh copies cost the GPU: pieces and bytes held now, uploads made so far.</summary>
    public GpuMeshUse MeshUse => meshes?.Use ?? default;

    internal MeshCache? Meshes => meshes;

    /// <summary>Triangles the last camera drawn put into the shadow map.</summary>
    internal int ShadowTriangles => scene?.ShadowTriangles ?? 0;

    /// <summary>Samples per pixel of the last 3D pass (1 without anti-aliasing).</summary>
    public int SamplesInEffect { get; private set; } = 1;
    (int Width, int Height) lastTargetSize;

    /// <summary>
    /// Keeps only the reference; a frame replaced before the next Draw is never shown.
    /// </summary>
    public void Render(RenderFrame frame) => pending = frame;

    public void Initialize()
    {
        scene = new SceneRenderer(GpuSkinning);
        if (GpuSkinning && !scene.SkinningAvailable)
            log.Write(LogType.Warning, "the skinned shaders do not compile on this GPU (see the GL log above); skinned meshes are placed on the CPU");
        sceneTarget = new SceneTarget();
        meshes = new MeshCache();
        textures = new TextureCache();
        fonts = new FontCache();
        shaders = new ShaderLibrary(Path.Combine(assetsFolder, "Shaders"));
        // The handlers are attached before the default font is set and before anything is drawn,
        // so warnings raised by those steps reach the log.
        meshes.Warning += WarnOnce;
        fonts.Warning += WarnOnce;
        shaders.Warning += WarnOnce;
        fonts.SetDefaultFont(ShippedFont.Find(assetsFolder));
        ui = new UiRenderer(textures, fonts);
        translator = new FrameTranslator(meshes, textures, shaders);
    }

    /// <summary>
    /// Filters by the exact text, so a condition met every frame is logged once, while the same
    /// problem with another mesh name or sub-mesh number is logged separately.
    /// </summary>
    void WarnOnce(string message)
    {
        if (warned.Add(message)) log.Write(LogType.Warning, message);
    }

    public void Draw(in ScreenViewport viewport, int windowWidth, int windowHeight)
    {
        if (pending is not { } frame || scene is null || sceneTarget is null || translator is null || ui is null) return;
        ui.Prepare(frame.Ui);

        var cameras = frame.Cameras;
        // The main camera is skipped here even when it has a target texture. It is drawn after
        // this loop, so it can show what the other cameras have just rendered.
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { Target: { } target } camera && !ReferenceEquals(camera, frame.Camera))
                DrawCameraIntoTexture(frame, camera, target);

        // Without a main camera the frame still gets its UI.
        if (frame.Camera is { } main)
        {
            if (main.Target is { } mainTarget) DrawCameraIntoTexture(frame, main, mainTarget);
            else DrawMainCamera(frame, main, viewport);
        }
        ui.Draw(frame.Ui, viewport);
        // Advances the cache's frame count, by which unused copies age, so it belongs after all
        // drawing and once per Draw. Copies are checked every 60 frames and freed after 180
        // unused: a mesh last drawn in frame 10 survives the check at 180 (age 170) and goes at
        // 240 (age 230).
        meshes!.EndFrame();
        textures!.EndFrame();
        FramesDrawn++;
    }

    void DrawMainCamera(RenderFrame frame, CameraView camera, in ScreenViewport viewport)
    {
        var settings = frame.Settings;
        // The returned count can be lower than the setting; from here on only the returned one is
        // used.
        int samples = sceneTarget!.Ensure(frame.ScreenWidth, frame.ScreenHeight, settings.MsaaSampleCount);
        // Logs on the first frame, as the remembered size starts at 0×0, and afterwards only on a
        // change. Asking for 8 and getting 4 yields "4× anti-aliasing (8× asked for; the GPU gives
        // 4)".
        if (samples != SamplesInEffect || sceneTarget.Width != lastTargetSize.Width || sceneTarget.Height != lastTargetSize.Height)
        {
            log.Write(LogType.Log, $"3D pass at {sceneTarget.Width}×{sceneTarget.Height}, {(samples > 1 ? $"{samples}× anti-aliasing" : "no anti-aliasing")}"
                + (settings.MsaaSampleCount > samples ? $" ({settings.MsaaSampleCount}× asked for; the GPU gives {samples})" : ""));
            lastTargetSize = (sceneTarget.Width, sceneTarget.Height);
        }
        SamplesInEffect = samples;
        var gpuCamera = FrameTranslator.Camera(camera, sceneTarget.Width, sceneTarget.Height);
        // The context is created once, so Reuse has to hand it this frame's camera view, or passes
        // would see the camera of the first frame.
        scenePass ??= new SceneTargetPassContext(camera, sceneTarget, this);
        scenePass.Reuse(camera);
        DrawCamera(frame, camera, gpuCamera, begin: beginScene ??= sceneTarget.Begin, end: endScene ??= sceneTarget.End,
            sceneTarget.Width, sceneTarget.Height, scenePass);
        // The negative height flips the picture: OpenGL stores render textures bottom row first,
        // while raylib draws from the top.
        var source = new Rectangle(0, 0, sceneTarget.Width, -sceneTarget.Height);
        Raylib.DrawTexturePro(sceneTarget.Texture, source, viewport.WindowRect, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    void DrawCameraIntoTexture(RenderFrame frame, CameraView camera, Engine.Rendering.RenderTexture target)
    {
        // Without a GPU target nothing is drawn and the texture is not marked as drawn.
        if (textures!.TargetOf(target) is not { } rt) return;
        var gpuCamera = FrameTranslator.Camera(camera, rt.Texture.Width, rt.Texture.Height);
        DrawCamera(frame, camera, gpuCamera, () => Raylib.BeginTextureMode(rt), Raylib.EndTextureMode,
            rt.Texture.Width, rt.Texture.Height, new TexturePassContext(camera, rt, this));
        target.MarkDrawn();
    }

    /// <summary>
    /// The begin and end actions enter and leave the camera's target. passContext must refer to
    /// that same target, because a copy or clear leaves and re-enters it in the middle of this
    /// method.
    /// </summary>
    void DrawCamera(RenderFrame frame, CameraView camera, in GpuCamera gpuCamera, Action begin, Action end,
        int width, int height, CameraPassContext passContext)
    {
        var draws = translator!.Surfaces(frame, camera.CullingMask);
        var sun = FrameTranslator.Sun(frame.Light);
        // Done before begin, while the camera's target is not yet bound, because shadows go into a
        // map of their own. Without a sun the step is skipped and SetSun receives null.
        if (sun is { } s) scene!.RenderShadows(gpuCamera, s, draws, frame.Settings.ShadowMapResolution);
        var screenSize = new Vector2(width, height);

        begin();
        scene!.BeginCamera(gpuCamera, FrameTranslator.ToVector(camera.ClearColor));
        scene.SetSun(sun);
        scene.DrawOpaque(gpuCamera, draws, screenSize);
        // Passes run between opaque and transparent surfaces, so a pass that copies the colour
        // gets a picture without this camera's transparent surfaces, lines and particles.
        var passes = camera.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            // An exception from a pass is logged and ends only that pass; later passes and the
            // rest of the camera are still drawn.
            try
            {
                pass.Execute(passContext);
                (passContext as HostPassContext)?.FlushPendingClear();
            }
            catch (Exception e) { log.LogException(e); }
            // Outside the try block, so the state is restored after a failed pass too.
            RestoreCamera(gpuCamera, sun);
        }
        scene.DrawTransparent(gpuCamera, draws, screenSize);
        ImmediateGeometry.DrawPolylines(translator.Lines(frame, camera.CullingMask), gpuCamera.Position);
        foreach (var (particles, textureId) in translator.Particles(frame, camera.CullingMask))
            ImmediateGeometry.DrawBillboards(particles, gpuCamera.Rotation, textureId);
        scene.EndCamera();
        end();
    }

    /// <summary>A pass may have bound other targets: put the camera back as it was.</summary>
    void RestoreCamera(in GpuCamera gpuCamera, SunLight? sun)
    {
        // raylib's texture mode replaces the projection and modelview with 2D ones, so any copy or
        // clear made by a pass would otherwise leave the following 3D draws misplaced.
        Rlgl.SetMatrixProjection(GlMath.ToRaylib(gpuCamera.Projection));
        Rlgl.SetMatrixModelView(GlMath.ToRaylib(gpuCamera.View));
        // Blit turns the depth test off and relies on this to turn it on again.
        Rlgl.EnableDepthTest();
        scene!.SetSun(sun);
    }

    /// <summary>Copies an image into an engine render texture, scaled to its size.</summary>
    internal void Blit(Raylib_cs.Texture2D source, int sourceWidth, int sourceHeight, Engine.Rendering.RenderTexture destination, Engine.Core.Color? clearFirst = null)
    {
        if (textures!.TargetOf(destination) is not { } rt) return;
        // Issues the queued draws while the target they were meant for is still bound.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        // Clearing here saves a separate visit to the texture when a clear was waiting for the
        // same destination.
        if (clearFirst is { } color) Raylib.ClearBackground(SceneRenderer.ColorOf(FrameTranslator.ToVector(color)));
        // The copied quad must cover the whole texture, whatever its depth buffer holds.
        Rlgl.DisableDepthTest();
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sourceWidth, -sourceHeight),
            new Rectangle(0, 0, rt.Texture.Width, rt.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        destination.MarkDrawn();
    }

    /// <summary>
    /// Carries out a clear that no copy into the same texture absorbed. Like Blit, it ends with the
    /// window's framebuffer bound, so the caller has to re-enter its own target.
    /// </summary>
    internal void Fill(Engine.Rendering.RenderTexture destination, Engine.Core.Color color)
    {
        if (textures!.TargetOf(destination) is not { } rt) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(SceneRenderer.ColorOf(FrameTranslator.ToVector(color)));
        Raylib.EndTextureMode();
        destination.MarkDrawn();
    }

    /// <summary>
    /// The null checks let this run even if Initialize never did. It frees GPU objects, so the
    /// window's OpenGL context must still exist.
    /// </summary>
    public void Dispose()
    {
        shaders?.Dispose();
        fonts?.Dispose();
        textures?.Dispose();
        meshes?.Dispose();
        sceneTarget?.Dispose();
        scene?.Dispose();
    }
}
