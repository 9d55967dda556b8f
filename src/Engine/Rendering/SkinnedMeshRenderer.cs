using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// A mesh bound to bone transforms with rigid weights: vertex i follows bone BoneIndices[i] only.
/// Each frame the vertices are resolved on the CPU into world space (v × bindPose × bone's local-to-world),
/// and the result is drawn as an ordinary mesh with an identity world matrix. A backend that skins on the GPU
/// (<see cref="IGpuSkinningBackend"/>) gets the mesh as authored and the bones' matrices instead, and nothing is
/// resolved here. Bind poses come from the mesh; when it has none, the bones' poses at the first draw are taken as
/// the bind pose.
/// </summary>
public sealed partial class SkinnedMeshRenderer : Renderer
{
    readonly BakedCopy visibleCopy = new(), casterCopy = new();
    Matrix4x4[]? capturedBindPoses;

    public Mesh? SharedMesh { get; set; }
    public Transform?[] Bones { get; set; } = [];
    public Transform? RootBone { get; set; }

    /// <summary>For each vertex, the index into Bones of the bone it follows (−1 or out of range: the renderer's own transform).</summary>
    public int[] BoneIndices { get; set; } = [];

    /// <summary>
    /// A mesh drawn into the shadow map instead of <see cref="SharedMesh"/> (none: the visible mesh casts): a coarser
    /// body whose shadow is the same but for its edges, at a fraction of the vertices and triangles. It has the same
    /// bones and bind poses as the visible mesh and is placed by the same bone matrices; its sub-mesh i draws with
    /// the material of slot i. One that does not fit the visible mesh is warned about once and not used.
    /// </summary>
    public Mesh? ShadowCasterMesh { get; set; }

    /// <summary>For each vertex of <see cref="ShadowCasterMesh"/>, the index into Bones of the bone it follows.</summary>
    public int[] ShadowCasterBoneIndices { get; set; } = [];

    /// <summary>Box around the mesh relative to the root bone (accepted for compatibility; culling uses the resolved vertices).</summary>
    public Bounds LocalBounds { get; set; }
    public bool UpdateWhenOffscreen { get; set; }
    public bool AllowOcclusionWhenDynamic { get; set; } = true;

    public override Bounds Bounds => Bake()?.Bounds ?? new Bounds(Transform.Position, default);

    /// <summary>Forgets a captured bind pose so the bones' current poses become the bind pose at the next draw.</summary>
    public void ResetBindPose() => capturedBindPoses = null;

    internal override void Collect(FrameBuilder frame)
    {
        if (frame.GpuSkinning is { } gpu && CollectForGpu(frame, gpu)) return;
        var mesh = Bake();
        if (mesh is null) return;
        // Bake has just placed the bones: the caster is resolved with the same matrices.
        var caster = CastShadows && CasterInEffect(SharedMesh!) is { } shadowMesh
            ? casterCopy.Bake(shadowMesh, ShadowCasterBoneIndices, boneMatrices, Transform.LocalToWorldMatrix, "Shadow")
            : null;
        AddDraws(frame, mesh, castShadows: CastShadows && caster is null, shadowsOnly: false);
        if (caster is not null) AddDraws(frame, caster, castShadows: true, shadowsOnly: true);
    }

