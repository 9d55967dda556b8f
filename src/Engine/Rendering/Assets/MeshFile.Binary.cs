using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Engine.Rendering.Assets;

/// <summary>
/// The compact form of a ".mesh" file, which the content builder writes: the same data as the JSON form, as
/// little-endian numbers after an 8-byte mark. A big skinned mesh reads in a fraction of a millisecond instead of
/// parsing a quarter of a megabyte of numbers at the first scene load. Files without the mark are read as JSON.
/// Layout: mark, name (int32 byte count, UTF-8), vertex count, flags (normals 1, uv 2, colours 4, bind poses 8),
/// vertices (3 floats each), normals (3), uv (2), colours (4), sub-mesh count, per sub-mesh its index count and
/// indices, bind pose count and 16 floats (row-major) each.
/// </summary>
public static partial class MeshFile
{
    static ReadOnlySpan<byte> Mark => "PAMESHB1"u8;

    const int HasNormals = 1, HasUv = 2, HasColors = 4, HasBindPoses = 8;

    /// <summary>A ".mesh" file's bytes: the compact form when they start with its mark, else JSON text.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a mesh, naming <paramref name="source"/> and the fault.</exception>
    public static Mesh Read(byte[] bytes, string source) =>
        bytes.AsSpan().StartsWith(Mark) ? ReadCompact(bytes, source) : Read(RegularFile.DecodeText(bytes), source);

    public static byte[] WriteCompact(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Mark);
            var name = Encoding.UTF8.GetBytes(mesh.Name);
            writer.Write(name.Length);
            writer.Write(name);
            int count = mesh.Vertices.Length;
            writer.Write(count);
            bool normals = mesh.Normals.Length == count && count > 0, uv = mesh.Uv.Length == count && count > 0, colors = mesh.Colors.Length == count && count > 0;
            writer.Write((byte)((normals ? HasNormals : 0) | (uv ? HasUv : 0) | (colors ? HasColors : 0) | (mesh.BindPoses.Length > 0 ? HasBindPoses : 0)));
            WriteFloats(writer, MemoryMarshal.Cast<Vector3, float>(mesh.Vertices));
            if (normals) WriteFloats(writer, MemoryMarshal.Cast<Vector3, float>(mesh.Normals));
            if (uv) WriteFloats(writer, MemoryMarshal.Cast<Vector2, float>(mesh.Uv));
            if (colors)
                foreach (var c in mesh.Colors) { writer.Write(c.R); writer.Write(c.G); writer.Write(c.B); writer.Write(c.A); }
            writer.Write(mesh.SubMeshCount);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var triangles = mesh.GetTriangles(s);
                writer.Write(triangles.Length);
                foreach (var i in triangles) writer.Write(i);
            }
            if (mesh.BindPoses.Length > 0)
            {
                writer.Write(mesh.BindPoses.Length);
                Span<float> m = stackalloc float[16];
                foreach (var pose in mesh.BindPoses)
                {
                    WriteMatrix(pose, m);
                    WriteFloats(writer, m);
                }
            }
        }
        return stream.ToArray();
    }

    static void WriteFloats(BinaryWriter writer, ReadOnlySpan<float> values)
    {
        foreach (var v in values) writer.Write(v);
    }

    static Mesh ReadCompact(byte[] bytes, string source)
    {
        var reader = new CompactReader(bytes, Mark.Length, source);
        var name = reader.Text();
        int count = reader.Count("vertex count", 12);
        int flags = reader.Byte();
        if ((flags & ~(HasNormals | HasUv | HasColors | HasBindPoses)) != 0) throw reader.Fault($"unknown flags {flags}");
        var mesh = new Mesh { Name = name.Length > 0 ? name : Path.GetFileNameWithoutExtension(source) };
        mesh.Vertices = reader.Structs<Vector3>(count, 3);
        if ((flags & HasNormals) != 0) mesh.Normals = reader.Structs<Vector3>(count, 3);
        if ((flags & HasUv) != 0) mesh.Uv = reader.Structs<Vector2>(count, 2);
        // Colours (r, g, b, a) and bind poses (row by row) are stored in the order of their structs' fields.
        if ((flags & HasColors) != 0) mesh.Colors = reader.Structs<Core.Color>(count, 4);
        int subMeshes = reader.Count("sub-mesh count", 4);
        mesh.SubMeshCount = Math.Max(1, subMeshes);
        for (int s = 0; s < subMeshes; s++)
            SetSubMesh(mesh, s, reader.Structs<int>(reader.Count($"sub-mesh {s}'s index count", 4), 1), count, source);
        if ((flags & HasBindPoses) != 0) mesh.BindPoses = reader.Structs<Matrix4x4>(reader.Count("bind pose count", 64), 16);
        if (!reader.AtEnd) throw reader.Fault("bytes after the last bind pose");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Reads little-endian numbers, each read checked against what is left of the file.</summary>
    ref struct CompactReader(byte[] bytes, int at, string source)
    {
        int at = at;

        public readonly bool AtEnd => at == bytes.Length;

        public readonly InvalidDataException Fault(string problem) => new($"{source}: not a mesh file ({problem}, at byte {at})");

        ReadOnlySpan<byte> Take(int length, string what)
        {
            if (length < 0 || length > bytes.Length - at) throw Fault($"the file ends inside the {what}");
            var span = bytes.AsSpan(at, length);
            at += length;
            return span;
        }

        public int Byte() => Take(1, "flags")[0];

        /// <summary>A count whose items take at least bytesEach: more than the file can hold is a broken file.</summary>
        public int Count(string what, int bytesEach)
        {
            int value = BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
            if (value < 0 || (long)value * bytesEach > bytes.Length - at) throw Fault($"the {what} {value} is more than the file holds");
            return value;
        }

        public string Text()
        {
            int length = Count("name length", 1);
            return Encoding.UTF8.GetString(Take(length, "name"));
        }

        public T[] Structs<T>(int count, int floatsEach) where T : unmanaged
        {
            var span = Take(checked(count * floatsEach * 4), typeof(T).Name + " data");
            var result = new T[count];
            var target = MemoryMarshal.AsBytes(result.AsSpan());
            span.CopyTo(target);
            if (!BitConverter.IsLittleEndian) throw Fault("big-endian machines are not supported");
            return result;
        }
    }
}
