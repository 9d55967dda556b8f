using System.Numerics;
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Only surfaces that are really closed get their inner faces culled, and which side is inner follows the winding.</summary>
public class ClosedSurfaceTests
{
    /// <summary>A unit cube with four vertices per face (as flat-shaded meshes have them), optionally missing its last face.</summary>
    static (Vector3[] vertices, ushort[] indices) Cube(bool reversed = false, bool open = false)
    {
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in open ? normals[..5] : normals)
        {
            var side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var tangent = Vector3.Cross(side, normal);
            int first = vertices.Count;
            foreach (var (u, v) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                vertices.Add((normal + tangent * u + side * v) * 0.5f);
            int[] quad = reversed ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            foreach (int q in quad) indices.Add((ushort)(first + q));
        }
        return (vertices.ToArray(), indices.ToArray());
    }

    static int Winding((Vector3[] vertices, ushort[] indices) mesh) =>
        GpuMesh.WindingOfClosedSurface(mesh.vertices, Enumerable.Range(0, mesh.vertices.Length).ToArray(), mesh.indices);

    [Fact]
    public void ACube_WeldedAcrossItsFaceSeams_IsClosed_AndTurningItsTrianglesFlipsTheSide()
    {
        int winding = Winding(Cube());
        Assert.NotEqual(0, winding);
        Assert.Equal(-winding, Winding(Cube(reversed: true)));
    }

    [Fact]
    public void AnOpenBox_OrATriangleUsedTwice_IsDrawnFromBothSides()
    {
        Assert.Equal(0, Winding(Cube(open: true)));
        var (vertices, indices) = Cube();
        ushort[] doubled = [.. indices, indices[0], indices[1], indices[2]];
        Assert.Equal(0, Winding((vertices, doubled)));
    }

    [Fact]
    public void ASubMeshsWinding_IsWorkedOutInItsOwnNumbering_AsTheUploadRenumbersIt()
    {
        // The cube's triangles name vertices after others of the mesh, as any sub-mesh but the first does.
        var (vertices, indices) = Cube();
        var mesh = new Vector3[10].Concat(vertices).ToArray();
        int[] triangles = indices.Select(i => i + 10).ToArray();
        Assert.Equal(Winding(Cube()), GpuMesh.ClosedWindingOf(mesh, triangles));
        // A triangle naming a vertex the mesh lacks: not uploaded, so nothing culled either.
        Assert.Equal(0, GpuMesh.ClosedWindingOf(mesh, [.. triangles, 0, 1, mesh.Length]));
    }
}