    void AddDraws(FrameBuilder frame, Mesh mesh, bool castShadows, bool shadowsOnly)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (mesh.GetTriangles(s).Length > 0)
                frame.Meshes.Add(new MeshDraw(mesh, s, MaterialForSlot(s, frame.DefaultMaterial), Matrix4x4.Identity, GameObject.Layer, castShadows, ReceiveShadows,
                    ShadowsOnly: shadowsOnly));
    }

    /// <summary>The mesh resolved into world space for the current bone poses (null without a mesh).</summary>
    public Mesh? Bake()
    {
        var source = SharedMesh;
        if (source is null || source.IsDestroyed || source.VertexCount == 0) return null;
        return visibleCopy.Bake(source, BoneIndices, BoneMatrices(source), Transform.LocalToWorldMatrix, "Skinned");
    }

    /// <summary>A mesh resolved into world space on the CPU, kept from frame to frame.</summary>
    sealed class BakedCopy
    {
        Mesh? baked;
        int bakedSourceVersion = -1;
        Mesh? bakedSource;

        public Mesh Bake(Mesh source, int[] boneIndices, Matrix4x4?[] bones, Matrix4x4 rendererMatrix, string suffix)
        {
            baked ??= CreateBakedMesh(source, suffix);
            if (!ReferenceEquals(source, bakedSource) || source.Version != bakedSourceVersion)
            {
                CopyTopology(source, baked);
                bakedSource = source;
                bakedSourceVersion = source.Version;
            }
            Resolve(source, boneIndices, bones, rendererMatrix, baked);
            return baked;
        }
    }

    static void Resolve(Mesh source, int[] boneIndices, Matrix4x4?[] bones, Matrix4x4 rendererMatrix, Mesh baked)
    {
        var vertices = source.Vertices;
        var normals = source.Normals;
        var outVertices = baked.Vertices.Length == vertices.Length ? baked.Vertices : new Vector3[vertices.Length];
        var outNormals = normals.Length == vertices.Length
            ? (baked.Normals.Length == vertices.Length ? baked.Normals : new Vector3[vertices.Length])
            : [];
        for (int i = 0; i < vertices.Length; i++)
        {
            int b = i < boneIndices.Length ? boneIndices[i] : -1;
            var m = (uint)b < (uint)bones.Length && bones[b] is { } bm ? bm : rendererMatrix;
            outVertices[i] = Vector3.Transform(vertices[i], m);
            if (outNormals.Length > 0) outNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
        }
        baked.Vertices = outVertices;
        baked.Normals = outNormals;
        baked.RecalculateBounds();
    }

    readonly GpuPose visiblePose = new(), casterPose = new();

    /// <summary>A pose handed to the backend and the vertex assignment it was last given.</summary>
    sealed class GpuPose
    {
        public readonly SkinPose Pose = new();
        int[]? boneIndices;
        int vertexCount = -1, boneCount = -1;

        /// <summary>Sets which matrix each vertex follows, when the mesh, the bones or the indices have changed.</summary>
        public void Assign(int meshVertexCount, int[] indices, int bones)
        {
            if (ReferenceEquals(boneIndices, indices) && vertexCount == meshVertexCount && boneCount == bones) return;
            Pose.SetVertexMatrices(meshVertexCount, indices, bones);
            boneIndices = indices;
            vertexCount = meshVertexCount;
            boneCount = bones;
        }
    }

    /// <summary>
    /// Hands the mesh as authored and the bones' matrices to a backend that skins in its vertex shader, one draw per
    /// sub-mesh with triangles (and the shadow caster's, with their own pose of the same matrices). False, with
    /// nothing added, when this renderer must be resolved here: too many bones for the backend, a material it cannot
    /// skin with, or a mesh without normals (which the CPU path leaves unturned).
    /// </summary>
    bool CollectForGpu(FrameBuilder frame, IGpuSkinningBackend gpu)
    {
        var source = SharedMesh;
        if (source is null || source.IsDestroyed || source.VertexCount == 0 || source.Normals.Length != source.VertexCount) return false;
        var bones = Bones;
        if (bones.Length + 1 > gpu.MaxSkinMatrices) return false;
        var caster = CastShadows ? CasterInEffect(source) : null;
        var pose = visiblePose.Pose;
        // One walk over the sub-meshes: each material is checked as its draw is added, and a material the backend
        // cannot skin with takes back the draws added before it. The draws carry the pose, filled in below.
        var draws = frame.Meshes;
        int firstDraw = draws.Count;
        if (!AddGpuDraws(frame, gpu, source, pose, castShadows: CastShadows && caster is null, shadowsOnly: false)
            || (caster is not null && !AddGpuDraws(frame, gpu, caster, casterPose.Pose, castShadows: true, shadowsOnly: true)))
        {
            draws.RemoveRange(firstDraw, draws.Count - firstDraw);
            return false;
        }
        var boneMatrices = BoneMatrices(source);
        var rendererMatrix = Transform.LocalToWorldMatrix;
        var matrices = pose.Resize(bones.Length + 1);
        for (int b = 0; b < bones.Length; b++) matrices[b] = boneMatrices[b] ?? rendererMatrix;
        matrices[bones.Length] = rendererMatrix;
        visiblePose.Assign(source.VertexCount, BoneIndices, bones.Length);
        if (caster is not null)
        {
            // The caster has the visible mesh's bind poses: the same matrices place it.
            matrices.CopyTo(casterPose.Pose.Resize(bones.Length + 1));
            casterPose.Assign(caster.VertexCount, ShadowCasterBoneIndices, bones.Length);
        }
        return true;
    }

    /// <summary>Adds a draw per sub-mesh with triangles; false at the first material the backend cannot skin with.</summary>
    bool AddGpuDraws(FrameBuilder frame, IGpuSkinningBackend gpu, Mesh mesh, SkinPose pose, bool castShadows, bool shadowsOnly)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTriangles(s).Length == 0) continue;
            var material = MaterialForSlot(s, frame.DefaultMaterial);
            if (!gpu.SkinsWith(material)) return false;
            frame.Meshes.Add(new MeshDraw(mesh, s, material, Matrix4x4.Identity, GameObject.Layer, castShadows, ReceiveShadows, pose, shadowsOnly));
        }
        return true;
    }

    // Reused from frame to frame: skinning runs every frame for every ragdoll.
    Matrix4x4?[] boneMatrices = [];

    /// <summary>Per bone: mesh space to world space now (null for missing bones).</summary>
    Matrix4x4?[] BoneMatrices(Mesh source)
    {
        var bones = Bones;
        var bindPoses = source.BindPoses.Length == bones.Length && bones.Length > 0 ? source.BindPoses : CapturedBindPoses();
        if (boneMatrices.Length != bones.Length) boneMatrices = new Matrix4x4?[bones.Length];
        var result = boneMatrices;
        for (int b = 0; b < bones.Length; b++)
            result[b] = bones[b] is { } bone && bone != null ? bindPoses[b] * bone.LocalToWorldMatrix : null;
        return result;
    }

    Matrix4x4[] CapturedBindPoses()
    {
        if (capturedBindPoses is not null && capturedBindPoses.Length == Bones.Length) return capturedBindPoses;
        var rendererMatrix = Transform.LocalToWorldMatrix;
        capturedBindPoses = new Matrix4x4[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
            capturedBindPoses[b] = Bones[b] is { } bone && bone != null ? rendererMatrix * bone.WorldToLocalMatrix : Matrix4x4.Identity;
        return capturedBindPoses;
    }

    static Mesh CreateBakedMesh(Mesh source, string suffix)
    {
        var mesh = new Mesh { Name = source.Name + " (" + suffix + ")" };
        mesh.MarkDynamic();
        return mesh;
    }

    static void CopyTopology(Mesh source, Mesh target)
    {
        target.Clear();
        target.Vertices = (Vector3[])source.Vertices.Clone();
        target.Uv = source.Uv;
        target.Colors = source.Colors;
        target.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++) target.SetTriangles(source.GetTriangles(s), s, calculateBounds: false);
    }
}
