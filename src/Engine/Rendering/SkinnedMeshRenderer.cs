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
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? baked;
    int bakedSourceVersion = -1;
    Mesh? bakedSource;
    Matrix4x4[]? capturedBindPoses;

    public Mesh? SharedMesh { get; set; }
    public Transform?[] Bones { get; set; } = [];
    public Transform? RootBone { get; set; }

    /// <summary>For each vertex, the index into Bones of the bone it follows (−1 or out of range: the renderer's own transform).</summary>
    public int[] BoneIndices { get; set; } = [];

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
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (mesh.GetTriangles(s).Length > 0)
                frame.Meshes.Add(new MeshDraw(mesh, s, MaterialForSlot(s, frame.DefaultMaterial), Matrix4x4.Identity, GameObject.Layer, CastShadows, ReceiveShadows));
    }

    /// <summary>The mesh resolved into world space for the current bone poses (null without a mesh).</summary>
    public Mesh? Bake()
    {
        var source = SharedMesh;
        if (source is null || source.IsDestroyed || source.VertexCount == 0) return null;
        baked ??= CreateBakedMesh();
        if (!ReferenceEquals(source, bakedSource) || source.Version != bakedSourceVersion)
        {
            CopyTopology(source, baked);
            bakedSource = source;
            bakedSourceVersion = source.Version;
        }
        var bones = BoneMatrices(source);
        var rendererMatrix = Transform.LocalToWorldMatrix;
        var vertices = source.Vertices;
        var normals = source.Normals;
        var outVertices = baked.Vertices.Length == vertices.Length ? baked.Vertices : new Vector3[vertices.Length];
        var outNormals = normals.Length == vertices.Length
            ? (baked.Normals.Length == vertices.Length ? baked.Normals : new Vector3[vertices.Length])
            : [];
        for (int i = 0; i < vertices.Length; i++)
        {
            int b = i < BoneIndices.Length ? BoneIndices[i] : -1;
            var m = (uint)b < (uint)bones.Length && bones[b] is { } bm ? bm : rendererMatrix;
            outVertices[i] = Vector3.Transform(vertices[i], m);
            if (outNormals.Length > 0) outNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
        }
        baked.Vertices = outVertices;
        baked.Normals = outNormals;
        baked.RecalculateBounds();
        return baked;
    }

    SkinPose? gpuPose;
    int[]? poseBoneIndices;
    int poseVertexCount = -1, poseBoneCount = -1;

    /// <summary>
    /// Hands the mesh as authored and the bones' matrices to a backend that skins in its vertex shader, one draw per
    /// sub-mesh with triangles. False, with nothing added, when this renderer must be resolved here: too many bones
    /// for the backend, a material it cannot skin with, or a mesh without normals (which the CPU path leaves unturned).
    /// </summary>
    bool CollectForGpu(FrameBuilder frame, IGpuSkinningBackend gpu)
    {
        var source = SharedMesh;
        if (source is null || source.IsDestroyed || source.VertexCount == 0 || source.Normals.Length != source.VertexCount) return false;
        var bones = Bones;
        if (bones.Length + 1 > gpu.MaxSkinMatrices) return false;
        var pose = gpuPose ??= new SkinPose();
        // One walk over the sub-meshes: each material is checked as its draw is added, and a material the backend
        // cannot skin with takes back the draws added before it. The draws carry the pose, filled in below.
        var draws = frame.Meshes;
        int firstDraw = draws.Count;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            if (source.GetTriangles(s).Length == 0) continue;
            var material = MaterialForSlot(s, frame.DefaultMaterial);
            if (!gpu.SkinsWith(material))
            {
                draws.RemoveRange(firstDraw, draws.Count - firstDraw);
                return false;
            }
            draws.Add(new MeshDraw(source, s, material, Matrix4x4.Identity, GameObject.Layer, CastShadows, ReceiveShadows, pose));
        }
        var boneMatrices = BoneMatrices(source);
        var rendererMatrix = Transform.LocalToWorldMatrix;
        var matrices = pose.Resize(bones.Length + 1);
        for (int b = 0; b < bones.Length; b++) matrices[b] = boneMatrices[b] ?? rendererMatrix;
        matrices[bones.Length] = rendererMatrix;
        if (!ReferenceEquals(poseBoneIndices, BoneIndices) || poseVertexCount != source.VertexCount || poseBoneCount != bones.Length)
        {
            pose.SetVertexMatrices(source.VertexCount, BoneIndices, bones.Length);
            poseBoneIndices = BoneIndices;
            poseVertexCount = source.VertexCount;
            poseBoneCount = bones.Length;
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

    Mesh CreateBakedMesh()
    {
        var mesh = new Mesh { Name = (SharedMesh?.Name ?? "Skinned") + " (Skinned)" };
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
