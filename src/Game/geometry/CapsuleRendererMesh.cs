/*
 * Puts the capsule settings onto the object's own components: Start runs Generate, which sizes the
 * collider, has BuildCapsule fill vertex and index lists, and gives the resulting mesh to the
 * filter.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vorlan;

/// <summary>The component side of <see cref="CapsuleRenderer"/>: collider, mesh filter and renderer.</summary>
public partial class CapsuleRenderer
{
    public Material? material;
    [NonSerialized] public MeshRenderer? meshRenderer;
    [NonSerialized] public MeshFilter? meshFilter;
    [NonSerialized] public CapsuleCollider? capsuleCollider;
    [NonSerialized] public Mesh? mesh;

    protected override void Start() => Generate();

    /// <summary>
    /// Settings changed after Start show only once this runs again; it reuses the components but
    /// builds a new mesh.
    /// </summary>
    public void Generate()
    {
        meshRenderer = GetOrAddComponent<MeshRenderer>();
        meshFilter = GetOrAddComponent<MeshFilter>();
        capsuleCollider = GetOrAddComponent<CapsuleCollider>();
        capsuleCollider.Radius = radius;
        // The cast passes the enum's numbers straight through, so renumbering Axis would turn the
        // collider away from the mesh.
        capsuleCollider.Direction = (int)axis;
        capsuleCollider.Center = offset;
        // Height includes both caps: height 2 with radius 0.5 leaves a cylinder 1 long.
        capsuleCollider.Height = height;

        mesh = new Mesh { Name = "CapsuleRendererMesh" };
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        BuildCapsule(radius, offset, axis, height, div, vertices, indices);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        mesh.SetTriangles(indices.Select(i => (int)i).ToArray(), 0);
        // Needs the vertices and triangles set above, since normals are computed from them.
        mesh.RecalculateNormals();
        meshFilter.SharedMesh = mesh;
        meshRenderer.SharedMaterial = material;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? GameObject.AddComponent<T>();
}
