using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pieces of skinned meshes for the vertex shader to place: uploaded once in the bind pose, each vertex carrying
/// the number of the matrix that places it and of the part that tints it. A ragdoll then costs a few uniforms per
/// frame instead of its vertices skinned, copied and uploaded.
/// </summary>
internal sealed partial class MeshCache
{
    /// <summary>One uploaded skinned piece and, per matrix, the box around the vertices that matrix places.</summary>
    internal sealed class SkinnedPiece
    {
        public readonly GpuMesh Gpu = new();
        public int Version = int.MinValue;
        public int TopologyVersion = int.MinValue;
        public int PoseVersion = int.MinValue;
        public int LastUsedFrame;
        public bool Failed;
        public Vector3[] MatrixMin = [];
        public Vector3[] MatrixMax = [];
    }

    readonly record struct SkinnedKey(Mesh Mesh, ulong Parts, int SubMesh, SkinPose Pose);

    sealed class SkinnedKeyComparer : IEqualityComparer<SkinnedKey>
    {
        public bool Equals(SkinnedKey a, SkinnedKey b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && a.Parts == b.Parts && a.SubMesh == b.SubMesh && ReferenceEquals(a.Pose, b.Pose);
        public int GetHashCode(SkinnedKey key) => HashCode.Combine(key.Mesh.InstanceId, key.Parts, key.SubMesh, RuntimeHelpers.GetHashCode(key.Pose));
    }

    readonly Dictionary<SkinnedKey, SkinnedPiece> skinned = new(new SkinnedKeyComparer());
    readonly List<SkinnedKey> skinnedEvicted = new();

    /// <summary>
    /// The piece of the sub-meshes whose bits are set in parts (in increasing order, the i-th tinted by part colour
    /// i), or of the one sub-mesh given when parts is 0 (part colour 0); null when it has nothing to draw.
    /// </summary>
    public SkinnedPiece? GetSkinned(Mesh mesh, ulong parts, int subMesh, SkinPose pose, int? winding)
    {
        var key = new SkinnedKey(mesh, parts, parts == 0 ? subMesh : -1, pose);
        if (!skinned.TryGetValue(key, out var piece)) skinned[key] = piece = new SkinnedPiece();
        piece.LastUsedFrame = frame;
        if (piece.Version != mesh.Version || piece.TopologyVersion != mesh.TopologyVersion || piece.PoseVersion != pose.VertexMatricesVersion)
            BuildSkinned(mesh, parts, subMesh, pose, winding, piece);
        return piece.Failed || piece.Gpu.IsEmpty ? null : piece;
    }

    void BuildSkinned(Mesh mesh, ulong parts, int subMesh, SkinPose pose, int? winding, SkinnedPiece piece)
    {
        piece.Version = mesh.Version;
        piece.TopologyVersion = mesh.TopologyVersion;
        piece.PoseVersion = pose.VertexMatricesVersion;
        var (sourceOf, partOf, triangles) = parts == 0 ? MergedLayout.BuildOne(mesh, subMesh) : MergedLayout.Build(mesh, parts);
        int n = sourceOf.Length;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var colors = new Vector4[n];
        var numbers = new Vector2[n];
        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        var meshUv = mesh.Uv;
        var meshColors = MemoryMarshal.Cast<EngineColor, Vector4>(mesh.Colors.AsSpan());
        bool hasNormals = meshNormals.Length == vertices.Length, hasUv = meshUv.Length == vertices.Length, hasColors = meshColors.Length == vertices.Length;
        var vertexMatrices = pose.VertexMatrices;
        int matrices = Math.Max(1, pose.MatrixCount);
        var min = new Vector3[matrices];
        var max = new Vector3[matrices];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int i = 0; i < n; i++)
        {
            int s = sourceOf[i];
            positions[i] = vertices[s];
            normals[i] = hasNormals ? meshNormals[s] : Vector3.UnitY;
            uv[i] = hasUv ? meshUv[s] : Vector2.Zero;
            colors[i] = hasColors ? meshColors[s] : Vector4.One;
            int m = s < vertexMatrices.Length ? Math.Clamp(vertexMatrices[s], 0, matrices - 1) : matrices - 1;
            numbers[i] = new Vector2(m, partOf[i]);
            min[m] = Vector3.Min(min[m], vertices[s]);
            max[m] = Vector3.Max(max[m], vertices[s]);
        }
        piece.MatrixMin = min;
        piece.MatrixMax = max;
        long started = Stopwatch.GetTimestamp();
        piece.Failed = !Counted(piece.Gpu.Upload(positions, normals, uv, colors, triangles, dynamic: false, winding, numbers), piece.Gpu, started);
    }

    void EvictSkinned()
    {
        skinnedEvicted.Clear();
        foreach (var (key, piece) in skinned)
            if (frame - piece.LastUsedFrame >= EvictAfterFrames || key.Mesh.IsDestroyed) skinnedEvicted.Add(key);
        foreach (var key in skinnedEvicted)
        {
            skinned[key].Gpu.Dispose();
            skinned.Remove(key);
        }
        skinnedEvicted.Clear();
    }

    void DisposeSkinned()
    {
        foreach (var piece in skinned.Values) piece.Gpu.Dispose();
        skinned.Clear();
    }
}
