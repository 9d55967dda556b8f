/*
 * Turns one frame's records into draw lists for one camera: meshes into surfaces, line records
 * into polylines, particle systems into textured billboards. Surfaces walks the mesh draws and
 * hands each visible run of parts to the skinned, merged or single path, which append to a shared
 * list; Lines and Particles work alike for their own records. The returned lists, and the pooled
 * objects they point to, belong to the translator and are refilled by the next call of the same
 * method, so a camera's results must be drawn before the next camera is translated.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Rendering;

/// <summary>Turns the engine's frame records into what the GPU side draws: uploaded meshes, texture ids, shaders.</summary>
sealed partial class FrameTranslator(MeshCache meshes, TextureCache textures, ShaderLibrary shaders)
{
    readonly List<SurfaceDraw> surfaces = new();
    readonly List<Polyline> lines = new();
    readonly List<(IReadOnlyList<Billboard> Particles, uint TextureId)> particles = new();
    // Reused from frame to frame (a frame is drawn before the next one is translated): custom shader inputs,
    // closed loops and particle vertices would otherwise be allocated anew for every draw.
    readonly List<ShaderInputs> inputPool = new();
    /// <summary>
    /// Entries of inputPool below this index belong to surfaces already in the list, so it may go
    /// back to 0 only when that list is cleared.
    /// </summary>
    int inputsInUse;
    readonly List<List<Vector3>> loopPool = new();
    readonly List<List<Billboard>> billboardPool = new();
    uint softDot;

    public static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static GpuCamera Camera(CameraView c, int width, int height)
    {
        // The cast keeps the division fractional: 1280 by 720 gives 1.78, not 1. A target without
        // height falls back to the camera's own aspect.
        float aspect = height > 0 ? width / (float)height : c.Aspect;
        // OrthographicSize is half the view's height: size 5 at aspect 2 gives a box 20 wide and
        // 10 high.
        var projection = c.Orthographic
            ? GlMath.Orthographic(-c.OrthographicSize * aspect, c.OrthographicSize * aspect, -c.OrthographicSize, c.OrthographicSize, c.NearClipPlane, c.FarClipPlane)
            : GlMath.Perspective(c.FieldOfView, aspect, c.NearClipPlane, c.FarClipPlane);
        return new GpuCamera(GlMath.View(c.Position, c.Rotation), projection, c.Position, c.Rotation, c.FieldOfView, aspect,
            c.NearClipPlane, c.FarClipPlane, c.Orthographic, c.OrthographicSize);
    }

    /// <summary>
    /// Intensity is multiplied into the direct colour here but not into the ambient one; alpha is
    /// dropped from both.
    /// </summary>
    public static SunLight? Sun(LightView? light) => light is null ? null : new SunLight(
        light.Direction,
        new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
        new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B),
        light.Shadows != LightShadows.None,
        light.ShadowStrength);

    /// <summary>How a material's shader is drawn here: one of the built-in shaders, or a custom one by name.</summary>
    static SurfaceKind KindOf(Material material) => material.ShaderName switch
    {
        Material.LitShader => SurfaceKind.Lit,
        Material.UnlitShader => SurfaceKind.Unlit,
        Material.UnlitTransparentShader => SurfaceKind.UnlitTransparent,
        _ => SurfaceKind.Custom,
    };

    /// <summary>
    /// The layer wraps to 0..31, so layer 33 tests bit 1 of the mask.
    /// </summary>
    static bool Visible(int layer, int cullingMask) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The frame's surfaces this camera sees; valid until the next call.</summary>
    public List<SurfaceDraw> Surfaces(RenderFrame frame, int cullingMask)
    {
        surfaces.Clear();
        inputsInUse = 0;
        skinsInUse = 0;
        var meshDraws = frame.Meshes;
        for (int i = 0; i < meshDraws.Count; i++)
        {
            var d = meshDraws[i];
            if (!Visible(d.Layer, cullingMask) || d.Mesh.IsDestroyed) continue;
            // Draws from i on that go out as one surface. The loop's own increment covers one of
            // them, hence parts - 1 below: a run of 3 at index 4 moves i to 6 and the loop goes on
            // at 7. Skin is tested first, so a skinned draw takes its own path even when its run
            // is 1.
            int parts = PartsRun(meshDraws, i);
            if (d.Skin is not null)
            {
                AddSkinned(meshDraws, i, parts);
                i += parts - 1;
            }
            else if (parts > 1)
            {
                AddMerged(meshDraws, i, parts, frame);
                i += parts - 1;
            }
            else AddSingle(d, frame);
        }
        return surfaces;
    }

    void AddSingle(in MeshDraw d, RenderFrame frame)
    {
        if (meshes.Get(d.Mesh, d.SubMesh) is not { } gpu) return;
        var material = d.Material;
        var kind = KindOf(material);
        ShaderProgram? custom = null;
        ShaderInputs? inputs = null;
        if (kind == SurfaceKind.Custom)
        {
            custom = shaders.Get(material.ShaderName);
            // A shader the library can't supply is drawn as lit, and no pooled inputs are taken
            // for it.
            if (custom is null) kind = SurfaceKind.Lit;
            else inputs = Inputs(material, frame);
        }
        surfaces.Add(new SurfaceDraw(gpu, d.World, ToVector(material.Color), textures.IdOf(material.MainTexture), kind,
            d.CastShadows, d.ReceiveShadows, material.IsTransparent, custom, inputs, ShadowsOnly: d.ShadowsOnly));
    }

    /// <summary>
    /// Frame-wide textures go in first, so a material's texture of the same name replaces them.
    /// Textures with id 0 are left out, which also means such a material texture leaves the
    /// frame-wide one standing.
    /// </summary>
    ShaderInputs Inputs(Material material, RenderFrame frame)
    {
        // The pool grows by one when it is used up; a reused entry still holds an earlier
        // surface's values and must be cleared.
        if (inputsInUse == inputPool.Count) inputPool.Add(new ShaderInputs());
        var inputs = inputPool[inputsInUse++];
        inputs.Clear();
        foreach (var (name, texture) in frame.GlobalTextures)
            if (texture is not null && textures.IdOf(texture) is var id and not 0) inputs.Textures[name] = id;
        foreach (var (name, texture) in material.Textures)
            if (texture is not null && textures.IdOf(texture) is var id and not 0) inputs.Textures[name] = id;
        foreach (var (name, value) in material.FloatValues) inputs.Floats[name] = value;
        foreach (var (name, value) in material.ColorValues) inputs.Colors[name] = ToVector(value);
        return inputs;
    }

    public IReadOnlyList<Polyline> Lines(RenderFrame frame, int cullingMask)
    {
        lines.Clear();
        // Counts closed loops only, not lines, so pool slots are asked for without gaps; Closed
        // relies on that to grow its pool by one at a time.
        int loops = 0;
        var lineDraws = frame.Lines;
        for (int i = 0; i < lineDraws.Count; i++)
        {
            var l = lineDraws[i];
            if (!Visible(l.Layer, cullingMask) || l.Points.Count < 2) continue;
            // The material's colour multiplies both end colours; without a material, one leaves
            // them unchanged.
            var tint = l.Material is { } m ? ToVector(m.Color) : Vector4.One;
            IReadOnlyList<Vector3> points = l.Loop ? Closed(l.Points, loops++) : l.Points;
            lines.Add(new Polyline(points, l.StartWidth, l.EndWidth, ToVector(l.StartColor) * tint, ToVector(l.EndColor) * tint));
        }
        return lines;
    }

    /// <summary>
    /// Copies the points into a pooled list and repeats the first at the end, leaving the frame's
    /// own list untouched: 3 points become 4, giving 3 segments. Needs at least one point, which
    /// the caller's check for 2 ensures.
    /// </summary>
    List<Vector3> Closed(IReadOnlyList<Vector3> points, int slot)
    {
        if (slot == loopPool.Count) loopPool.Add(new List<Vector3>());
        var closed = loopPool[slot];
        closed.Clear();
        for (int i = 0; i < points.Count; i++) closed.Add(points[i]);
        closed.Add(points[0]);
        return closed;
    }

    public List<(IReadOnlyList<Billboard> Particles, uint TextureId)> Particles(RenderFrame frame, int cullingMask)
    {
        particles.Clear();
        var systems = frame.Particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var p = systems[s];
            if (!Visible(p.Layer, cullingMask) || p.Particles.Count == 0) continue;
            var tint = p.Material is { } m ? ToVector(m.Color) : Vector4.One;
            // The number of systems accepted so far doubles as the pool slot, so skipped systems
            // use none and two systems in the result never share a vertex list.
            if (particles.Count == billboardPool.Count) billboardPool.Add(new List<Billboard>());
            var list = billboardPool[particles.Count];
            list.Clear();
            for (int i = 0; i < p.Particles.Count; i++)
            {
                var v = p.Particles[i];
                list.Add(new Billboard(v.Position, v.Size, v.Rotation, ToVector(v.Color) * tint));
            }
            uint texture = p.Material?.MainTexture is { } t ? textures.IdOf(t) : SoftDot();
            particles.Add((list, texture));
        }
        return particles;
    }

    /// <summary>A round, soft-edged dot: particles without a texture of their own look like drops, not squares.</summary>
    uint SoftDot()
    {
        // Made on first use, then kept; id 0 stands for not made yet. Needs a live graphics
        // context, since it uploads a texture.
        if (softDot != 0) return softDot;
        // White throughout with only alpha fading, so the particle's tint sets the colour and
        // filtering brings no dark rim.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.55f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        softDot = texture.Id;
        return softDot;
    }
}
