/*
 * Fills the vertex and index lists that Generate uploads. AddRings lays one copy of the outline at
 * each path point, AddTubeIndices joins neighbouring rings, and AddCaps closes the ends. The order
 * matters: each ring is projected from the one before it, and the tube's ring count is taken from
 * the vertex list before the cap copies are appended to it.
 */
using System.Numerics;
using Engine.Core;

/// <summary>Rings, side triangles and caps of the tube.</summary>
public partial class LineGenerator
{
    void AddRings(List<Vector3> points, List<Vector3> ring)
    {
        int r = ring.Count;
        int n = points.Count;
        // Only this ring is built from the outline; the later ones are carried forward from it, so
        // its orientation decides how the whole tube is turned.
        var first = Rotation.LookRotation(points[1] - points[0], Vector3.UnitY);
        foreach (var v in ring) _vertices.Add(points[0] + Vector3.Transform(v, first));

        for (int i = 1; i < n; i++)
        {
            var along = points[i] - points[i - 1];
            Vector3 normal;
            if (i < n - 1)
            {
                // Normalizing first gives both segments equal weight whatever their length:
                // directions (1, 0, 0) and (0, 0, 1) sum to (1, 0, 1), a plane at 45° to each.
                var d1 = along.NormalizedOrZero();
                var d2 = (points[i + 1] - points[i]).NormalizedOrZero();
                normal = Rotation.Forward(Rotation.LookRotation(d1 + d2, Vector3.UnitY));
            }
            else
            {
                normal = Rotation.Forward(Rotation.LookRotation(along, Vector3.UnitY));
            }
            // The mitre: the previous ring swept along the segment until it meets the bisecting plane.
            int previous = (i - 1) * r;
            for (int k = 0; k < r; k++) _vertices.Add(RaycastUtil.Plane(_vertices[previous + k], along, points[i], normal));
        }
    }

    public void AddTubeIndices(int vertexStart, int vertexEnd, int tubeVertexCount)
    {
        int rings = (vertexEnd - vertexStart) / tubeVertexCount;
        for (int i = 0; i + 1 < rings; i++)
        {
            int b0 = vertexStart + i * tubeVertexCount;
            int a0 = b0 + tubeVertexCount;
            // No quad joins the last vertex to the first, because GetTubeVertices already ends the
            // ring on the first outline point. With split vertices, every second quad joins two
            // copies of one corner and has no area.
            for (int j = 0; j < tubeVertexCount - 1; j++)
            {
                int b = b0 + j, a = a0 + j;
                AddTriangleIndices(b, a, a + 1);
                AddTriangleIndices(a + 1, b + 1, b);
            }
        }
    }

    /// <summary>End cap then start cap, each on copied vertices so they shade flat; the two wind opposite ways.</summary>
    void AddCaps(List<int> gapIndices, int lastRingStart)
    {
        // Leftover indices that do not complete a triangle are dropped: 7 become 6.
        int count = gapIndices.Count - gapIndices.Count % 3;
        int baseIndex = _vertices.Count;
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 3; k++) _vertices.Add(_vertices[lastRingStart + gapIndices[i + k]]);
            AddTriangleIndices(baseIndex + i + 2, baseIndex + i + 1, baseIndex + i);
        }
        baseIndex = _vertices.Count;
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 3; k++) _vertices.Add(_vertices[gapIndices[i + k]]);
            AddTriangleIndices(baseIndex + i, baseIndex + i + 1, baseIndex + i + 2);
        }
    }

    public void AddTriangleIndices(int i0, int i1, int i2)
    {
        _indices.Add(i0);
        _indices.Add(i1);
        _indices.Add(i2);
    }

    public void AddQuadIndices(int i0, int i1, int i2, int i3)
    {
        AddTriangleIndices(i0, i1, i2);
        AddTriangleIndices(i2, i3, i0);
    }
}
