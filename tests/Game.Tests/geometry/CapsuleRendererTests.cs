/*
 * Checks the vertex and index lists that CapsuleRenderer.BuildCapsule fills, without drawing
 * anything. The layout the tests rely on is the first pole, then rings of div vertices from that
 * pole to the other, then the second pole. Positions are judged by distance and angle from the
 * centre of the half sphere a ring belongs to, so the tests do not depend on where a ring starts
 * around the axis.
 */
using System.Numerics;
using Engine.Core;
using Vorlan;

namespace Game.Tests.Geometry;

public class CapsuleRendererTests
{
    static (List<Vector3> vertices, List<ushort> indices) Build(float radius, Vector3 offset, CapsuleRenderer.Axis axis, float height, int div)
    {
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        CapsuleRenderer.BuildCapsule(radius, offset, axis, height, div, vertices, indices);
        return (vertices, indices);
    }

    /// <summary>
    /// Rounding can push the dot product slightly past 1 or -1, where Acos gives NaN, hence the
    /// clamp. The point must differ from the centre, or Normalize has no direction to return.
    /// </summary>
    static float AngleFromAxis(Vector3 point, Vector3 centre, Vector3 axis) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(point - centre), axis), -1f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void DefaultCapsule_HasPolesRingsAndTriangleCount()
    {
        var (vertices, indices) = Build(0.5f, Vector3.Zero, CapsuleRenderer.Axis.Y, 2f, 8);

        // Two poles and 8 rings of 8 vertices make 66.
        Assert.Equal(66, vertices.Count);
        // Each pole has a fan of 8 triangles and the 7 gaps between rings have 16 each: 8 + 112 +
        // 8 = 128 triangles, or 384 indices.
        Assert.Equal(384, indices.Count);
        AssertNear(new Vector3(0f, 1f, 0f), vertices[0]);
        AssertNear(new Vector3(0f, -1f, 0f), vertices[^1]);
        // Height 2 includes the round ends, so with radius 0.5 the centres lie at 0.5 and -0.5.
        // The 90 degree ring appears once around each centre, and the straight side runs between
        // the two.
        var expected = new (float angle, float centreY)[]
        {
            (22.5f, 0.5f), (45f, 0.5f), (67.5f, 0.5f), (90f, 0.5f), (90f, -0.5f), (112.5f, -0.5f), (135f, -0.5f), (157.5f, -0.5f),
        };
        for (int ring = 0; ring < 8; ring++)
            for (int j = 0; j < 8; j++)
            {
                var v = vertices[1 + ring * 8 + j];
                var centre = new Vector3(0f, expected[ring].centreY, 0f);
                Assert.Equal(0.5f, Vector3.Distance(v, centre), 4);
                Assert.Equal(expected[ring].angle, AngleFromAxis(v, centre, Vector3.UnitY), 2);
            }
        Assert.All(indices, i => Assert.InRange(i, 0, 65));
    }

    [Fact]
    public void OddDiv_RepeatsTheRingShortOfTheEquatorAroundBothCentres()
    {
        var (vertices, indices) = Build(0.5f, Vector3.Zero, CapsuleRenderer.Axis.Y, 2f, 7);

        Assert.Equal(7 * 7 + 2, vertices.Count);
        Assert.Equal((7 + 6 * 7 * 2 + 7) * 3, indices.Count);
        // With 7 divisions of 180 degrees no ring falls on 90; the third one stands at about
        // 77.14.
        float shortOfEquator = 3 * 180f / 7;
        // Index 15 is the first vertex of the third ring and index 22 the first of the fourth.
        // Both have the same angle from +Y, so the side between them is straight.
        var lastUpper = vertices[1 + 2 * 7];
        var firstLower = vertices[1 + 3 * 7];
        Assert.Equal(shortOfEquator, AngleFromAxis(lastUpper, new Vector3(0f, 0.5f, 0f), Vector3.UnitY), 2);
        Assert.Equal(shortOfEquator, AngleFromAxis(firstLower, new Vector3(0f, -0.5f, 0f), Vector3.UnitY), 2);
    }

    [Theory]
    [InlineData(CapsuleRenderer.Axis.X, 1f, 0f, 0f)]
    [InlineData(CapsuleRenderer.Axis.Z, 0f, 0f, 1f)]
    public void PolesLieAlongTheAxis_AroundTheOffset(CapsuleRenderer.Axis axis, float ax, float ay, float az)
    {
        var offset = new Vector3(1f, 2f, 3f);
        var (vertices, _) = Build(1f, offset, axis, 5f, 8);
        // The height of 5 is measured from pole to pole, so each pole is 2.5 from the offset
        // whatever the radius.
        AssertNear(offset + new Vector3(ax, ay, az) * 2.5f, vertices[0]);
        AssertNear(offset - new Vector3(ax, ay, az) * 2.5f, vertices[^1]);
    }

    [Fact]
    public void ShortCapsule_IsASphere()
    {
        // Height 1 is less than the diameter of 2, so no straight part is left and both centres
        // fall on the origin.
        var (vertices, _) = Build(1f, Vector3.Zero, CapsuleRenderer.Axis.Y, 1f, 8);
        Assert.All(vertices, v => Assert.Equal(1f, v.Length(), 4));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
