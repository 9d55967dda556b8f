using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, uvs and colours, and one index list per sub-mesh.
/// Front faces wind clockwise seen from the front (left-handed frame), so a face normal is cross(b − a, c − a).
/// Arrays handed out are the mesh's own: treat them as read-only and assign (or use the Set methods) to change
/// the mesh, so that <see cref="Version"/> moves and hosts re-upload it.
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[] colors = [];
    readonly List<int[]> subMeshes = [[]];
    Matrix4x4[] bindPoses = [];

    public Mesh() => Name = "Mesh";

    /// <summary>Bumped on every change of geometry; hosts compare it to decide when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the sub-meshes' index lists change (not when only vertices move): hosts skip comparing triangles.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Marked as rewritten often (hosts keep it in a dynamic buffer).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => vertices.Length;

    /// <summary>
    /// The positions. Fewer vertices than the triangles use drops the triangles (set them again after), so a
    /// mesh never holds indices past its vertices.
    /// </summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            if (MaxIndex() >= vertices.Length)
            {
                for (int s = 0; s < subMeshes.Count; s++) subMeshes[s] = [];
                maxIndex = null;
                TopologyVersion++;
            }
            Changed();
        }
    }

    // Highest index of any sub-mesh, cached until the triangles change (skinned meshes set vertices every frame).
    int? maxIndex;

    int MaxIndex()
    {
        if (maxIndex is { } known) return known;
        int max = -1;
        foreach (var indices in subMeshes)
            foreach (var i in indices)
                if (i > max) max = i;
        maxIndex = max;
        return max;
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? []; Changed(); }
    }

    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; Changed(); }
    }

    /// <summary>Mesh-space to bone-space matrices, one per bone of a skinned renderer (row-vector convention).</summary>
    public Matrix4x4[] BindPoses
    {
        get => bindPoses;
        set { bindPoses = value ?? []; Changed(); }
    }

    public Bounds Bounds { get; set; }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count < value) subMeshes.Add([]);
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            TrianglesChanged();
        }
    }

    /// <summary>All sub-meshes' indices one after another; setting it makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(CheckedIndices(value ?? [], 0));
            RecalculateBounds();
            TrianglesChanged();
        }
    }

    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return subMeshes[subMesh];
    }

    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true) => SetTriangles(triangles.AsSpan(), subMesh, calculateBounds);

    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        CheckSubMesh(subMesh);
        subMeshes[subMesh] = CheckedIndices(triangles.ToArray(), subMesh);
        if (calculateBounds) RecalculateBounds();
        TrianglesChanged();
    }

    public void SetVertices(ReadOnlySpan<Vector3> values) => Vertices = values.ToArray();
    public void SetNormals(ReadOnlySpan<Vector3> values) => Normals = values.ToArray();
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "only uv channel 0 is kept");
        Uv = values.ToArray();
    }
    public void SetColors(ReadOnlySpan<Color> values) => Colors = values.ToArray();

    /// <summary>Removes all geometry; the sub-mesh count goes back to one.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        Bounds = default;
        TrianglesChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[vertices.Length];
        foreach (var indices in subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sum[a] += face;
                sum[b] += face;
                sum[c] += face;
            }
        }
        for (int i = 0; i < sum.Length; i++)
        {
            float length = sum[i].Length();
            sum[i] = length > 1e-20f ? sum[i] / length : Vector3.Zero;
        }
        normals = sum;
        Changed();
    }

    /// <summary>A deep copy (Instantiate of a mesh, and per-instance meshes of a MeshFilter).</summary>
    public Mesh Copy()
    {
        var copy = new Mesh
        {
            Name = Name,
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            bindPoses = (Matrix4x4[])bindPoses.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        copy.subMeshes.Clear();
        foreach (var s in subMeshes) copy.subMeshes.Add((int[])s.Clone());
        return copy;
    }

    void Changed() => Version++;

    void TrianglesChanged()
    {
        maxIndex = null;
        TopologyVersion++;
        Changed();
    }

    void CheckSubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"sub-mesh {subMesh} of '{Name}' does not exist (count {subMeshes.Count})");
    }

    int[] CheckedIndices(int[] indices, int subMesh)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"sub-mesh {subMesh} of '{Name}': {indices.Length} indices is not a whole number of triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"sub-mesh {subMesh} of '{Name}': index {i} is outside the {vertices.Length} vertices");
        return indices;
    }
}
