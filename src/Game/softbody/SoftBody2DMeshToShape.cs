/*
 * Converts each mesh vertex to a RawPoint, setting its z to 0 before the object's transform is
 * applied, and can append the result to a shape.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>Fills a shape's authoring points from the vertices of the mesh on its object.</summary>
public class SoftBody2DMeshToShape : Behaviour
{
    public List<RawPoint> rawPoints = new();
    public SoftBody2DShape? shape;
    public bool add;

    public void Set()
    {
        var source = GetComponent<MeshFilter>()?.SharedMesh;
        if (source == null) return;
        rawPoints.Clear();
        var localToWorld = Transform.LocalToWorldMatrix;
        foreach (var vertex in source.Vertices)
        {
            var world = Vector3.Transform(new Vector3(vertex.X, vertex.Y, 0f), localToWorld);
            rawPoints.Add(new RawPoint(world.X, world.Y, true));
        }
        // Appends rather than replaces, so a second Set adds the points again. Both lists hold the
        // same RawPoint objects.
        if (add && shape != null) shape.rawPoints.AddRange(rawPoints);
    }
}
