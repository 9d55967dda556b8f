/*
 * Supplies the shapes, outlines, measurements and stepping that the soft body tests share. Shape
 * fills in raw points but does not initialize, so a caller can still change settings before
 * Initialize builds the working points. Square, Box and Circle give counter-clockwise outlines,
 * for which Area is positive.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Tests.SoftBody;

static class SoftBodyFixtures
{
    /// <summary>
    /// The points are local to the object, so position shifts the whole outline; without one the
    /// object stays where it was created.
    /// </summary>
    public static SoftBody2DShape Shape(string name, IEnumerable<(float x, float y)> points, Vector3? position = null)
    {
        var go = new GameObject(name);
        if (position is { } p) go.Transform.Position = p;
        var shape = go.AddComponent<SoftBody2DShape>();
        foreach (var (x, y) in points) shape.rawPoints.Add(new RawPoint(x, y));
        return shape;
    }

    /// <summary>Counter-clockwise square of the given side centred on the origin.</summary>
    public static (float, float)[] Square(float side)
    {
        float h = side * 0.5f;
        return new[] { (-h, -h), (h, -h), (h, h), (-h, h) };
    }

    /// <summary>Counter-clockwise box spanning the given corners.</summary>
    public static (float, float)[] Box(float minX, float minY, float maxX, float maxY) =>
        new[] { (minX, minY), (maxX, minY), (maxX, maxY), (minX, maxY) };

    /// <summary>
    /// Starts at (radius, 0) and does not repeat that point at the end. A count of 12 puts the
    /// points 30 degrees apart.
    /// </summary>
    public static (float, float)[] Circle(float radius, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            float a = 2f * MathF.PI * i / count;
            return (MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }).ToArray();

    /// <summary>
    /// Shoelace formula over the working points, so it follows deformation. The sign gives the
    /// winding: a counter-clockwise unit square sums to 2 and returns 1, a clockwise one returns
    /// -1.
    /// </summary>
    public static float Area(SoftBody2DShape shape)
    {
        float twice = 0f;
        var p = shape.points;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            // The modulo joins the last point to the first; without it the closing edge would be
            // left out.
            var b = p[(i + 1) % p.Count];
            twice += a.x * b.y - b.x * a.y;
        }
        return twice * 0.5f;
    }

    /// <summary>One simulated step the way a driver runs it: every pre-step, then the physics step.</summary>
    public static void Step(SoftBody2DPhysics physics, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            physics.Clear();
            physics.ManualUpdate();
        }
    }
}
