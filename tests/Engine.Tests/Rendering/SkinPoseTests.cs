/*
 * Checks how skinned renderers reach a backend that may skin on the GPU. If the backend accepts
 * the renderer, the draw carries the authored mesh and a Skin with matrices and one matrix index
 * per vertex; otherwise it carries a mesh already resolved on the CPU. Tests build one small rig,
 * render once to take the bind pose, change bones or settings, and render again. The CPU result is
 * the measure for the matrices. Later tests cover a separate shadow caster mesh, which must share
 * the bones of the visible mesh or be dropped with a warning.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What a backend that skins on the GPU is handed: the mesh as authored and matrices that place it as the CPU would.</summary>
public class SkinPoseTests
{
    /// <summary>
    /// Answers the two questions that decide the path: how many matrices fit, and whether a
    /// material's shader can be skinned. Both are fixed by the constructor, so a test picks the
    /// path through them.
    /// </summary>
    sealed class GpuSkinningBackend(int maxMatrices, string skinnedShader = Material.LitShader) : IGpuSkinningBackend
    {
        public RenderFrame? LastFrame;
        public int MaxSkinMatrices => maxMatrices;
        public bool SkinsWith(Material material) => material.ShaderName == skinnedShader;
        public void Render(RenderFrame frame) => LastFrame = frame;
    }

    /// <summary>Three bones, the third missing; vertices on each, one past the bone indices (the renderer's own).</summary>
    static (SkinnedMeshRenderer Skin, Mesh Mesh, HeadlessHost Host) Build()
    {
        // The host is returned undisposed; each caller takes it over with a using declaration.
        var host = new HeadlessHost();
        var body = new GameObject("Body");
        // Moves the renderer away from the origin, so its own matrix slot and the bones do not
        // share one position.
        body.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var upper = new GameObject("Upper");
        var lower = new GameObject("Lower");
        lower.Transform.Position = new Vector3(0, -1, 0);
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0.5f, 0), new(0.5f, 0, 0), new(0, -1, 0), new(0, -1.5f, 0), new(0.5f, -1, 0), new(1, 1, 1)],
            Normals = [.. Enumerable.Repeat(Vector3.UnitZ, 7)],
        };
        // The last triangle joins vertices of different slots: 2 follows bone 0, 5 the missing
        // bone and 6 the renderer.
        mesh.Triangles = [0, 1, 2, 3, 4, 5, 2, 5, 6];
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [upper.Transform, lower.Transform, null];
        // Six indices for seven vertices: vertex 5 points at the missing bone 2, and vertex 6 has
        // no entry.
        skin.BoneIndices = [0, 0, 0, 1, 1, 2];
        return (skin, mesh, host);
    }

    /// <summary>
    /// Takes the frame from the render system and not from the backend, so it works with any
    /// IRenderBackend. Calling it again with the same backend gives the next frame.
    /// </summary>
    static RenderFrame Render(HeadlessHost host, IRenderBackend backend)
    {
        host.Runtime.GetSystem<RenderSystem>().Backend = backend;
        host.Loop.RenderEnabled = true;
        host.Step();
        return host.Runtime.GetSystem<RenderSystem>().LastFrame!;
    }

    [Fact]
    public void TheMatrices_PlaceEveryVertexWhereTheCpuWould()
    {
        var (skin, mesh, host) = Build();
        using var _ = host;
        var gpu = new GpuSkinningBackend(maxMatrices: 8);
        Render(host, gpu); // the first draw takes the bind pose
        var lower = skin.Bones[1]!;
        // Move and turn are both changed, and the renderer is turned as well, so the matrices for
        // the lower bone, the missing bone and the renderer's own slot all differ from the first
        // draw.
        lower.Position = new Vector3(2, -1, 0.5f);
        lower.Rotation = Rotation.Euler(10, 20, 90);
        skin.Transform.Rotation = Rotation.Euler(0, 45, 0);

        var draw = Render(host, gpu).Meshes.Single();
        var pose = draw.Skin;
        Assert.NotNull(pose);
        Assert.Same(mesh, draw.Mesh);
        // The skin matrices already lead to world space, so the draw adds no transform of its own.
        Assert.Equal(Matrix4x4.Identity, draw.World);
        Assert.Equal(4, pose.MatrixCount); // three bones and the renderer's own
        Assert.Equal([0, 0, 0, 1, 1, 2, 3], pose.VertexMatrices.ToArray()); // past the indices: the renderer's own
        Assert.Equal(pose.Matrices[3], pose.Matrices[2]); // a missing bone stands where the renderer does

        // No step runs in between, so the CPU result is for the same pose as the matrices.
        var cpu = skin.Bake()!.Vertices;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The same lookup a shader would do: vertex to matrix index, index to matrix, matrix
            // times authored position.
            var placed = Vector3.Transform(mesh.Vertices[i], pose.Matrices[pose.VertexMatrices[i]]);
            Assert.True(Vector3.Distance(cpu[i], placed) < 1e-5f, $"vertex {i}: the CPU puts it at {cpu[i]}, the matrices at {placed}");
        }
        Assert.Equal(new Vector3(0, -1.5f, 0), mesh.Vertices[4]); // the mesh as authored stays as it was
    }

    [Fact]
    public void ChangedBoneIndices_ChangeTheVersionTheGpuCopyFollows()
    {
        var (skin, _, host) = Build();
        using var _h = host;
        var gpu = new GpuSkinningBackend(maxMatrices: 8);
        var pose = Render(host, gpu).Meshes.Single().Skin!;
        // The number is copied out, because the same pose object is read again after later renders
        // and must show the new version itself.
        int version = pose.VertexMatricesVersion;
        Render(host, gpu);
        // A render with nothing changed keeps the version, so a GPU copy of the indices need not
        // be uploaded again.
        Assert.Equal(version, pose.VertexMatricesVersion);

        // Seven entries now cover each vertex, so vertex 6 follows bone 0 instead of falling back
        // to the renderer's slot 3.
        skin.BoneIndices = [1, 1, 1, 0, 0, 0, 0];
        Render(host, gpu);
        Assert.NotEqual(version, pose.VertexMatricesVersion);
        Assert.Equal([1, 1, 1, 0, 0, 0, 0], pose.VertexMatrices.ToArray());
    }

    /// <summary>
    /// The rig needs 4 matrices, three bones plus the renderer, so a limit of 3 is one short. In
    /// the last case 8 would be enough and the shader alone decides.
    /// </summary>
    [Theory]
    [InlineData(3, "Lit", "too few matrices for three bones and the renderer")]
    [InlineData(0, "Lit", "a backend that cannot skin now")]
    [InlineData(8, "Custom/Glass", "a material the backend does not skin with")]
    public void ARendererTheBackendCannotSkin_IsResolvedOnTheCpu(int maxMatrices, string shader, string why)
    {
        var (skin, mesh, host) = Build();
        using var _ = host;
        skin.SharedMaterial = new Material(shader);
        var draw = Render(host, new GpuSkinningBackend(maxMatrices)).Meshes.Single();
        Assert.True(draw.Skin is null, why);
        // A different mesh object shows that the vertices were resolved into a copy and the
        // authored mesh was not passed on.
        Assert.NotSame(mesh, draw.Mesh);
    }

    [Fact]
    public void ALaterSubMeshTheBackendCannotSkin_SendsTheWholeRendererToTheCpu()
    {
        var (skin, mesh, host) = Build();
        using var _ = host;
        // The same nine indices are split in two: six for the first part and three for the second,
        // with only the first part's material fit for the GPU.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 3, 4, 5], 0);
        mesh.SetTriangles([2, 5, 6], 1);
        skin.SharedMaterials = [new Material(Material.LitShader), new Material("Custom/Glass")];
        var draws = Render(host, new GpuSkinningBackend(maxMatrices: 8)).Meshes;
        // The first sub-mesh's draw for the GPU is taken back: each part is drawn once, resolved here.
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Null(d.Skin));
        Assert.All(draws, d => Assert.NotSame(mesh, d.Mesh));
    }

    [Fact]
    public void FramesCollectedForOthers_AreResolvedOnTheCpu()
    {
        var (_, mesh, host) = Build();
        using var _h = host;
        // The GPU backend stays installed, so the direct BuildFrame call below differs only in who
        // asks for the frame.
        Render(host, new GpuSkinningBackend(maxMatrices: 8));
        var kept = host.Runtime.GetSystem<RenderSystem>().BuildFrame().Meshes.Single();
        Assert.Null(kept.Skin);
        Assert.NotSame(mesh, kept.Mesh);
    }

    /// <summary>A coarser stand-in for the fixture's mesh: the first two vertices of each bone's triangle.</summary>
    static Mesh Caster(SkinnedMeshRenderer skin)
    {
        var caster = new Mesh
        {
            Name = "Caster",
            Vertices = [new(0, 0, 0), new(0, 0.5f, 0), new(0, -1, 0), new(0, -1.5f, 0)],
            Normals = [.. Enumerable.Repeat(Vector3.UnitZ, 4)],
        };
        // Caster vertices 0, 1, 2, 3 stand at the places of mesh vertices 0, 1, 3, 4, and the
        // triangles span both bones.
        caster.Triangles = [0, 1, 2, 1, 3, 2];
        skin.ShadowCasterMesh = caster;
        // One index per caster vertex; the list belongs to the renderer and is separate from
        // BoneIndices.
        skin.ShadowCasterBoneIndices = [0, 0, 1, 1];
        return caster;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShadowCasterMesh_CastsInPlaceOfTheVisibleMesh_PlacedByTheSameBones(bool onTheGpu)
    {
        var (skin, mesh, host) = Build();
        using var _ = host;
        IRenderBackend backend = onTheGpu ? new GpuSkinningBackend(maxMatrices: 8) : new RecordingRenderBackend();
        // Without a caster the visible mesh casts its own shadow. This render also takes the bind
        // pose, so it must come before the bones move.
        var alone = Render(host, backend).Meshes;
        Assert.All(alone, d => Assert.True(d.CastShadows && !d.ShadowsOnly));

        var caster = Caster(skin);
        var lower = skin.Bones[1]!;
        lower.Position = new Vector3(2, -1, 0.5f);
        lower.Rotation = Rotation.Euler(10, 20, 90);
        var draws = Render(host, backend).Meshes;
        // With a caster there are two draws, and the shadow moves from the visible one to the
        // other; if both cast, the shadow would be drawn twice.
        var visible = Assert.Single(draws, d => !d.ShadowsOnly);
        var shadow = Assert.Single(draws, d => d.ShadowsOnly);
        Assert.False(visible.CastShadows);
        Assert.True(shadow.CastShadows);
        // Where the caster's vertices end up, against the visible mesh's vertices authored at the same places.
        Vector3 Placed(MeshDraw d, int vertex) => d.Skin is { } pose
            ? Vector3.Transform(d.Mesh.Vertices[vertex], pose.Matrices[pose.VertexMatrices[vertex]])
            : d.Mesh.Vertices[vertex];
        // Both draws follow the same bones, so their matrices are equal, but each needs its own
        // Skin because the vertex counts differ, 7 against 4.
        if (onTheGpu)
        {
            Assert.Same(mesh, visible.Mesh);
            Assert.Same(caster, shadow.Mesh);
            Assert.NotSame(visible.Skin, shadow.Skin);
            Assert.Equal(visible.Skin!.Matrices.ToArray(), shadow.Skin!.Matrices.ToArray());
            Assert.Equal([0, 0, 1, 1], shadow.Skin.VertexMatrices.ToArray());
        }
        else Assert.All(draws, d => Assert.Null(d.Skin));
        // Pairs of caster vertex and mesh vertex authored at the same point, such as 2 and 3 at
        // (0, -1, 0). On either path they must still meet after the bones moved.
        foreach (var (casterVertex, meshVertex) in new[] { (0, 0), (1, 1), (2, 3), (3, 4) })
            Assert.True(Vector3.Distance(Placed(shadow, casterVertex), Placed(visible, meshVertex)) < 1e-5f, $"caster vertex {casterVertex}");

        // A renderer that casts no shadow draws no caster either.
        skin.CastShadows = false;
        Assert.All(Render(host, backend).Meshes, d => Assert.True(!d.CastShadows && !d.ShadowsOnly));
    }

    /// <summary>
    /// Each case starts from a caster that fits and spoils one thing, paired with the words the
    /// warning must contain.
    /// </summary>
    public static TheoryData<string, Action<SkinnedMeshRenderer, Mesh>, string> MisfitCasters() => new()
    {
        { "more bones", (_, caster) => caster.BindPoses = [Matrix4x4.Identity], "has 1 bones where the visible mesh has 0" },
        { "other bind poses", (skin, caster) =>
            {
                // Both meshes get three bind poses, so the counts agree and only the difference at
                // bone 1 is left to find.
                skin.SharedMesh!.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity];
                caster.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, 1, 0), Matrix4x4.Identity];
            }, "another bind pose for bone 1" },
        { "too few bone indices", (skin, _) => skin.ShadowCasterBoneIndices = [0, 0], "has 4 vertices but 2 shadow caster bone indices" },
        { "a bone the renderer lacks", (skin, _) => skin.ShadowCasterBoneIndices = [0, 0, 1, 5], "follows bone 5 of a renderer with 3 bones" },
    };

    [Theory]
    [MemberData(nameof(MisfitCasters))]
    public void AShadowCasterThatDoesNotFit_IsWarnedAboutOnce_AndTheVisibleMeshCasts(string _, Action<SkinnedMeshRenderer, Mesh> spoil, string why)
    {
        var (skin, _, host) = Build();
        using var _h = host;
        var caster = Caster(skin);
        // Spoiled before the first render, so no frame ever sees a caster that fits.
        spoil(skin, caster);
        var gpu = new GpuSkinningBackend(maxMatrices: 8);
        // Three frames with the same misfit must leave a single warning in the log, while each
        // frame falls back to the visible mesh for the shadow.
        for (int frame = 0; frame < 3; frame++)
        {
            var draws = Render(host, gpu).Meshes;
            Assert.All(draws, d => Assert.True(d.CastShadows && !d.ShadowsOnly));
        }
        var warning = Assert.Single(host.Log.Recent, e => e.Type == LogType.Warning && e.Message.Contains("shadow caster"));
        Assert.Contains(why, warning.Message);
        Assert.Contains("the visible mesh", warning.Message);
    }
}
