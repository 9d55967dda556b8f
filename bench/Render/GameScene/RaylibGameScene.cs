/*
 * Poses a crowd of ragdolls and draws them on a floor with sun shadows, a blurred header and a
 * HUD, one picture per call of Frame. The constructor loads the GPU resources, so it needs an open
 * window, and Dispose must free them before that window closes. In Frame, Pose fills skinColumns
 * first, the shadow pass draws them into shadowDepth, and the lit pass reads both while drawing
 * into target; capture then takes the small copy the header samples. DrawPieces serves the shadow
 * and lit passes alike. The mesh draws share one material, whose shader each step sets before
 * drawing.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Raylib_cs;

namespace Bench.Render.GameScene;

/// <summary>
/// The game-like scene made straight on Raylib-cs: the same bind-pose pieces and skinned GLSL with the same bone
/// matrices as uniforms, a shadow pass of the same size, the lit pass into a render texture, the capture pass's
/// eighth-size copy made in the middle of it (leaving the target, clearing and copying, coming back), the frosted
/// header that blurs that copy, then the image and the HUD's quads and text in the window.
/// </summary>
sealed unsafe class RaylibGameScene : IDisposable
{
    /// <summary>
    /// Texture units 12 and 13 lie above the ones DrawMesh uses for a material's maps (0 to 11), so
    /// what is bound there survives the mesh draws between.
    /// </summary>
    const int ShadowSize = 2048, ShadowSlot = 12, ScreenCopySlot = 13;
    readonly RagdollModel model;
    readonly SkinnedPieces pieces;
    readonly Raylib_cs.Mesh floor, header;
    readonly Shader lit, litSkinned, depth, depthSkinned, glass;
    readonly int glassScreenSizeLoc, glassScreenTextureLoc;
    readonly Color glassColor;
    readonly Matrix4x4 headerTransform;
    readonly Uniforms litUniforms, litSkinnedUniforms, depthSkinnedUniforms;
    /// <summary>
    /// Not readonly: Material is a struct whose Shader is reassigned between draws. Maps is a
    /// pointer, so a colour written through it also reaches the copy passed to DrawMesh.
    /// </summary>
    Material material;
    readonly RenderTexture2D target, capture;
    readonly uint shadowFramebuffer, shadowDepth;
    readonly Vector3[] rootPositions;
    /// <summary>
    /// worlds is scratch space that Pose overwrites for each ragdoll; only skinColumns keeps a
    /// separate result per ragdoll, because the drawing starts after all of them are posed.
    /// </summary>
    readonly Matrix4x4[] bindPoses, worlds;
    readonly Vector4[][] skinColumns;
    readonly Matrix4x4 lightView, lightProjection;
    readonly Texture2D[] hudTextures;
    readonly Raylib_cs.Font font;
    Camera3D camera;
    int frame;

    public RaylibGameScene(RagdollModel model, int count)
    {
        this.model = model;
        pieces = new SkinnedPieces(model);
        floor = RaylibDrawing.Upload(Meshes.Ground(GameLayout.FloorSize));
        lit = Load("lit.vs", "lit.fs");
        litSkinned = Load("lit_skinned.vs", "lit.fs");
        depth = Load("depth.vs", "depth.fs");
        depthSkinned = Load("depth_skinned.vs", "depth.fs");
        (litUniforms, litSkinnedUniforms, depthSkinnedUniforms) = (new(lit), new(litSkinned), new(depthSkinned));
        header = RaylibDrawing.Upload(GameLayout.HeaderQuad());
        // System.Numerics keeps a translation in the fourth row and raylib reads it from the
        // fourth column, so the matrix is transposed once here before DrawMesh gets it.
        headerTransform = Matrix4x4.Transpose(GameLayout.HeaderWorld);
        string shaders = Path.Combine(AppContext.BaseDirectory, "Assets", "Shaders");
        glass = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(shaders, "FrostedGlass.vs")), File.ReadAllText(Path.Combine(shaders, "FrostedGlass.fs")));
        glassScreenSizeLoc = Raylib.GetShaderLocation(glass, "screenSize");
        glassScreenTextureLoc = Raylib.GetShaderLocation(glass, "_ScreenTexture");
        var glassMaterial = Engine.Templates.Resources.Load<Engine.Rendering.Material>(GameLayout.HeaderMaterial)
            ?? throw new InvalidOperationException($"material {GameLayout.HeaderMaterial} does not load");
        glassColor = SceneColor(new Vector4(glassMaterial.Color.R, glassMaterial.Color.G, glassMaterial.Color.B, glassMaterial.Color.A));
        material = Raylib.LoadMaterialDefault();
        target = Raylib.LoadRenderTexture(BenchScene.Width, BenchScene.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Clamping keeps bilinear samples at the border from blending in texels of the opposite
        // edge.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        capture = Raylib.LoadRenderTexture(BenchScene.Width / GameLayout.CaptureDivisor, BenchScene.Height / GameLayout.CaptureDivisor);
        Raylib.SetTextureFilter(capture.Texture, TextureFilter.Bilinear);

        // A framebuffer with a depth attachment and no colour. Passing false asks for a texture
        // instead of a renderbuffer, since the lit shaders have to sample the result.
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        rootPositions = Enumerable.Range(0, count).Select(i => GameLayout.RagdollPosition(i, count)).ToArray();
        worlds = new Matrix4x4[model.BoneCount];
        bindPoses = BindPoses(model);
        // Three columns per matrix, with one matrix more than there are bones: the last is the
        // body's own, for vertices that name no valid bone. A skeleton of 20 bones would need 63
        // vectors.
        skinColumns = Enumerable.Range(0, count).Select(_ => new Vector4[3 * (model.BoneCount + 1)]).ToArray();
        camera = new Camera3D(GameLayout.CameraPosition, GameLayout.CameraTarget, Vector3.UnitY, GameLayout.FieldOfView, CameraProjection.Perspective);
        // The floor's box, seen from the sun.
        lightView = Raymath.MatrixLookAt(-GameLayout.SunDirection * 30f, Vector3.Zero, Vector3.UnitY);
        float half = GameLayout.FloorSize * 0.5f;
        // Covers half the floor's size to each side of the origin. With a unit sun direction the
        // eye is 30 from the origin, which puts the origin about midway between the near plane at
        // 1 and the far plane at 60.
        lightProjection = Mirrored(Raymath.MatrixOrtho(-half, half, -half, half, 1, 60));

        string resources = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        // Loaded in the order of HudImages, because DrawHud pairs textures and images by index.
        hudTextures = GameLayout.HudImages.Select(i => Raylib.LoadTexture(Path.Combine(resources, i.Sprite + ".png"))).ToArray();
        foreach (var t in hudTextures) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        string fontPath = ShippedFont.Find(Path.Combine(AppContext.BaseDirectory, "Assets")) ?? throw new InvalidOperationException("no shipped UI font");
        // Only the glyphs the HUD text uses are rasterised. Going by runes keeps a surrogate pair
        // together as one codepoint.
        var codepoints = GameLayout.HudText.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        // DrawHud draws at this same FontPixels, so the glyphs are not rescaled from the atlas.
        font = Raylib.LoadFontEx(fontPath, FontPixels, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// The engine's world is left-handed (x to the right of a camera looking along +z) and raylib's look-at is
    /// right-handed: mirroring x after the projection shows the same picture, and turns the triangles' winding the
    /// way the renderer's culling rule expects.
    /// </summary>
    static Matrix4x4 Mirrored(Matrix4x4 projection) => Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1f, 1f, 1f));

    /// <summary>
    /// Window pixels per HUD reference unit, taken from the width alone and applied to both axes,
    /// so images keep their proportions.
    /// </summary>
    static float Scale => BenchScene.Width / GameLayout.ReferenceSize.X;
    // raylib's font size is the ascent-to-descent height: about 1.45 em for this face.
    static int FontPixels => (int)MathF.Round(GameLayout.HudFontSize * Scale * 1.45f);

    /// <summary>
    /// DrawMesh sends the model and normal matrices to the locations recorded in Locs. A uniform
    /// the shader does not use gives −1, which DrawMesh skips.
    /// </summary>
    static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Read(vertex), ShaderSources.Read(fragment));
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return shader;
    }

    /// <summary>The mesh's bind poses, or (as the skinned renderer does without them) the bones' rest poses taken as the bind pose.</summary>
    static Matrix4x4[] BindPoses(RagdollModel model)
    {
        if (model.Mesh.BindPoses.Length == model.BoneCount) return model.Mesh.BindPoses;
        var rest = new Matrix4x4[model.BoneCount];
        var result = new Matrix4x4[model.BoneCount];
        for (int b = 0; b < rest.Length; b++)
        {
            // A parent's entry is already filled when its child needs it, because LoadShipped
            // rejects a skeleton where a bone comes before its parent.
            rest[b] = model.LocalMatrix(b, model.RestRotations[b]) * (model.Parents[b] < 0 ? model.BodyRoot : rest[model.Parents[b]]);
            Matrix4x4.Invert(rest[b], out var inverse);
            // Takes a vertex from mesh space through the body root into the bone's rest space.
            // Multiplied by the rest matrix it gives BodyRoot again, so on frame 0, when the
            // wobble is the identity, each bone's skin matrix equals the body matrix up to
            // rounding and the mesh is undeformed.
            result[b] = model.BodyRoot * inverse;
        }
        return result;
    }

    /// <summary>This frame's bone matrices (mesh space to world space) as the skinned shaders take them: three columns each, the body's own matrix last.</summary>
    void Pose()
    {
        for (int r = 0; r < rootPositions.Length; r++)
        {
            var body = model.BodyRoot * Matrix4x4.CreateTranslation(rootPositions[r]);
            var columns = skinColumns[r];
            for (int b = 0; b < worlds.Length; b++)
            {
                // A quaternion product applies its right factor first, so the wobble turns the
                // bone about its own axes before the rest rotation places it.
                var rotation = model.RestRotations[b] * RagdollModel.Wobble(frame, r, b);
                // Parent first again: worlds[parent] already belongs to this ragdoll, not to the
                // one posed before it.
                worlds[b] = model.LocalMatrix(b, rotation) * (model.Parents[b] < 0 ? body : worlds[model.Parents[b]]);
                Columns(bindPoses[b] * worlds[b], columns, b);
            }
            // Index BoneCount, the number SkinnedPieces writes into vertices whose bone index is
            // missing or out of range.
            Columns(body, columns, worlds.Length);
        }
        // Advanced only after posing, so the first picture uses frame 0, the rest pose.
        frame++;
    }

    /// <summary>
    /// With row vectors, x' = x·M11 + y·M21 + z·M31 + M41, so each stored column yields one
    /// coordinate as a dot product with (x, y, z, 1). The fourth column of an affine matrix is (0,
    /// 0, 0, 1) and is left out. Matrix 2 fills entries 6, 7 and 8.
    /// </summary>
    static void Columns(in Matrix4x4 w, Vector4[] columns, int m)
    {
        columns[3 * m] = new Vector4(w.M11, w.M21, w.M31, w.M41);
        columns[3 * m + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
        columns[3 * m + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
    }

    /// <summary>A shader's uniform locations, looked up once as any program would.</summary>
    sealed class Uniforms(Shader shader)
    {
        public readonly Shader Shader = shader;
        /// <summary>
        /// A name the program does not use gives −1, and values set there are ignored, so one class
        /// can serve both the lit and the depth shaders.
        /// </summary>
        public readonly int SkinColumns = Raylib.GetShaderLocation(shader, "skinColumns"), PartColors = Raylib.GetShaderLocation(shader, "partColors"),
            LightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection"), LightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"), AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor"),
            ShadowsEnabled = Raylib.GetShaderLocation(shader, "shadowsEnabled"), ReceiveShadows = Raylib.GetShaderLocation(shader, "receiveShadows"),
            ShadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength"), ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel"),
            ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap"), ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    /// <summary>
    /// Draws one ragdoll from its posed columns. The depth pass passes tint as false, since part
    /// colours do not affect depth.
    /// </summary>
    void DrawPieces(Uniforms uniforms, Vector4[] columns, bool tint)
    {
        var shader = uniforms.Shader;
        foreach (var piece in pieces.Pieces)
        {
            Raylib.SetShaderValueV(shader, uniforms.SkinColumns, columns, ShaderUniformDataType.Vec4, columns.Length);
            if (tint) Raylib.SetShaderValueV(shader, uniforms.PartColors, piece.PartColors, ShaderUniformDataType.Vec4, piece.PartColors.Length);
            if (piece.Winding != 0)
            {
                // The inner faces of a closed piece, as the renderer culls them (front for a positive volume through GL's projection).
                Rlgl.SetCullFace(piece.Winding > 0 ? 0 : 1);
                Rlgl.EnableBackfaceCulling();
            }
            material.Shader = shader;
            // The model matrix is the identity because the skin columns already lead to world
            // space, the ragdoll's position included.
            Raylib.DrawMesh(piece.Mesh, material, Matrix4x4.Identity);
            if (piece.Winding == 0) continue;
            // Culling goes off again with the back face selected, so an open piece after a closed
            // one shows both of its sides.
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>
    /// Must run between BeginDrawing and EndDrawing, since the last image and the HUD go straight
    /// to the window.
    /// </summary>
    public void Frame()
    {
        Pose();
        // View first, then projection: the same pair the shadow pass draws with, so the lit
        // shaders' lookups line up with the stored depths.
        var lightVp = Raymath.MatrixMultiply(lightView, lightProjection);
        // Shadow pass.
        RaylibDrawing.BeginShadowPass(shadowFramebuffer, ShadowSize, lightProjection, lightView);
        material.Shader = depth;
        Raylib.DrawMesh(floor, material, Matrix4x4.Identity);
        if (model.CastShadows)
            foreach (var columns in skinColumns) DrawPieces(depthSkinnedUniforms, columns, tint: false);
        // Whatever is still batched has to be drawn before the shadow framebuffer is unbound, or
        // it would land in another target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();

        // Lit pass into the scene texture.
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(SceneColor(GameLayout.ClearColor));
        Raylib.BeginMode3D(camera);
        // BeginMode3D rebuilds the projection from the camera, so the mirroring has to follow it,
        // and is repeated when 3D mode is entered again for the header.
        Rlgl.SetMatrixProjection(Mirrored(Rlgl.GetMatrixProjection()));
        SetSun(litUniforms, lightVp);
        SetSun(litSkinnedUniforms, lightVp);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowDepth);
        // Back to unit 0, so that later texture binds do not replace the shadow map.
        Rlgl.ActiveTextureSlot(0);
        material.Shader = lit;
        Raylib.SetShaderValue(lit, litUniforms.ReceiveShadows, 1, ShaderUniformDataType.Int);
        material.Maps[0].Color = SceneColor(GameLayout.FloorColor);
        Raylib.DrawMesh(floor, material, Matrix4x4.Identity);
        // White again, so the floor's colour does not carry over to the ragdolls, whose tint comes
        // from partColors.
        material.Maps[0].Color = Color.White;
        Raylib.SetShaderValue(litSkinned, litSkinnedUniforms.ReceiveShadows, model.ReceiveShadows ? 1 : 0, ShaderUniformDataType.Int);
        foreach (var columns in skinColumns) DrawPieces(litSkinnedUniforms, columns, tint: true);
        Raylib.EndMode3D();

        // The capture pass: leave the scene texture, clear the small one and copy the image into it, come back.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(capture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableDepthTest();
        // Render textures are stored bottom row first; the negative source height flips the image
        // so the copy keeps the scene's orientation.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, BenchScene.Width, -BenchScene.Height),
            new Rectangle(0, 0, capture.Texture.Width, capture.Texture.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target);

        // The frosted header over the top of the view, blurring the copy just made: blended, depth not written.
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Mirrored(Rlgl.GetMatrixProjection()));
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.SetShaderValue(glass, glassScreenSizeLoc, new Vector2(BenchScene.Width, BenchScene.Height), ShaderUniformDataType.Vec2);
        Rlgl.ActiveTextureSlot(ScreenCopySlot);
        Rlgl.EnableTexture(capture.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        // A sampler uniform takes the number of the texture unit, not the texture's id.
        Raylib.SetShaderValue(glass, glassScreenTextureLoc, ScreenCopySlot, ShaderUniformDataType.Int);
        material.Shader = glass;
        material.Maps[0].Color = glassColor;
        Raylib.DrawMesh(header, material, headerTransform);
        material.Maps[0].Color = Color.White;
        Raylib.EndBlendMode();
        // GL's depth clear obeys this mask: left off, the next frame would start with old depths
        // in its targets.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        // Both units are emptied so neither texture stays bound for sampling while the next frame
        // renders into it.
        Rlgl.ActiveTextureSlot(ScreenCopySlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndTextureMode();

        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, BenchScene.Width, -BenchScene.Height),
            new Rectangle(0, 0, BenchScene.Width, BenchScene.Height), Vector2.Zero, 0f, Color.White);
        DrawHud();
    }

    /// <summary>
    /// Uniform values belong to a shader program, so this runs once for each lit shader.
    /// ShadowTexel is one texel's width in 0 to 1 texture coordinates, 1/2048 here.
    /// </summary>
    void SetSun(Uniforms u, Matrix4x4 lightVp)
    {
        var shader = u.Shader;
        Raylib.SetShaderValueMatrix(shader, u.LightViewProjection, lightVp);
        Raylib.SetShaderValue(shader, u.LightDirection, GameLayout.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, u.LightColor, new Vector3(GameLayout.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, u.AmbientColor, GameLayout.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, u.ShadowsEnabled, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, u.ShadowStrength, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, u.ShadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, u.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, u.ViewPosition, camera.Position, ShaderUniformDataType.Vec3);
    }

    void DrawHud()
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        float scale = Scale;
        for (int i = 0; i < hudTextures.Length; i++)
        {
            var image = GameLayout.HudImages[i];
            var texture = hudTextures[i];
            var size = image.Size * scale;
            // Images are placed by their centre. At scale 0.5, centre (100, 50) and size (40, 20)
            // become (50, 25) and (20, 10), which puts the corner at (40, 20).
            var corner = image.Centre * scale - size * 0.5f;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                new Rectangle(corner.X, corner.Y, size.X, size.Y), Vector2.Zero, 0f, SceneColor(image.Color));
        }
        // Measured with the same size and zero spacing as the draw below; if they differed, the
        // text would be off centre.
        var extent = Raylib.MeasureTextEx(font, GameLayout.HudText, FontPixels, 0f);
        Raylib.DrawTextEx(font, GameLayout.HudText, GameLayout.HudTextCentre * scale - extent * 0.5f, FontPixels, 0f, SceneColor(GameLayout.HudTextColor));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Clamps each channel to 0 to 1 before scaling, so 1.5 becomes 255 instead of overflowing the
    /// byte; no gamma conversion is applied.
    /// </summary>
    static Color SceneColor(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    public void Dispose()
    {
        pieces.Dispose();
        Raylib.UnloadMesh(floor);
        Raylib.UnloadMesh(header);
        Raylib.UnloadShader(glass);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(litSkinned);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(depthSkinned);
        // Frees only the map array. UnloadMaterial would also unload the shader last set on the
        // material, which is already released above.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadRenderTexture(capture);
        Rlgl.UnloadTexture(shadowDepth);
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
        foreach (var t in hudTextures) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(font);
    }
}
