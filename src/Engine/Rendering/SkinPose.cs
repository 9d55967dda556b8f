using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a skinned renderer's bones are this frame, for a backend that moves the vertices itself: one matrix per
/// bone (mesh space to world space; a missing bone stands where the renderer does) and the renderer's own matrix
/// last, and for each vertex of the mesh the matrix it follows. Kept by the renderer and refilled every frame.
/// </summary>
public sealed class SkinPose
{
    Matrix4x4[] matrices = [];
    int[] vertexMatrices = [];

    /// <summary>Mesh space to world space, bones first, then the renderer's own transform.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, MatrixCount);
    public int MatrixCount { get; private set; }

    /// <summary>For each vertex of the mesh, the index into <see cref="Matrices"/> that places it.</summary>
    public ReadOnlySpan<int> VertexMatrices => vertexMatrices;

    /// <summary>Changes whenever <see cref="VertexMatrices"/> does, so a copy on the GPU knows to follow.</summary>
    public int VertexMatricesVersion { get; private set; }

    internal Span<Matrix4x4> Resize(int count)
    {
        if (matrices.Length < count) matrices = new Matrix4x4[count];
        MatrixCount = count;
        return matrices.AsSpan(0, count);
    }

    /// <summary>Vertex i follows bone boneIndices[i], or the renderer itself for any index that names no bone.</summary>
    internal void SetVertexMatrices(int vertexCount, ReadOnlySpan<int> boneIndices, int boneCount)
    {
        var result = vertexMatrices.Length == vertexCount ? vertexMatrices : new int[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            int b = i < boneIndices.Length ? boneIndices[i] : -1;
            result[i] = (uint)b < (uint)boneCount ? b : boneCount;
        }
        vertexMatrices = result;
        VertexMatricesVersion++;
    }
}
