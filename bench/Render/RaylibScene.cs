/*
 * Draws a ground and a set of spheres through raylib, in three steps per call of Frame: depth seen
 * from the sun, the lit scene into a render texture, then that texture onto the current drawing
 * surface. The constructor does the GPU loading and works out the transforms, colours and light
 * matrices, so Frame only sets uniforms and draws. Both passes share one material, whose shader
 * and colour are switched as they go. A window with its graphics context must exist from
 * construction until Dispose, and Frame leaves beginning and ending the window's drawing to its
 * caller.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Raylib_cs;

namespace Bench.Render;

/// <summary>
/// The same draws made straight on Raylib-cs: the same meshes and GLSL, a shadow pass from the sun into a depth
/// framebuffer, the lit pass into a render texture through BeginMode3D, then the texture to the window.
/// </summary>
sealed unsafe class RaylibScene : IDisposable
{
    /// <summary>
    /// DrawMesh binds the material's twelve maps to slots 0 to 11, so slot 12 is the first that it
    /// leaves alone and the shadow map stays bound there through the lit draws.
    /// </summary>
    const int ShadowSize = 2048, ShadowSlot = 12;
    readonly Raylib_cs.Mesh sphere, ground;
    readonly Shader lit, depth;
    Material material;
    readonly RenderTexture2D target;
    readonly uint shadowFramebuffer, shadowDepth;
    /// <summary>
    /// Index i in transforms and in colors means the same sphere.
    /// </summary>
    readonly Matrix4x4[] transforms;
    readonly Color[] colors;
    readonly Matrix4x4 lightView, lightProjection;
    /// <summary>
    /// A uniform that the linked shader lacks gives -1 here, and setting a value at -1 does
    /// nothing.
    /// </summary>
    readonly int lightVpLoc, lightDirLoc, lightColorLoc, ambientLoc, shadowsLoc, receiveLoc, strengthLoc, texelLoc, shadowMapLoc, viewPosLoc;
    Camera3D camera;

    public RaylibScene(int count)
    {
        sphere = RaylibDrawing.Upload(Meshes.Sphere());
        ground = RaylibDrawing.Upload(Meshes.Ground());
        lit = Raylib.LoadShaderFromMemory(ShaderSources.Read("lit.vs"), ShaderSources.Read("lit.fs"));
        depth = Raylib.LoadShaderFromMemory(ShaderSources.Read("depth.vs"), ShaderSources.Read("depth.fs"));
        // DrawMesh sends each mesh's model and normal matrices through these two entries of the
        // location table, which is why Frame sets neither.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        lightVpLoc = Raylib.GetShaderLocation(lit, "lightViewProjection");
        lightDirLoc = Raylib.GetShaderLocation(lit, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(lit, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(lit, "ambientColor");
        shadowsLoc = Raylib.GetShaderLocation(lit, "shadowsEnabled");
        receiveLoc = Raylib.GetShaderLocation(lit, "receiveShadows");
        strengthLoc = Raylib.GetShaderLocation(lit, "shadowStrength");
        texelLoc = Raylib.GetShaderLocation(lit, "shadowTexel");
        shadowMapLoc = Raylib.GetShaderLocation(lit, "shadowMap");
        viewPosLoc = Raylib.GetShaderLocation(lit, "viewPosition");
        material = Raylib.LoadMaterialDefault();
        target = Raylib.LoadRenderTexture(BenchScene.Width, BenchScene.Height);

        shadowFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        // The false asks for a texture instead of a renderbuffer, because the lit shader has to
        // sample the depth afterwards.
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        var positions = BenchScene.Positions(count);
        // Raymath keeps the offsets in the fourth column, as raylib expects;
        // Matrix4x4.CreateTranslation would give the transpose.
        transforms = positions.Select(p => Raymath.MatrixTranslate(p.X, p.Y, p.Z)).ToArray();
        colors = Enumerable.Range(0, count).Select(i => ToBytes(BenchScene.ColorOf(i))).ToArray();
        camera = new Camera3D(BenchScene.CameraPosition, BenchScene.CameraTarget, Vector3.UnitY, 50f, CameraProjection.Perspective);
        // The sun is placed against its direction, looking back at the origin. With a direction of
        // length 1 the origin lies at depth 30, about midway between the near plane 1 and the far
        // plane 60. The direction must not be vertical, as the view's up vector is the Y axis.
        var sunPosition = -BenchScene.SunDirection * 30f;
        lightView = Raymath.MatrixLookAt(sunPosition, Vector3.Zero, Vector3.UnitY);
        // The box is 32 units wide, so one shadow texel covers 32 / 2048 = 1/64 unit; casters
        // outside the box leave no depth.
        lightProjection = Raymath.MatrixOrtho(-16, 16, -16, 16, 1, 60);
    }

    /// <summary>The engine renderer's rounding of a colour to bytes, so both paths draw the very same colours.</summary>
    static Color ToBytes(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    public void Frame()
    {
        // View comes first, then projection: the same pair the shadow pass draws with, so the lit
        // shader's lookup lands on the depth written for that point.
        var lightVp = Raymath.MatrixMultiply(lightView, lightProjection);
        // Shadow pass.
        RaylibDrawing.BeginShadowPass(shadowFramebuffer, ShadowSize, lightProjection, lightView);
        material.Shader = depth;
        Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
        foreach (var t in transforms) Raylib.DrawMesh(sphere, material, t);
        // Anything batched has to be flushed while the shadow framebuffer is still bound. The
        // viewport needs no reset here, since BeginTextureMode sets its own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();

        // Lit pass into the render texture.
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(140, 184, 230, 255));
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValueMatrix(lit, lightVpLoc, lightVp);
        Raylib.SetShaderValue(lit, lightDirLoc, BenchScene.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, lightColorLoc, Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, ambientLoc, new Vector3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, shadowsLoc, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, receiveLoc, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, strengthLoc, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, texelLoc, 1f / ShadowSize, ShaderUniformDataType.Float);
        // A sampler uniform takes the slot number, not the texture's id, so it must match the slot
        // bound below.
        Raylib.SetShaderValue(lit, shadowMapLoc, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, viewPosLoc, camera.Position, ShaderUniformDataType.Vec3);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowDepth);
        // Later texture binds expect slot 0 to be active; left at 12, they could replace the
        // shadow map.
        Rlgl.ActiveTextureSlot(0);
        material.Shader = lit;
        // Map 0 holds the diffuse colour. The sphere loop leaves its last colour there, so the
        // ground's is set again each frame.
        material.Maps[0].Color = new Color(179, 191, 166, 255);
        Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
        for (int i = 0; i < transforms.Length; i++)
        {
            material.Maps[0].Color = colors[i];
            Raylib.DrawMesh(sphere, material, transforms[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, BenchScene.Width, -BenchScene.Height),
            new Rectangle(0, 0, BenchScene.Width, BenchScene.Height), Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(ground);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        // Only the map array is freed: UnloadMaterial would also unload the shader the material
        // holds, which is already gone by now.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadRenderTexture(target);
        Rlgl.UnloadTexture(shadowDepth);
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
    }
}
