using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>Skins the mesh of its object to the points of a shape: each vertex follows its nearest point.</summary>
public class SoftBody2DMesh : Behaviour
{
    public SoftBody2DShape? shape;
    public List<int> pointIndices = new();
    public MeshFilter? meshFilter;
    [NonSerialized] Mesh? mesh;
    [NonSerialized] List<Vector3> vertices = new();
    [NonSerialized] int[] indices = Array.Empty<int>();

    /// <summary>Binds each vertex to the nearest shape point in the xy plane (the first at the smallest distance).</summary>
    public void Set()
    {
        pointIndices.Clear();
        meshFilter = GetComponent<MeshFilter>();
        var source = meshFilter?.SharedMesh;
        if (source == null || shape == null) return;
        var localToWorld = Transform.LocalToWorldMatrix;
        foreach (var vertex in source.Vertices)
        {
            var world = Vector3.Transform(vertex, localToWorld);
            int best = 0;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < shape.points.Count; i++)
            {
                float dx = shape.points[i].x - world.X, dy = shape.points[i].y - world.Y;
                float d = dx * dx + dy * dy;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            pointIndices.Add(best);
        }
    }

    /// <summary>Moves the vertices to their points. The vertices are written in world coordinates, so the object is reset to the origin.</summary>
    public void Draw()
    {
        meshFilter ??= GetComponent<MeshFilter>();
        if (meshFilter == null || shape == null) return;
        if (mesh == null)
        {
            var source = meshFilter.SharedMesh;
            if (source == null) return;
            vertices = new List<Vector3>(source.Vertices);
            indices = source.GetTriangles(0);
            mesh = new Mesh { Name = "SoftBody2DMesh" };
            meshFilter.SharedMesh = mesh;
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            Transform.LocalScale = Vector3.One;
        }
        if (shape.points.Count == 0) return;
        for (int i = 0; i < vertices.Count && i < pointIndices.Count; i++)
        {
            var p = shape.points[pointIndices[i]];
            vertices[i] = new Vector3(p.x, p.y, vertices[i].Z);
        }
        mesh.Clear();
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateNormals();
    }
}
