using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering.Assets;

/// <summary>
/// The ".mesh" asset: a mesh stored as JSON with flat number arrays (x, y, z, x, y, z, ...), one triangle list per
/// sub-mesh and optional bind poses (16 numbers each, row-major). Tools write it; the game loads it.
/// </summary>
public static partial class MeshFile
{
    sealed class Data
    {
        public string Name { get; set; } = "";
        public float[] Vertices { get; set; } = [];
        public float[]? Normals { get; set; }
        public float[]? Uv { get; set; }
        public float[]? Colors { get; set; }
        public int[][] SubMeshes { get; set; } = [];
        public float[]? BindPoses { get; set; }
    }

    // Generated (de)serialisation code: building it by reflection cost a tenth of the first scene load.
    [JsonSerializable(typeof(Data))]
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    sealed partial class MeshJson : JsonSerializerContext;

    // The settings live on the generated context above, once.
    static JsonSerializerOptions Options => MeshJson.Default.Options;

    public static string Write(Mesh mesh)
    {
        var data = new Data
        {
            Name = mesh.Name,
            Vertices = Flatten(mesh.Vertices, 3, (v, o) => { o[0] = v.X; o[1] = v.Y; o[2] = v.Z; }),
            Normals = mesh.Normals.Length > 0 ? Flatten(mesh.Normals, 3, (v, o) => { o[0] = v.X; o[1] = v.Y; o[2] = v.Z; }) : null,
            Uv = mesh.Uv.Length > 0 ? Flatten(mesh.Uv, 2, (v, o) => { o[0] = v.X; o[1] = v.Y; }) : null,
            Colors = mesh.Colors.Length > 0 ? Flatten(mesh.Colors, 4, (c, o) => { o[0] = c.R; o[1] = c.G; o[2] = c.B; o[3] = c.A; }) : null,
            SubMeshes = Enumerable.Range(0, mesh.SubMeshCount).Select(mesh.GetTriangles).ToArray(),
            BindPoses = mesh.BindPoses.Length > 0 ? Flatten(mesh.BindPoses, 16, WriteMatrix) : null,
        };
        return JsonSerializer.Serialize(data, Options);
    }

    /// <exception cref="InvalidDataException">The text is not a mesh, naming <paramref name="source"/> and the fault.</exception>
    public static Mesh Read(string json, string source)
    {
        Data data;
        try
        {
            data = JsonSerializer.Deserialize<Data>(json, Options) ?? throw new InvalidDataException($"{source}: empty mesh file");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a mesh file ({e.Message})", e);
        }
        int count = Count(data.Vertices, 3, source, "vertices");
        var mesh = new Mesh { Name = data.Name.Length > 0 ? data.Name : Path.GetFileNameWithoutExtension(source) };
        mesh.Vertices = Unflatten(data.Vertices, 3, a => new Vector3(a[0], a[1], a[2]));
        if (data.Normals is { } n) mesh.Normals = Unflatten(Expect(n, 3, count, source, "normals"), 3, a => new Vector3(a[0], a[1], a[2]));
        if (data.Uv is { } uv) mesh.Uv = Unflatten(Expect(uv, 2, count, source, "uv"), 2, a => new Vector2(a[0], a[1]));
        if (data.Colors is { } c) mesh.Colors = Unflatten(Expect(c, 4, count, source, "colors"), 4, a => new Core.Color(a[0], a[1], a[2], a[3]));
        mesh.SubMeshCount = Math.Max(1, data.SubMeshes.Length);
        for (int s = 0; s < data.SubMeshes.Length; s++) SetSubMesh(mesh, s, data.SubMeshes[s], count, source);
        if (data.BindPoses is { } b)
        {
            Count(b, 16, source, "bindPoses");
            mesh.BindPoses = Unflatten(b, 16, ReadMatrix);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Sets a sub-mesh read from a file, its indices checked first so that a damaged file names itself. The bounds
    /// are worked out once, after the last sub-mesh.
    /// </summary>
    static void SetSubMesh(Mesh mesh, int subMesh, int[] triangles, int vertexCount, string source)
    {
        if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertexCount))
            throw new InvalidDataException($"{source}: sub-mesh {subMesh} holds an index outside the {vertexCount} vertices or a partial triangle");
        mesh.SetTriangles(triangles, subMesh, calculateBounds: false);
    }

    static int Count(float[] values, int stride, string source, string field) =>
        values.Length % stride == 0 ? values.Length / stride : throw new InvalidDataException($"{source}: '{field}' must hold groups of {stride} numbers");

    static float[] Expect(float[] values, int stride, int count, string source, string field) =>
        values.Length == stride * count ? values : throw new InvalidDataException($"{source}: '{field}' must hold {count} groups of {stride} numbers, one per vertex");

    static float[] Flatten<T>(T[] items, int stride, Action<T, Span<float>> write)
    {
        var result = new float[items.Length * stride];
        for (int i = 0; i < items.Length; i++) write(items[i], result.AsSpan(i * stride, stride));
        return result;
    }

    static T[] Unflatten<T>(float[] values, int stride, Func<float[], T> read)
    {
        var result = new T[values.Length / stride];
        for (int i = 0; i < result.Length; i++) result[i] = read(values[(i * stride)..((i + 1) * stride)]);
        return result;
    }

    static void WriteMatrix(Matrix4x4 m, Span<float> o)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) o[r * 4 + c] = m[r, c];
    }

    static Matrix4x4 ReadMatrix(float[] a) => new(a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7], a[8], a[9], a[10], a[11], a[12], a[13], a[14], a[15]);
}
