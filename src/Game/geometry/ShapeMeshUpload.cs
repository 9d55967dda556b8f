using System.Runtime.InteropServices;
using Engine.Rendering;

/// <summary>Engine-mesh side of <see cref="ShapeMesh"/>.</summary>
public partial class ShapeMesh
{
    /// <summary>Where the committed shapes are uploaded; rewritten every drawing pass, so marked dynamic.</summary>
    public Mesh mesh = new();

    void CreateMesh()
    {
        mesh = new Mesh { Name = "ShapeMesh" };
        mesh.MarkDynamic();
    }

    void ClearMesh() => mesh.Clear();

    /// <summary>Uploads the committed vertices and every index range; a shape still open is left out.</summary>
    public void Draw()
    {
        if (_subMeshCount > 0) _subMeshes[_subMeshCount - 1].endIndex = indexCount;
        mesh.Clear();
        mesh.SetVertices(vertices.AsSpan(0, vertexCount));
        mesh.SetColors(_colors.AsSpan(0, vertexCount));
        mesh.SetUVs(0, _uvs.AsSpan(0, vertexCount));
        // Every range goes to sub-mesh 0: nothing opens a second range, and a second material has no user.
        for (int i = 0; i < _subMeshCount; i++)
        {
            var range = _subMeshes[i];
            mesh.SetTriangles(indices.AsSpan(range.startIndex, range.endIndex - range.startIndex), 0, true);
        }
    }
}
