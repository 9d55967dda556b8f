using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Triangle-mesh geometry for static scenery and kinematic bodies (one-sided: the front face winds counter-clockwise
/// seen from outside). Convex turns it into a hull that dynamic bodies may carry.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] bool convex;
    [SerializeField] Mesh? sharedMesh;
    Vector3[] vertices = [];
    int[] triangles = [];
    internal int BuiltMeshVersion = int.MinValue;

    /// <summary>Set while building for a dynamic body: triangle soups cannot move freely, so the hull is used.</summary>
    internal bool OnDynamicBody;

    /// <summary>The mesh whose triangles are the geometry; edits to the mesh are picked up before the next step.</summary>
    public Mesh? SharedMesh { get => sharedMesh; set { sharedMesh = value; MarkShapeDirty(); } }

    public bool Convex { get => convex; set { convex = value; MarkShapeDirty(); } }

    /// <summary>Sets the geometry without a mesh asset (SharedMesh, when set, wins): mesh-space vertices and a triangle index list (three per triangle).</summary>
    public void SetGeometry(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0) throw new ArgumentException("the index list must hold three indices per triangle", nameof(triangleIndices));
        foreach (var i in triangleIndices)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(triangleIndices), i, "index outside the vertex list");
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])triangleIndices.Clone();
        MarkShapeDirty();
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        if (sharedMesh is not null && !sharedMesh.IsDestroyed)
        {
            vertices = sharedMesh.Vertices;
            triangles = sharedMesh.Triangles;
            BuiltMeshVersion = sharedMesh.Version;
        }
        if (triangles.Length == 0 || vertices.Length == 0) return;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        if (convex || OnDynamicBody)
        {
            parts.Add(new ShapePart(new PointCloudShape(scaled), Vector3.Zero, Quaternion.Identity));
            return;
        }
        var mesh = new TriangleMesh(scaled, triangles, ignoreDegenerated: true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh))
            parts.Add(new ShapePart(triangle, Vector3.Zero, Quaternion.Identity));
    }
}
