/*
 * Computes vertices, normals, texture coordinates and triangle indices for three simple shapes. In
 * all of them the corners are ordered so that the cross product of (second - first) and (third -
 * first) points along the stored normal; new triangles must keep that order or they will face the
 * other way.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Demo;

/// <summary>Geometry of the demo scene: a capsule in two sub-meshes (head and body) and a textured ground plate.</summary>
static class DemoMeshes
{
    /// <summary>A capsule along y, centred on the origin; sub-mesh 0 is the upper half, 1 the lower half.</summary>
    public static Mesh Capsule(float radius = 0.35f, float height = 1.6f, int segments = 28, int rings = 10)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        // Half the length of the straight wall: 1.6 / 2 - 0.35 = 0.45 by default. The height must
        // be at least twice the radius, or the two caps overlap.
        float half = height / 2 - radius;
        var rows = new List<(float Y, float Radius, Vector2 Normal)>();
        for (int i = 0; i <= rings; i++)
        {
            // The angle runs from the pole to the equator, so the default rows go from y = 0.8
            // with radius 0 to y = 0.45 with radius 0.35.
            float a = MathF.PI / 2 * i / rings;
            rows.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a), new Vector2(MathF.Sin(a), MathF.Cos(a))));
        }
        // The equator is repeated at -half, so the band between the two equator rows forms the
        // straight wall. With 10 rings this makes 22 rows.
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 + MathF.PI / 2 * i / rings;
            rows.Add((-half + radius * MathF.Cos(a), radius * MathF.Sin(a), new Vector2(MathF.Sin(a), MathF.Cos(a))));
        }
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, ringRadius, n) = rows[r];
            // The first column is repeated at the end (29 vertices per row by default), so u can
            // reach 1 at the seam instead of jumping back to 0.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(theta);
                vertices.Add(new Vector3(cos * ringRadius, y, sin * ringRadius));
                normals.Add(Vector3.Normalize(new Vector3(cos * n.X, n.Y, sin * n.X)));
                uv.Add(new Vector2(s / (float)segments, r / (float)(rows.Count - 1)));
            }
        }
        var upper = new List<int>();
        var lower = new List<int>();
        for (int r = 0; r < rows.Count - 1; r++)
        {
            // With 22 rows, bands 0 to 10 go to the upper sub-mesh and 11 to 20 to the lower. Band
            // 10 is the straight wall, so the wall takes the upper material.
            var target = r < rows.Count / 2 ? upper : lower;
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b lies directly below a: with 28 segments,
                // r = 1 and s = 2 give a = 31 and b = 60.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                target.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        var mesh = new Mesh { Name = "Capsule" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(upper.ToArray(), 0);
        mesh.SetTriangles(lower.ToArray(), 1);
        return mesh;
    }

    /// <summary>A unit square in the x–y plane, centred on the origin.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh { Name = "Quad" };
        mesh.Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        // The square faces negative z, so it is seen from that side without being turned.
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A square plate in the x–z plane, facing up, with the texture repeated <paramref name="tiles"/> times.</summary>
    public static Mesh Ground(float size = 14f, float tiles = 7f)
    {
        float h = size / 2;
        var mesh = new Mesh { Name = "Ground" };
        mesh.Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        // Coordinates go beyond 1 and rely on a repeating texture; by default one repeat covers 14
        // / 7 = 2 units.
        mesh.Uv = [new(0, 0), new(0, tiles), new(tiles, tiles), new(tiles, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
