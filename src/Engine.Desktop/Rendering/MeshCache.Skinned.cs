using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pieces of skinned meshes for the vertex shader to place: uploaded once in the bind pose, each vertex carrying
/// the number of the matrix that places it and of the part that tints it. A ragdoll then costs a few uniforms per
/// frame instead of its vertices skinned, copied and uploaded.
/// A piece depends only on the mesh, its parts and which matrix each vertex follows, not on where the bones are:
/// every renderer of a crowd spawned from one template draws with the same upload and brings only its matrices.
/// </summary>
internal sealed partial class MeshCache
{
    /// <summary>
    /// One uploaded skinned piece and, per matrix, the box around the vertices that matrix places; shared by every
    /// renderer whose pose assigns the mesh's vertices to matrices alike, and freed with the last of them.
    /// </summary>
    internal sealed class SkinnedPiece(SkinnedPieceKey key)
    {
        public readonly SkinnedPieceKey Key = key;
        public readonly GpuMesh Gpu = new();
        public int Version = int.MinValue;
        public int TopologyVersion = int.MinValue;
        public bool Failed;
        public Vector3[] MatrixMin = [];
        public Vector3[] MatrixMax = [];
        /// <summary>Renderers' poses drawing with this piece.</summary>
        public int Users;
    }

    /// <summary>
    /// What a skinned piece is made of: the mesh (by identity), its parts, and a snapshot of the matrix each of the
    /// mesh's vertices follows with the number of matrices (compared by content, as every renderer keeps its own).
    /// </summary>
    internal sealed class SkinnedPieceKey(Mesh mesh, ulong parts, int subMesh, int[] vertexMatrices, int matrixCount) : IEquatable<SkinnedPieceKey>
    {
        public readonly Mesh Mesh = mesh;
        public readonly ulong Parts = parts;
        public readonly int SubMesh = subMesh;
        public readonly int[] VertexMatrices = vertexMatrices;
        public readonly int MatrixCount = matrixCount;
        readonly int hash = HashCode.Combine(mesh.InstanceId, parts, subMesh, matrixCount, ContentHash(vertexMatrices));

        static int ContentHash(ReadOnlySpan<int> values)
        {
            var hash = new HashCode();
            hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
            return hash.ToHashCode();
        }

        public bool Equals(SkinnedPieceKey? other) => other is not null && hash == other.hash && ReferenceEquals(Mesh, other.Mesh)
            && Parts == other.Parts && SubMesh == other.SubMesh && MatrixCount == other.MatrixCount
            && VertexMatrices.AsSpan().SequenceEqual(other.VertexMatrices);

        public override bool Equals(object? obj) => Equals(obj as SkinnedPieceKey);
        public override int GetHashCode() => hash;
    }

    /// <summary>Which shared piece one renderer's pose draws with, and the pose's assignment it was chosen for.</summary>
    sealed class SkinnedBinding
    {
        public SkinnedPiece? Piece;
        public int PoseVersion = int.MinValue;
        public int MatrixCount = -1;
        public int LastUsedFrame;
    }

    readonly record struct SkinnedKey(Mesh Mesh, ulong Parts, int SubMesh, SkinPose Pose);

    sealed class SkinnedKeyComparer : IEqualityComparer<SkinnedKey>
    {
        public bool Equals(SkinnedKey a, SkinnedKey b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && a.Parts == b.Parts && a.SubMesh == b.SubMesh && ReferenceEquals(a.Pose, b.Pose);
        public int GetHashCode(SkinnedKey key) => HashCode.Combine(key.Mesh.InstanceId, key.Parts, key.SubMesh, RuntimeHelpers.GetHashCode(key.Pose));
    }

    readonly Dictionary<SkinnedKey, SkinnedBinding> skinnedBindings = new(new SkinnedKeyComparer());
    readonly Dictionary<SkinnedPieceKey, SkinnedPiece> skinned = new();
    readonly List<SkinnedKey> skinnedEvicted = new();

    /// <summary>The skinned pieces uploaded now (each shared by all its users).</summary>
    public int SkinnedPieceCount => skinned.Count;

