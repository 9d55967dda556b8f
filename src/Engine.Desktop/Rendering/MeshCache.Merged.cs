using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Several sub-meshes of one mesh as one piece, each sub-mesh's colour baked into its vertices: a ragdoll's parts
/// share a shader and differ only in colour, and on a software renderer every draw costs, in each pass.
/// </summary>
internal sealed partial class MeshCache
{
    sealed class MergedEntry
    {
        public readonly GpuMesh Gpu = new();
        public ulong Parts;
        public int Version = int.MinValue;
        public int TopologyVersion = int.MinValue;
        public Vector4[] Colors = [];
        /// <summary>For each vertex of the piece, the mesh vertex it copies (a vertex shared by two parts is copied twice).</summary>
        public int[] SourceOf = [];
        /// <summary>For each vertex of the piece, the part it belongs to (index into Colors).</summary>
        public int[] PartOf = [];
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uv = [];
        public Vector4[] VertexColors = [];
        public int LastUsedFrame;
        public bool Failed;
    }

    sealed class WindingEntry
    {
        public int TopologyVersion;
        public int[] Windings = [];
        public int LastUsedFrame;
    }

    readonly Dictionary<(Mesh Mesh, ulong Parts), MergedEntry> merged = new(new MeshKeyComparer<ulong>());
    readonly Dictionary<Mesh, WindingEntry> windings = new(ReferenceEqualityComparer.Instance);
    readonly List<(Mesh Mesh, ulong Parts)> mergedEvicted = new();
    readonly List<Mesh> windingsEvicted = new();

    /// <summary>The most sub-meshes a merged piece can name (one bit each).</summary>
    public const int MaxMergedParts = 64;

    /// <summary>Meshes whose sub-meshes' windings are known now.</summary>
    public int WindingCount => windings.Count;

    /// <summary>
    /// Whether a sub-mesh is a closed surface and which way it is wound (see <see cref="GpuMesh.ClosedWinding"/>),
    /// worked out once per topology: parts are merged only with parts culled the same way.
    /// </summary>
    public int WindingOf(Mesh mesh, int subMesh)
    {
        if (!windings.TryGetValue(mesh, out var known)) windings[mesh] = known = new WindingEntry { TopologyVersion = int.MinValue };
        known.LastUsedFrame = frame;
        if (known.TopologyVersion != mesh.TopologyVersion)
        {
            var result = new int[mesh.SubMeshCount];
            for (int s = 0; s < result.Length; s++) result[s] = GpuMesh.ClosedWindingOf(mesh.Vertices, mesh.GetTriangles(s));
            known.TopologyVersion = mesh.TopologyVersion;
            known.Windings = result;
        }
        return (uint)subMesh < (uint)known.Windings.Length ? known.Windings[subMesh] : 0;
    }

    /// <summary>
    /// The piece made of the sub-meshes whose bits are set in parts, in increasing order, the i-th of them tinted
    /// with colors[i]; null when it has nothing to draw. All the parts must be wound alike (see WindingOf).
    /// </summary>
    public GpuMesh? GetMerged(Mesh mesh, ulong parts, ReadOnlySpan<Vector4> colors, int winding)
    {
        var key = (mesh, parts);
        if (!merged.TryGetValue(key, out var entry)) merged[key] = entry = new MergedEntry();
        entry.LastUsedFrame = frame;
        bool sameColors = colors.SequenceEqual(entry.Colors);
        if (entry.TopologyVersion != mesh.TopologyVersion || entry.Gpu.IsEmpty && !entry.Failed)
            Rebuild(mesh, parts, colors, winding, entry);
        else if (entry.Version != mesh.Version || !sameColors)
            RefreshMerged(mesh, colors, winding, entry);
        return entry.Failed || entry.Gpu.IsEmpty ? null : entry.Gpu;
    }

    void Rebuild(Mesh mesh, ulong parts, ReadOnlySpan<Vector4> colors, int winding, MergedEntry entry)
    {
        entry.Parts = parts;
        entry.TopologyVersion = mesh.TopologyVersion;
        var (sourceOf, partOf, triangles) = MergedLayout.Build(mesh, parts);
        entry.SourceOf = sourceOf;
        entry.PartOf = partOf;
        int n = sourceOf.Length;
        entry.Positions = new Vector3[n];
        entry.Normals = new Vector3[n];
        entry.Uv = new Vector2[n];
        entry.VertexColors = new Vector4[n];
        Fill(mesh, colors, entry);
        long started = Stopwatch.GetTimestamp();
        entry.Failed = !Counted(entry.Gpu.Upload(entry.Positions, entry.Normals, entry.Uv, entry.VertexColors, triangles, mesh.IsDynamic, winding),
            entry.Gpu, started);
    }

    void RefreshMerged(Mesh mesh, ReadOnlySpan<Vector4> colors, int winding, MergedEntry entry)
    {
        Fill(mesh, colors, entry);
        if (!entry.Gpu.UpdateVertices(entry.Positions, entry.Normals, entry.Uv, entry.VertexColors))
            Rebuild(mesh, entry.Parts, colors, winding, entry);
    }

