using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// One drawable piece of geometry on the GPU: the vertices one sub-mesh uses, renumbered from 0 so that each piece
/// fits raylib's 16-bit indices however large the whole mesh is. Dynamic pieces are rewritten in place when only
/// the vertex data changed.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    Mesh mesh;
    int[] sourceVertices = [];
    bool uploaded;

    public bool IsEmpty => !uploaded;

    /// <summary>Corners of the box around the piece's vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>
    /// For a closed, consistently wound surface, the sign of its enclosed volume with the triangles as wound: the
    /// faces turned inward are then never seen from outside and can be culled. 0 for anything open. Worked out
    /// once per upload (skinning moves parts rigidly and keeps it).
    /// </summary>
    public int ClosedWinding { get; private set; }

    public int VertexCount => mesh.VertexCount;
    public int TriangleCount => mesh.TriangleCount;

    /// <summary>What the piece holds in GPU buffers: its vertex attributes and 16-bit indices (0 when nothing is uploaded).</summary>
    public long ByteSize { get; private set; }
    internal Mesh Native => mesh;

    /// <summary>The largest number of distinct vertices one piece may use.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// Builds and uploads the piece; false (and nothing uploaded) when it has no triangles or too many vertices.
    /// A closed winding known from the piece's parts may be given; otherwise it is worked out from the triangles.
    /// A second set of texture coordinates goes up with the piece when given (skinned pieces carry their matrix and
    /// part numbers there).
    /// </summary>
    public bool Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> triangles, bool dynamic, int? closedWinding = null,
        ReadOnlySpan<Vector2> uv2 = default)
    {
        Dispose();
        int triangleCount = triangles.Length / 3;
        if (triangleCount == 0 || !TryRenumber(triangles[..(triangleCount * 3)], vertices.Length, out sourceVertices, out var indices)) return false;
        ClosedWinding = closedWinding ?? WindingOfClosedSurface(vertices, sourceVertices, indices);

        mesh = new Mesh(sourceVertices.Length, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        bool hasColors = colors.Length == vertices.Length;
        if (hasColors) mesh.AllocColors();
        bool hasUv2 = uv2.Length == vertices.Length && vertices.Length > 0;
        if (hasUv2) mesh.AllocTexCoords2();
        mesh.AllocIndices();
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Fill(vertices, normals, uv, colors);
        if (hasUv2)
        {
            var uv2Out = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < sourceVertices.Length; i++) uv2Out[i] = uv2[sourceVertices[i]];
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        uploaded = true;
        int bytesPerVertex = 3 * 4 + 3 * 4 + 2 * 4 + (hasColors ? 4 : 0) + (hasUv2 ? 2 * 4 : 0);
        ByteSize = (long)sourceVertices.Length * bytesPerVertex + (long)triangleCount * 3 * sizeof(ushort);
        return true;
    }

    /// <summary>
    /// Rewrites positions, normals and uvs of a piece uploaded from a mesh with the same triangles (a dynamic mesh
    /// whose vertices moved). Returns false when the vertex count no longer fits, so the caller re-uploads.
    /// </summary>
    public unsafe bool UpdateVertices(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<Vector4> colors)
    {
        if (!uploaded) return false;
        foreach (int source in sourceVertices)
            if (source >= vertices.Length) return false;
        if ((colors.Length == vertices.Length) != (mesh.Colors != null)) return false;
        Fill(vertices, normals, uv, colors);
        int n = sourceVertices.Length;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 3 * sizeof(float), 0);
        if (mesh.Colors != null) Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
        return true;
    }

    unsafe void Fill(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector4> colors)
    {
        var positions = mesh.VerticesAs<Vector3>();
        var normalsOut = mesh.NormalsAs<Vector3>();
        var uvOut = mesh.TexCoordsAs<Vector2>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool hasNormals = normals.Length == vertices.Length;
        bool hasUv = uv.Length == vertices.Length;
        for (int i = 0; i < sourceVertices.Length; i++)
        {
            int s = sourceVertices[i];
            positions[i] = vertices[s];
            min = Vector3.Min(min, vertices[s]);
            max = Vector3.Max(max, vertices[s]);
            normalsOut[i] = hasNormals ? normals[s] : Vector3.UnitY;
            // Textures go to the GPU bottom row first (see TextureCache), so engine uvs need no flip.
            uvOut[i] = hasUv ? uv[s] : Vector2.Zero;
        }
        BoundsMin = min;
        BoundsMax = max;
        if (mesh.Colors != null)
        {
            var colorsOut = mesh.ColorsAs<byte>();
            for (int i = 0; i < sourceVertices.Length; i++)
            {
                var c = colors[sourceVertices[i]];
                colorsOut[i * 4] = ToByte(c.X);
                colorsOut[i * 4 + 1] = ToByte(c.Y);
                colorsOut[i * 4 + 2] = ToByte(c.Z);
                colorsOut[i * 4 + 3] = ToByte(c.W);
            }
        }
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (!uploaded) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
        ByteSize = 0;
    }

    /// <summary>
    /// The piece's numbering of the triangles' vertices: from 0 in order of first use, with the mesh vertex each
    /// copies. False when a triangle names a vertex that does not exist or the piece would use more than
    /// <see cref="MaxVertices"/>.
    /// </summary>
    internal static bool TryRenumber(ReadOnlySpan<int> triangles, int vertexCount, out int[] sourceVertices, out ushort[] indices)
    {
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        indices = new ushort[triangles.Length];
        sourceVertices = [];
        for (int i = 0; i < triangles.Length; i++)
        {
            int source = triangles[i];
            if ((uint)source >= (uint)vertexCount) return false;
            if (!remap.TryGetValue(source, out int local))
            {
                local = used.Count;
                if (local >= MaxVertices) return false;
                remap[source] = local;
                used.Add(source);
            }
            indices[i] = (ushort)local;
        }
        sourceVertices = used.ToArray();
        return true;
    }

    /// <summary>
    /// The closed winding (see <see cref="ClosedWinding"/>) a piece of these triangles would get on upload, without
    /// uploading it; 0 also when it could not be uploaded.
    /// </summary>
    internal static int ClosedWindingOf(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        int length = triangles.Length / 3 * 3;
        if (length == 0 || !TryRenumber(triangles[..length], vertices.Length, out var source, out var indices)) return 0;
        return WindingOfClosedSurface(vertices, source, indices);
    }

    /// <summary>
    /// When every edge (vertices welded by position, so uv seams do not open the surface) is used once in each
    /// direction: +1 or −1 by the sign of the enclosed volume; otherwise 0.
    /// </summary>
    internal static int WindingOfClosedSurface(ReadOnlySpan<Vector3> vertices, int[] source, ushort[] indices)
    {
        var welded = new Dictionary<Vector3, int>();
        var id = new int[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var p = vertices[source[i]];
            if (!welded.TryGetValue(p, out int w)) welded[p] = w = welded.Count;
            id[i] = w;
        }
        var edges = new HashSet<long>();
        float volume = 0f;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = id[indices[t]], b = id[indices[t + 1]], c = id[indices[t + 2]];
            if (a == b || b == c || c == a) return 0;
            if (!edges.Add(Edge(a, b)) || !edges.Add(Edge(b, c)) || !edges.Add(Edge(c, a))) return 0;
            var pa = vertices[source[indices[t]]];
            var pb = vertices[source[indices[t + 1]]];
            var pc = vertices[source[indices[t + 2]]];
            volume += Vector3.Dot(pa, Vector3.Cross(pb - pa, pc - pa));
        }
        foreach (long e in edges)
            if (!edges.Contains(Edge((int)(e & 0xFFFFFFFF), (int)(e >> 32)))) return 0;
        return volume > 0f ? 1 : volume < 0f ? -1 : 0;
    }

    static long Edge(int from, int to) => ((long)from << 32) | (uint)to;
}
