using System.Numerics;
using Raylib_cs;
using Bounds = Engine.Core.Bounds;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws a camera's 3D content into the bound target: the sun's shadow map, then lit and unlit opaque surfaces,
/// then transparent surfaces back to front. Built-in shaders ship with the host; custom ones come with their
/// own inputs.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Texture unit of the shadow map: above raylib's material slots, so its draws never unbind it.</summary>
    const int ShadowMapSlot = 12;
    /// <summary>First texture unit for a custom shader's extra samplers.</summary>
    const int CustomTextureSlot = 13;

    readonly ShaderProgram lit;
    readonly ShaderProgram unlit;
    readonly ShaderProgram depth;
    // The skinned forms of the three (null when this GPU does not compile them: skinning then stays on the CPU).
    readonly ShaderProgram? litSkinned, unlitSkinned, depthSkinned;
    readonly ShadowMap shadowMap = new();
    Material material;
    bool shadowsThisFrame;

    /// <summary>Compiles the built-in shaders; the skinned ones only when asked for.</summary>
    public SceneRenderer(bool gpuSkinning = true)
    {
        lit = Compile("Lit", "lit");
        unlit = Compile("Unlit", "unlit");
        depth = Compile("Depth", "depth");
        if (gpuSkinning)
        {
            litSkinned = TryCompile("Lit (skinned)", "lit_skinned.vs", "lit.fs");
            unlitSkinned = TryCompile("Unlit (skinned)", "unlit_skinned.vs", "unlit.fs");
            depthSkinned = TryCompile("Depth (skinned)", "depth_skinned.vs", "depth.fs");
        }
        material = Raylib.LoadMaterialDefault();
    }

    static ShaderProgram Compile(string name, string file) =>
        ShaderProgram.Compile(name, ShaderSources.Read(file + ".vs"), ShaderSources.Read(file + ".fs"))
        ?? throw new InvalidOperationException($"the built-in {name} shader does not compile on this GPU");

    static ShaderProgram? TryCompile(string name, string vertexFile, string fragmentFile) =>
        ShaderProgram.Compile(name, ShaderSources.Read(vertexFile), ShaderSources.Read(fragmentFile));

    /// <summary>Whether skinned pieces can be drawn (all three skinned shaders compiled).</summary>
    public bool SkinningAvailable => litSkinned is not null && unlitSkinned is not null && depthSkinned is not null;

    public ShadowMap ShadowMap => shadowMap;

    /// <summary>Triangles drawn into the shadow map this frame.</summary>
    public int ShadowTriangles { get; private set; }

    /// <summary>Draws the shadow casters from the sun into the shadow map. Call before the camera's target is bound.</summary>
    public void RenderShadows(in GpuCamera camera, in SunLight sun, List<SurfaceDraw> draws, int resolution)
    {
        shadowsThisFrame = false;
        ShadowTriangles = 0;
        if (!sun.Shadows || draws.Count == 0 || !shadowMap.EnsureSize(resolution)) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool anyCaster = false;
        foreach (var d in draws)
        {
            WorldBounds(d, ref min, ref max);
            anyCaster |= d.CastShadows && d.Surface != SurfaceKind.UnlitTransparent;
        }
        if (!anyCaster) return;

        var lightViewProjection = ShadowFit.LightViewProjection(camera, Vector3.Normalize(sun.Direction), min, max, shadowMap.Resolution);
        shadowMap.ViewProjection = lightViewProjection;
        shadowMap.Begin();
        Rlgl.SetMatrixProjection(GlMath.ToRaylib(Matrix4x4.Identity));
        Rlgl.SetMatrixModelView(GlMath.ToRaylib(lightViewProjection));
        Rlgl.DisableBackfaceCulling();
        foreach (var d in draws)
        {
            if (!d.CastShadows || d.Surface == SurfaceKind.UnlitTransparent || d.Mesh.IsEmpty || ClipCulling.Outside(d, lightViewProjection)) continue;
            if (d.Skin is { } skin && depthSkinned is not null)
            {
                depthSkinned.Set("skinColumns", skin.Columns, 3 * skin.MatrixCount);
                material.Shader = depthSkinned.Native;
            }
            else material.Shader = depth.Native;
            DrawCulled(d);
            ShadowTriangles += d.Mesh.TriangleCount;
        }
        shadowMap.End();
        shadowsThisFrame = true;
    }

    /// <summary>Clears the bound target and sets the camera. The target's viewport must already be set.</summary>
    public void BeginCamera(in GpuCamera camera, Vector4 clearColor)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ColorOf(clearColor with { W = 1f }));
        Rlgl.SetMatrixProjection(GlMath.ToRaylib(camera.Projection));
        Rlgl.SetMatrixModelView(GlMath.ToRaylib(camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        lit.Set("viewPosition", camera.Position);
        litSkinned?.Set("viewPosition", camera.Position);
    }

    /// <summary>Sets the sun's uniforms and binds the shadow map for the lit draws that follow.</summary>
    public void SetSun(in SunLight? sun)
    {
        var s = sun ?? new SunLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.Zero, new Vector3(1f), false, 0f);
        SetSun(lit, s);
        if (litSkinned is not null) SetSun(litSkinned, s);
        Rlgl.ActiveTextureSlot(ShadowMapSlot);
        Rlgl.EnableTexture(shadowsThisFrame ? shadowMap.DepthTextureId : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    void SetSun(ShaderProgram program, in SunLight s)
    {
        program.Set("lightDirection", Vector3.Normalize(s.Direction));
        program.Set("lightColor", s.Color);
        program.Set("ambientColor", s.Ambient);
        program.Set("shadowsEnabled", shadowsThisFrame && s.Shadows ? 1 : 0);
        program.Set("shadowStrength", Math.Clamp(s.ShadowStrength, 0f, 1f));
        program.Set("shadowTexel", 1f / Math.Max(1, shadowMap.Resolution));
        program.Set("lightViewProjection", shadowMap.ViewProjection);
        program.Set("shadowMap", ShadowMapSlot);
    }

    /// <summary>Draws the opaque surfaces in the given order.</summary>
    public void DrawOpaque(in GpuCamera camera, List<SurfaceDraw> draws, Vector2 screenSize)
    {
        var viewProjection = camera.View * camera.Projection;
        foreach (var d in draws)
            if (!d.ShadowsOnly && !d.Mesh.IsEmpty && !IsTransparent(d) && !ClipCulling.Outside(d, viewProjection)) Draw(d, screenSize);
    }

    // Reused from frame to frame; sorted in place.
    readonly List<(float Distance, SurfaceDraw Draw)> transparentDraws = new();
    static readonly Comparison<(float Distance, SurfaceDraw Draw)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Draws the transparent surfaces from far to near, blended, without writing depth.</summary>
    public void DrawTransparent(in GpuCamera camera, List<SurfaceDraw> draws, Vector2 screenSize)
    {
        var transparent = transparentDraws;
        transparent.Clear();
        var viewProjection = camera.View * camera.Projection;
        foreach (var d in draws)
        {
            if (d.ShadowsOnly || d.Mesh.IsEmpty || !IsTransparent(d) || ClipCulling.Outside(d, viewProjection)) continue;
            var centre = Vector3.Transform((d.BoundsMin + d.BoundsMax) * 0.5f, d.World);
            transparent.Add((Vector3.DistanceSquared(centre, camera.Position), d));
        }
        if (transparent.Count == 0) return;
        transparent.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (_, d) in transparent) Draw(d, screenSize);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Unbinds the shadow map so the next frame may draw into it.</summary>
    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
    }

    static bool IsTransparent(in SurfaceDraw d) => d.Transparent || d.Surface == SurfaceKind.UnlitTransparent || d.Color.W < 0.999f;

    void Draw(in SurfaceDraw d, Vector2 screenSize)
    {
        var program = d.Surface switch
        {
            SurfaceKind.Lit when d.Skin is not null && litSkinned is not null => litSkinned,
            SurfaceKind.Lit => lit,
            SurfaceKind.Custom when d.CustomShader is not null => d.CustomShader,
            SurfaceKind.Custom => lit,
            _ when d.Skin is not null && unlitSkinned is not null => unlitSkinned,
            _ => unlit,
        };
        if (program == lit || program == litSkinned) program.Set("receiveShadows", d.ReceiveShadows ? 1 : 0);
        if (d.Skin is { } skin && (program == litSkinned || program == unlitSkinned))
        {
            program.Set("skinColumns", skin.Columns, 3 * skin.MatrixCount);
            program.Set("partColors", skin.PartColors, skin.PartCount);
        }
        if (d.Surface == SurfaceKind.Custom && d.CustomShader is not null) BindCustomInputs(d.CustomShader, d.Inputs, screenSize);
        material.Shader = program.Native;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureRef(d.TextureId);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorOf(d.Color);
        DrawCulled(d);
    }

    /// <summary>Draws a piece, skipping the inner faces of a closed one: half the fragments on a software renderer.</summary>
    void DrawCulled(in SurfaceDraw d)
    {
        int face = CullFace(d);
        if (face >= 0)
        {
            Rlgl.SetCullFace(face);
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.DrawMesh(d.Mesh.Native, material, GlMath.ToRaylib(d.World));
        if (face < 0) return;
        // Both sides again, with raylib's own face setting for whatever enables culling next.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// The GL face (0 front, 1 back) that faces into a closed mesh, or −1 to draw both. Through the projection
    /// the GPU gets, the faces of a positive winding volume show GL's back face outside; a mirroring world
    /// matrix turns that round.
    /// </summary>
    static int CullFace(in SurfaceDraw d)
    {
        int winding = d.Mesh.ClosedWinding;
        if (winding == 0) return -1;
        float det = d.World.GetDeterminant();
        if (det == 0f || !float.IsFinite(det)) return -1;
        return (winding > 0) == (det > 0f) ? 0 : 1;
    }

    static void BindCustomInputs(ShaderProgram program, ShaderInputs? inputs, Vector2 screenSize)
    {
        program.Set("screenSize", screenSize);
        if (inputs is null) return;
        int slot = CustomTextureSlot;
        foreach (var (name, id) in inputs.Textures)
        {
            if (!program.Has(name) || slot > 15) continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(id);
            program.Set(name, slot);
            slot++;
        }
        Rlgl.ActiveTextureSlot(0);
        foreach (var (name, value) in inputs.Floats) program.Set(name, value);
        foreach (var (name, value) in inputs.Colors) program.Set(name, value);
    }

    static Texture2D TextureRef(uint id) => new() { Id = id == 0 ? Rlgl.GetTextureIdDefault() : id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    static void WorldBounds(in SurfaceDraw d, ref Vector3 min, ref Vector3 max)
    {
        if (d.Mesh.IsEmpty) return;
        var box = Bounds.FromMinMax(d.BoundsMin, d.BoundsMax).Transformed(d.World);
        min = Vector3.Min(min, box.Min);
        max = Vector3.Max(max, box.Max);
    }

    public static Color ColorOf(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    public void Dispose()
    {
        shadowMap.Dispose();
        lit.Dispose();
        unlit.Dispose();
        depth.Dispose();
        litSkinned?.Dispose();
        unlitSkinned?.Dispose();
        depthSkinned?.Dispose();
        // The default material's maps are raylib's; only the array is ours to free (its shader is one of the above).
        Raylib.MemFree(material.Maps);
        material = default;
    }
}
