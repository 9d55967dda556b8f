/*
 * Generates two meshes in code, centred on the origin and one unit across, so a prop's scale is
 * directly its size. Cube and Sphere fill parallel vertex, normal and UV lists, in which one index
 * means the same vertex, plus a triangle list of such indices. Finish turns the lists into a mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>The unit cube and sphere that props are scaled from, with flat and smooth normals.</summary>
public static class Primitives
{
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Side must not be parallel to the normal, or the cross product is zero and the face
            // collapses to a line; the Y faces therefore use Z.
            var side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var tangent = Vector3.Cross(side, normal);
            int first = vertices.Count;
            foreach (var (u, v) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Corners land at ±0.5: for normal +X the tangent is -Z, so u = v = -1 gives (0.5,
                // -0.5, 0.5).
                vertices.Add((normal + tangent * u + side * v) * 0.5f);
                normals.Add(normal);
                uv.Add(new Vector2((u + 1f) * 0.5f, (v + 1f) * 0.5f));
            }
            triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
        return Finish("Cube", vertices, normals, uv, triangles);
    }

    public static Mesh Sphere(int segments = 24, int rings = 12)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            // The last column repeats the first one's positions with u = 1 instead of 0, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        // A ring holds segments + 1 vertices: with the default stride of 25, r = 1 and s = 0 join
        // vertices 25, 26, 50 and 51.
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                triangles.AddRange([a, b, c, b, d, c]);
            }
        return Finish("Sphere", vertices, normals, uv, triangles);
    }

    static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