    /// <summary>
    /// The piece of the sub-meshes whose bits are set in parts (in increasing order, the i-th tinted by part colour
    /// i), or of the one sub-mesh given when parts is 0 (part colour 0); null when it has nothing to draw.
    /// </summary>
    public SkinnedPiece? GetSkinned(Mesh mesh, ulong parts, int subMesh, SkinPose pose, int? winding)
    {
        var key = new SkinnedKey(mesh, parts, parts == 0 ? subMesh : -1, pose);
        if (!skinnedBindings.TryGetValue(key, out var binding)) skinnedBindings[key] = binding = new SkinnedBinding();
        binding.LastUsedFrame = frame;
        // A pose's assignment changes when its renderer is given other bones or another mesh: rarely, so the
        // comparison by content that finds the shared piece runs then and not every frame.
        if (binding.Piece is null || binding.PoseVersion != pose.VertexMatricesVersion || binding.MatrixCount != pose.MatrixCount)
            Bind(binding, key, pose);
        var piece = binding.Piece!;
        // The first user to draw a changed mesh rebuilds the piece for all of them.
        if (piece.Version != mesh.Version || piece.TopologyVersion != mesh.TopologyVersion)
            BuildSkinned(mesh, parts, subMesh, winding, piece);
        return piece.Failed || piece.Gpu.IsEmpty ? null : piece;
    }

    void Bind(SkinnedBinding binding, in SkinnedKey key, SkinPose pose)
    {
        binding.PoseVersion = pose.VertexMatricesVersion;
        binding.MatrixCount = pose.MatrixCount;
        var pieceKey = new SkinnedPieceKey(key.Mesh, key.Parts, key.SubMesh, pose.VertexMatrices.ToArray(), Math.Max(1, pose.MatrixCount));
        if (binding.Piece is { } current && current.Key.Equals(pieceKey)) return;
        if (!skinned.TryGetValue(pieceKey, out var piece)) skinned[pieceKey] = piece = new SkinnedPiece(pieceKey);
        piece.Users++;
        Release(binding.Piece);
        binding.Piece = piece;
    }

    /// <summary>One user fewer; the last one gone frees the upload.</summary>
    void Release(SkinnedPiece? piece)
    {
        if (piece is null || --piece.Users > 0) return;
        piece.Gpu.Dispose();
        skinned.Remove(piece.Key);
    }

    void BuildSkinned(Mesh mesh, ulong parts, int subMesh, int? winding, SkinnedPiece piece)
    {
        piece.Version = mesh.Version;
        piece.TopologyVersion = mesh.TopologyVersion;
        var (sourceOf, partOf, triangles) = parts == 0 ? MergedLayout.BuildOne(mesh, subMesh) : MergedLayout.Build(mesh, parts);
        int n = sourceOf.Length;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var colors = new Vector4[n];
        // The part colours are uniforms here: the vertices keep the mesh's own colours.
        MergedLayout.Fill(mesh, tints: [], sourceOf, partOf, positions, normals, uv, colors);
        var vertexMatrices = piece.Key.VertexMatrices;
        int matrices = piece.Key.MatrixCount;
        var numbers = new Vector2[n];
        var min = new Vector3[matrices];
        var max = new Vector3[matrices];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int i = 0; i < n; i++)
        {
            int s = sourceOf[i];
            int m = s < vertexMatrices.Length ? Math.Clamp(vertexMatrices[s], 0, matrices - 1) : matrices - 1;
            numbers[i] = new Vector2(m, partOf[i]);
            min[m] = Vector3.Min(min[m], positions[i]);
            max[m] = Vector3.Max(max[m], positions[i]);
        }
        piece.MatrixMin = min;
        piece.MatrixMax = max;
        long started = Stopwatch.GetTimestamp();
        piece.Failed = !Counted(piece.Gpu.Upload(positions, normals, uv, colors, triangles, dynamic: false, winding, numbers), piece.Gpu, started);
    }

    void EvictSkinned()
    {
        skinnedEvicted.Clear();
        foreach (var (key, binding) in skinnedBindings)
            if (frame - binding.LastUsedFrame >= EvictAfterFrames || key.Mesh.IsDestroyed) skinnedEvicted.Add(key);
        foreach (var key in skinnedEvicted)
        {
            Release(skinnedBindings[key].Piece);
            skinnedBindings.Remove(key);
        }
        skinnedEvicted.Clear();
    }

    void DisposeSkinned()
    {
        foreach (var piece in skinned.Values) piece.Gpu.Dispose();
        skinned.Clear();
        skinnedBindings.Clear();
    }
}
