using System.Numerics;
using Engine.Core;

namespace Vorlan;

/// <summary>
/// Makes its object a capsule: a capsule collider from its settings and a matching mesh of two hemispheres
/// joined by a cylinder, built once when the component starts.
/// </summary>
public partial class CapsuleRenderer : Behaviour
{
    /// <summary>The capsule collider's direction codes.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public float radius = 0.5f;
    public Vector3 offset;
    public Axis axis = Axis.Y;
    public float height = 2f;
    /// <summary>Vertices per ring and rings from pole to pole; 2 … 255 so 16-bit indices suffice.</summary>
    public int div = 8;

    public static void AddTriangle(List<ushort> indices, int i0, int i1, int i2)
    {
        indices.Add((ushort)i0);
        indices.Add((ushort)i1);
        indices.Add((ushort)i2);
    }

    public static void AddQuad(List<ushort> indices, int i0, int i1, int i2, int i3)
    {
        AddTriangle(indices, i0, i1, i2);
        AddTriangle(indices, i2, i3, i0);
    }

    /// <summary>The capsule's vertices (poles and n rings of n) and 16-bit triangle list.</summary>
    public static void BuildCapsule(float radius, Vector3 offset, Axis axis, float height, int div, List<Vector3> vertices, List<ushort> indices)
    {
        var a = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var bend = Vector3.Cross(a, axis == Axis.X ? Vector3.UnitY : Vector3.UnitX).NormalizedOrZero();
        float half = MathF.Max(height - 2f * radius, 0f) * 0.5f;
        var upper = offset + a * half;
        var lower = offset - a * half;
        int n = div;

        vertices.Add(upper + a * radius);
        if (n >= 2)
            for (int i = 1; i <= n / 2; i++) AddRing(vertices, upper, a, bend, radius, i * 180f / n, n);
        for (int i = n / 2; i <= n - 1; i++) AddRing(vertices, lower, a, bend, radius, i * 180f / n, n);
        vertices.Add(lower - a * radius);

        int count = vertices.Count;
        for (int j = 0; j < n; j++)
        {
            int p = j == 0 ? n - 1 : j - 1;
            AddTriangle(indices, 0, p + 1, j + 1);
        }
        for (int k = 1; k < n; k++)
            for (int j = 0; j < n; j++)
            {
                int p = j == 0 ? n - 1 : j - 1;
                AddQuad(indices, 1 + k * n + p, 1 + k * n + j, 1 + (k - 1) * n + j, 1 + (k - 1) * n + p);
            }
        for (int j = 0; j < n; j++)
        {
            int p = j == 0 ? n - 1 : j - 1;
            AddTriangle(indices, count - 1, count - 1 - n + j, count - 1 - n + p);
        }
    }

    static void AddRing(List<Vector3> vertices, Vector3 centre, Vector3 a, Vector3 bend, float radius, float degrees, int n)
    {
        var q = Vector3.Transform(a * radius, Rotation.AngleAxis(degrees, bend));
        for (int j = 0; j < n; j++) vertices.Add(centre + Vector3.Transform(q, Rotation.AngleAxis(j * 360f / n, a)));
    }
}
