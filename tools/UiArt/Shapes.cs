/*
 * Builds flat shapes as functions that give the signed distance from a point to an outline. Each
 * factory captures its geometry and returns a closure, so nothing is measured until the caller
 * evaluates that closure at a point. Shapes combine through Union, which Star uses to join
 * polygons and a circle. Angles are in degrees, and because y points down they grow clockwise on
 * screen.
 */
using System.Numerics;

namespace UiArt;

/// <summary>
/// Signed distances (pixels; negative inside) of the flat shapes the icons are made of. Coordinates are pixels
/// from the image's top-left corner, y down.
/// </summary>
public delegate float Shape(Vector2 p);

public static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f;

    public static Shape RoundRect(Vector2 centre, Vector2 size, float cornerRadius) => p =>
    {
        // Folds the point into one quadrant, measured from the centre of the corner circle. With
        // size 100x60 and radius 10, a point 50 right of centre gives q = (10, -20), so the result
        // is 10 + 0 - 10 = 0, on the edge.
        var q = Vector2.Abs(p - centre) - size / 2f + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    };

    /// <summary>A stroke with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var ab = b - a;
        // The clamp makes the ends round by holding the nearest point on the segment. The ends
        // must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness / 2f;
    };

    /// <summary>Part of a ring with round ends, from one angle to another (degrees, clockwise on screen from +x).</summary>
    public static Shape Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees) => p =>
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = Wrap(toDegrees - fromDegrees);
        // Both sides are measured from the start angle, so arcs may cross 0: from 300 to 30 spans
        // 90, and a point at -10 lies 50 along it.
        if (Wrap(angle - fromDegrees) <= span) return MathF.Abs(d.Length() - radius) - thickness / 2f;
        float toStart = Vector2.Distance(p, centre + Polar(radius, fromDegrees));
        float toEnd = Vector2.Distance(p, centre + Polar(radius, toDegrees));
        return MathF.Min(toStart, toEnd) - thickness / 2f;
    };

    /// <summary>A convex polygon, its corners in either winding.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        float twiceArea = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            twiceArea += a.X * b.Y - b.X * a.Y;
        }
        // With y down, a positive area means clockwise on screen; the sign makes the edge normals
        // point outwards for either winding.
        float outward = twiceArea > 0f ? 1f : -1f;
        return p => PolygonDistance(points, outward, p);
    }

    static float PolygonDistance(Vector2[] points, float outward, Vector2 p)
    {
        float outside = float.NegativeInfinity;
        float nearestEdge = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = b - a;
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * outward;
            outside = MathF.Max(outside, Vector2.Dot(p - a, normal));
            float t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
            nearestEdge = MathF.Min(nearestEdge, Vector2.Distance(p, a + edge * t));
        }
        // Beyond a corner the edge-line distance is too short, so outside points use the nearest
        // edge segment instead.
        return outside > 0f ? nearestEdge : outside;
    }

    public static Shape Star(Vector2 centre, float outer, float inner, int points)
    {
        var triangles = new List<Shape>();
        for (int i = 0; i < points; i++)
        {
            float a = -90f + i * 360f / points;
            float half = 180f / points;
            triangles.Add(Polygon(centre + Polar(inner, a - half), centre + Polar(outer, a), centre + Polar(inner, a + half), centre));
        }
        // Neighbouring kites share an edge where both distances are 0; the circle makes those
        // seams properly inside.
        triangles.Add(Circle(centre, inner * 0.95f));
        return Union([.. triangles]);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.PositiveInfinity;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Vector2 Polar(float radius, float degrees) =>
        new(radius * MathF.Cos(degrees * MathF.PI / 180f), radius * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// The remainder keeps the sign of its input, hence the second step: -90 becomes 270, while 360
    /// becomes 0.
    /// </summary>
    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