    static void Fill(Mesh mesh, ReadOnlySpan<Vector4> colors, MergedEntry entry)
    {
        entry.Version = mesh.Version;
        // A skinned piece is refilled every frame: keep the colours' array unless the number of parts changed.
        if (entry.Colors.Length != colors.Length) entry.Colors = new Vector4[colors.Length];
        colors.CopyTo(entry.Colors);
        MergedLayout.Fill(mesh, colors, entry.SourceOf, entry.PartOf, entry.Positions, entry.Normals, entry.Uv, entry.VertexColors);
    }

    void EvictMerged()
    {
        mergedEvicted.Clear();
        foreach (var (key, entry) in merged)
            if (frame - entry.LastUsedFrame >= EvictAfterFrames || key.Mesh.IsDestroyed) mergedEvicted.Add(key);
        foreach (var key in mergedEvicted)
        {
            merged[key].Gpu.Dispose();
            merged.Remove(key);
        }
        mergedEvicted.Clear();
    }

    /// <summary>
    /// Windings are asked for by the merged and the skinned draws alike: they go by the same rule as the pieces,
    /// so a destroyed mesh is not kept alive by them whichever path drew it.
    /// </summary>
    void EvictWindings()
    {
        windingsEvicted.Clear();
        foreach (var (mesh, entry) in windings)
            if (frame - entry.LastUsedFrame >= EvictAfterFrames || mesh.IsDestroyed) windingsEvicted.Add(mesh);
        foreach (var mesh in windingsEvicted) windings.Remove(mesh);
        windingsEvicted.Clear();
    }

    void DisposeMerged()
    {
        foreach (var entry in merged.Values) entry.Gpu.Dispose();
        merged.Clear();
        windings.Clear();
    }
}

/// <summary>How the vertices of a merged piece are laid out, apart from the GPU so it can be checked on its own.</summary>
internal static class MergedLayout
{
    /// <summary>
    /// The piece's vertices (each a copy of a mesh vertex, once per part that uses it, so each part keeps its own
    /// colour), the part of each, and the triangles in the piece's numbering; parts in increasing sub-mesh order.
    /// </summary>
    public static (int[] SourceOf, int[] PartOf, int[] Triangles) Build(Mesh mesh, ulong parts)
    {
        var layout = new Builder();
        for (int s = 0; s < mesh.SubMeshCount && s < MeshCache.MaxMergedParts; s++)
            if ((parts & (1UL << s)) != 0) layout.Add(mesh.GetTriangles(s));
        return layout.Result();
    }

    /// <summary>The layout of a single sub-mesh (any index) as part 0.</summary>
    public static (int[] SourceOf, int[] PartOf, int[] Triangles) BuildOne(Mesh mesh, int subMesh)
    {
        var layout = new Builder();
        if ((uint)subMesh < (uint)mesh.SubMeshCount) layout.Add(mesh.GetTriangles(subMesh));
        return layout.Result();
    }

    sealed class Builder
    {
        readonly List<int> sourceOf = new();
        readonly List<int> partOf = new();
        readonly List<int> triangles = new();
        readonly Dictionary<int, int> local = new();
        int part;

        public void Add(int[] partTriangles)
        {
            local.Clear();
            foreach (int v in partTriangles)
            {
                if (!local.TryGetValue(v, out int index))
                {
                    local[v] = index = sourceOf.Count;
                    sourceOf.Add(v);
                    partOf.Add(part);
                }
                triangles.Add(index);
            }
            part++;
        }

        public (int[] SourceOf, int[] PartOf, int[] Triangles) Result() => (sourceOf.ToArray(), partOf.ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Copies the mesh's vertex data into the piece, each vertex tinted with its part's colour (times its own); with
    /// no tints the vertices keep the mesh's own colours (white without any).
    /// </summary>
    public static void Fill(Mesh mesh, ReadOnlySpan<Vector4> tints, int[] sourceOf, int[] partOf,
        Vector3[] positions, Vector3[] normals, Vector2[] uv, Vector4[] vertexColors)
    {
        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        var meshUv = mesh.Uv;
        var meshColors = MemoryMarshal.Cast<EngineColor, Vector4>(mesh.Colors.AsSpan());
        bool hasNormals = meshNormals.Length == vertices.Length, hasUv = meshUv.Length == vertices.Length, hasColors = meshColors.Length == vertices.Length;
        bool tinted = tints.Length > 0;
        for (int i = 0; i < sourceOf.Length; i++)
        {
            int s = sourceOf[i];
            positions[i] = vertices[s];
            normals[i] = hasNormals ? meshNormals[s] : Vector3.UnitY;
            uv[i] = hasUv ? meshUv[s] : Vector2.Zero;
            var tint = tinted ? tints[partOf[i]] : Vector4.One;
            vertexColors[i] = hasColors ? (tinted ? meshColors[s] * tint : meshColors[s]) : tint;
        }
    }
}
