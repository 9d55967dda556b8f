/*
 * Builds a sphere and a flat square ground, both centred on the origin and wound so that the cross
 * product of a triangle's first two edges points outward on the sphere and up on the ground.
 */
using System.Numerics;
using Engine.Rendering;

namespace Bench.Render;

/// <summary>The measured geometry, the same vertices for both paths.</summary>
static class Meshes
{
    public static Mesh Sphere(float radius = 0.35f, int segments = 24, int rings = 16)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's positions, so the cells at the seam need no
            // wrap-around index.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices: cell r = 1, s = 2 has a = 27, and b =
                // 52 directly below.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh
        {
            Name = "Sphere",
            Vertices = vertices.Select(v => v * radius).ToArray(),
            Normals = vertices.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    public static Mesh Ground(float size = 30f)
    {
        float h = size / 2;
        return new Mesh
        {
            Name = "Ground",
            Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }
}
