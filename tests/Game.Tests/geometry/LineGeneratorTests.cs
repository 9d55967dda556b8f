/*
 * Checks the tube mesh that LineGenerator builds along the positions of its child objects.
 * Generate takes the path from the children, passes it through optional resampling and spline
 * stages, places a cross-section ring at each path point and may close the ends with caps. Tube
 * keeps the default stages, while RawTube switches them off so that rings sit exactly on the
 * children and counts can be worked out by hand. A HeadlessHost has to exist first, and its steps
 * drive the per-frame update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Geometry;

public class LineGeneratorTests
{
    /// <summary>
    /// The mesh components are on the object before LineGenerator is added. The children are
    /// attached in the order of the points, and that order is the order of the path.
    /// </summary>
    static LineGenerator Tube(params Vector3[] points)
    {
        var go = new GameObject("tube", typeof(MeshFilter), typeof(MeshRenderer));
        var tube = go.AddComponent<LineGenerator>();
        foreach (var p in points)
        {
            var child = new GameObject("p");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.Position = p;
        }
        return tube;
    }

    static LineGenerator RawTube(params Vector3[] points)
    {
        var tube = Tube(points);
        // With the three stages off, the child positions themselves become the path.
        tube._useResample = tube._useSpline = tube._useResampleSpline = false;
        return tube;
    }

    /// <summary>
    /// Half the length of the cross product of two edges, so a triangle with coinciding corners
    /// gives zero.
    /// </summary>
    static float Area(IReadOnlyList<Vector3> v, IReadOnlyList<int> t, int triangle) =>
        Vector3.Cross(v[t[triangle * 3 + 1]] - v[t[triangle * 3]], v[t[triangle * 3 + 2]] - v[t[triangle * 3]]).Length() * 0.5f;

    [Fact]
    public void ThreeChildren_DefaultSquare_GiveRingsCapsAndTheirTriangles()
    {
        using var host = new HeadlessHost();
        var tube = RawTube(Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 8f));
        tube.Generate();

        var v = tube.GeneratedVertices;
        var t = tube.GeneratedIndices;
        // Three rings of 8 vertices make 24, and the two caps add 12.
        Assert.Equal(36, v.Count);
        // Two ring pairs with 7 quads each give 28 side triangles, followed by 4 for the caps.
        Assert.Equal((28 + 4) * 3, t.Count);
        // A split corner has two vertices in one place, so the quad between them is flat. That
        // makes 3 of the 7 quads per pair, or 3 × 2 pairs × 2 triangles = 12 without area.
        Assert.Equal(12, Enumerable.Range(0, 28).Count(i => Area(v, t, i) < 1e-6f));
        Assert.All(Enumerable.Range(28, 4), i => Assert.Equal(2f, Area(v, t, i), 4)); // half of the 2 × 2 square each
        var mesh = tube.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(36, mesh.Vertices.Length);
        Assert.Equal(96, mesh.Triangles.Length);
    }

    /// <summary>
    /// Quads join neighbouring vertices of a ring without wrapping round, so their number is one
    /// less than the vertices: 8 give 7, and 5 give 4.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 7)]
    [InlineData(false, 5, 4)]
    public void RingLayout_SplitsCornersOnlyWhenAsked(bool split, int ringVertices, int quadsPerPair)
    {
        using var host = new HeadlessHost();
        var tube = RawTube(Vector3.Zero, new Vector3(0f, 0f, 4f));
        tube._splitVertex = split;
        // Without caps the index list holds side quads alone, which lets the count below be
        // compared directly.
        tube._gap = false;
        Assert.Equal(ringVertices, tube.GetTubeVertices().Count);
        tube.Generate();
        Assert.Equal(quadsPerPair * 2 * 3, tube.GeneratedIndices.Count);
    }

    [Fact]
    public void RightAngleCorner_IsMitredOnTheBisectingPlane()
    {
        using var host = new HeadlessHost();
        var corner = new Vector3(0f, 0f, 4f);
        var tube = RawTube(Vector3.Zero, corner, new Vector3(4f, 0f, 4f));
        tube._gap = false;
        tube.Generate();

        // The path arrives along +Z and leaves along +X, so the sum of both directions is the
        // normal of the mitre plane.
        var bisector = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // Rings are stored one after another, so vertices 8 to 15 belong to the corner point.
        var middleRing = tube.GeneratedVertices.Skip(8).Take(8).ToList();
        Assert.All(middleRing, v => Assert.Equal(0f, Vector3.Dot(v - corner, bisector), 4));
        // Each vertex slid straight along the first segment from its place in the first ring.
        for (int k = 0; k < 8; k++)
        {
            var first = tube.GeneratedVertices[k];
            Assert.Equal(first.X, middleRing[k].X, 4);
            Assert.Equal(first.Y, middleRing[k].Y, 4);
        }
    }

    [Fact]
    public void WithResamplingAndNoSpline_RingsFollowTheResampledPoints()
    {
        using var host = new HeadlessHost();
        var tube = Tube(Vector3.Zero, new Vector3(0f, 0f, 3f));
        tube._useSpline = false;
        tube._useResampleSpline = false;
        tube._gap = false;
        tube.Generate();
        // The path of length 3 is resampled at spacing 1 to z = 0, 1, 2 and 3, giving four rings
        // from two children. The average z of a ring is that of its path point, because the ring
        // is square to the path.
        Assert.Equal(4 * 8, tube.GeneratedVertices.Count);
        for (int ring = 0; ring < 4; ring++)
            Assert.Equal(ring, tube.GeneratedVertices.Skip(ring * 8).Take(8).Average(v => v.Z), 4);
    }

    [Fact]
    public void FullPipeline_SmoothsAndResamplesTheChildren()
    {
        using var host = new HeadlessHost();
        var tube = Tube(Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f));
        var points = tube.GetPoints()!;
        Assert.Equal(Vector3.Zero, points[0]);
        // The end point is kept wherever the regular samples stop, so the last chord can be
        // shorter; the loop below leaves it out.
        Assert.Equal(new Vector3(5f, 0f, 5f), points[^1]);
        // Samples are 1 apart along the curve, so chords across the bend are a little shorter.
        for (int i = 1; i + 1 < points.Count; i++) Assert.InRange(Vector3.Distance(points[i - 1], points[i]), 0.9f, 1.0001f);
    }

    [Fact]
    public void OneChild_LeavesTheMeshEmpty_AndUpdateOff_IgnoresMovedChildren()
    {
        using var host = new HeadlessHost();
        // A single point has no direction to build a tube along, so there is neither a path nor a
        // vertex.
        var single = RawTube(Vector3.Zero);
        single.Generate();
        Assert.Empty(single.GeneratedVertices);
        Assert.Null(single.GetPoints());

        var tube = RawTube(Vector3.Zero, new Vector3(0f, 0f, 4f));
        tube.Generate();
        // The copy keeps the old positions even if a later Generate refills the same list.
        var before = tube.GeneratedVertices.ToArray();
        tube.Transform.GetChild(1).Position = new Vector3(3f, 0f, 4f);
        // Per-frame updating is off by default, so these frames must leave the mesh as it was.
        host.Step(3);
        Assert.Equal(before, tube.GeneratedVertices);

        tube._update = true;
        host.Step();
        Assert.NotEqual(before, tube.GeneratedVertices);
    }

    [Fact]
    public void MeshCollider_TakesTheTubeAsItsShape()
    {
        using var host = new HeadlessHost();
        var tube = RawTube(Vector3.Zero, new Vector3(0f, 0f, 4f));
        // The collider is added before Generate, which then hands it the finished mesh.
        var collider = tube.GameObject.AddComponent<MeshCollider>();
        tube.Generate();
        Assert.Same(tube.GetComponent<MeshFilter>()!.SharedMesh, collider.SharedMesh);
        // Two rings of 8 vertices plus 12 for the caps.
        Assert.Equal(2 * 8 + 12, collider.SharedMesh!.Vertices.Length);
    }
}
