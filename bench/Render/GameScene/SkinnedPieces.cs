using System.Numerics;
using Raylib_cs;

namespace Bench.Render.GameScene;

/// <summary>
/// The ragdoll's body uploaded once in its bind pose for the skinned shaders, as the engine's renderer groups it:
/// the parts wound alike share one piece, each vertex carrying the number of the matrix that places it and of the
/// part that tints it (the second texture coordinates), each part's material colour in the piece's part colours.
/// </summary>
sealed class SkinnedPieces : IDisposable
{
    public sealed record Piece(Raylib_cs.Mesh Mesh, Vector4[] PartColors, int Winding);

    public IReadOnlyList<Piece> Pieces { get; }

    public SkinnedPieces(RagdollModel model)
    {
        var mesh = model.Mesh;
        int matrices = model.BoneCount + 1;
        var pieces = new List<Piece>();
        var windings = Enumerable.Range(0, mesh.SubMeshCount).Select(s => ClosedWinding(mesh.Vertices, mesh.GetTriangles(s))).ToArray();
        foreach (int winding in windings.Distinct())
        {
            var parts = Enumerable.Range(0, mesh.SubMeshCount).Where(s => windings[s] == winding && mesh.GetTriangles(s).Length > 0).ToArray();
            if (parts.Length > 0) pieces.Add(Build(model, parts, matrices, winding));
        }
        Pieces = pieces;
    }

    static Piece Build(RagdollModel model, int[] parts, int matrices, int winding)
    {
        var source = model.Mesh;
        var sourceOf = new List<int>();
        var partOf = new List<int>();
        var indices = new List<ushort>();
        for (int p = 0; p < parts.Length; p++)
        {
            // A vertex shared by two parts is copied into each, so each keeps its own part colour.
            var local = new Dictionary<int, int>();
            foreach (int v in source.GetTriangles(parts[p]))
            {
                if (!local.TryGetValue(v, out int index))
                {
                    local[v] = index = sourceOf.Count;
                    sourceOf.Add(v);
                    partOf.Add(p);
                }
                indices.Add(checked((ushort)index));
            }
        }
        var mesh = new Raylib_cs.Mesh(sourceOf.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var numbers = mesh.TexCoords2As<Vector2>();
        var colors = mesh.ColorsAs<byte>();
        bool hasNormals = source.Normals.Length == source.VertexCount, hasUv = source.Uv.Length == source.VertexCount;
        bool hasColors = source.Colors.Length == source.VertexCount;
        for (int i = 0; i < sourceOf.Count; i++)
        {
            int s = sourceOf[i];
            positions[i] = source.Vertices[s];
            normals[i] = hasNormals ? source.Normals[s] : Vector3.UnitY;
            uv[i] = hasUv ? source.Uv[s] : Vector2.Zero;
            int bone = s < model.BoneIndices.Length ? model.BoneIndices[s] : -1;
            numbers[i] = new Vector2((uint)bone < (uint)model.BoneCount ? bone : matrices - 1, partOf[i]);
            var c = hasColors ? new Vector4(source.Colors[s].R, source.Colors[s].G, source.Colors[s].B, source.Colors[s].A) : Vector4.One;
            colors[4 * i] = ToByte(c.X);
            colors[4 * i + 1] = ToByte(c.Y);
            colors[4 * i + 2] = ToByte(c.Z);
            colors[4 * i + 3] = ToByte(c.W);
        }
        indices.ToArray().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        var partColors = parts.Select(s => model.Materials[s].Color).Select(c => new Vector4(c.R, c.G, c.B, c.A)).ToArray();
        return new Piece(mesh, partColors, winding);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// +1 or −1 (the sign of the enclosed volume) when the triangles close a surface, every edge between vertices
    /// welded by position used once each way; 0 for anything open. The renderer culls the inner faces of such a
    /// surface, so this path does as well.
    /// </summary>
    static int ClosedWinding(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length == 0) return 0;
        var welded = new Dictionary<Vector3, int>();
        int Weld(int v) => welded.TryGetValue(vertices[v], out int w) ? w : welded[vertices[v]] = welded.Count;
        var edges = new HashSet<(int, int)>();
        float volume = 0f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = Weld(triangles[t]), b = Weld(triangles[t + 1]), c = Weld(triangles[t + 2]);
            if (a == b || b == c || c == a || !edges.Add((a, b)) || !edges.Add((b, c)) || !edges.Add((c, a))) return 0;
            var (pa, pb, pc) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            volume += Vector3.Dot(pa, Vector3.Cross(pb - pa, pc - pa));
        }
        foreach (var (from, to) in edges)
            if (!edges.Contains((to, from))) return 0;
        return MathF.Sign(volume);
    }

    public void Dispose()
    {
        foreach (var piece in Pieces) Raylib.UnloadMesh(piece.Mesh);
    }
}
