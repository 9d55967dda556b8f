/*
 * Collects coloured, textured triangles in arrays allocated ahead of time. The arrays start empty,
 * so Initialize or SetCapacity has to run before any vertex is emitted; Clear then resets the
 * counts and opens the first index range. Vertex writes behind the committed vertices, and
 * EndShape triangulates them by the mode given to BeginShape and commits them. Matrix and fill
 * colour are applied as each vertex is emitted, so changing them affects later vertices only.
 */
using System.Numerics;
using Engine.Core;
using RGBA = Engine.Core.Color;

/// <summary>
/// Immediate-mode drawing into fixed-size vertex and index buffers (begin a shape, emit vertices, end it), with a
/// matrix stack for placing shapes; <see cref="Draw"/> uploads the committed shapes into one dynamic mesh.
/// </summary>
public partial class ShapeMesh
{
    public enum ShapeMode
    {
        TRIANGLES = 0,
        TRIANGLE_FAN = 1,
        TRIANGLE_STRIP = 2,
        QUADS = 3,
        QUAD_STRIP = 4,
    }

    /// <summary>A range of the index buffer.</summary>
    public class SubMesh
    {
        public Engine.Rendering.Material? material;
        public int startIndex;
        /// <summary>
        /// Exclusive. AddSubMesh sets it equal to startIndex and writes the real end when the next
        /// range opens.
        /// </summary>
        public int endIndex;
    }

    Matrix4x4 _matrix = Matrix4x4.Identity;
    Stack<Matrix4x4> _matrixStack = new();
    Matrix4x4 _matrixDefault = Matrix4x4.Identity;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int vertexCount;
    int[] indices = Array.Empty<int>();
    int indexCount;
    RGBA[] _colors = Array.Empty<RGBA>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    public float defaultUvX;
    public float defaultUvY;
    List<SubMesh> _subMeshes = new();
    /// <summary>
    /// Ranges in use. The list can be longer, because Clear resets only this count and AddSubMesh
    /// then reuses the old objects.
    /// </summary>
    int _subMeshCount;
    ShapeMode _shapeMode;
    RGBA _fillColor = RGBA.White;
    /// <summary>
    /// Vertices emitted since BeginShape; vertexCount does not include them until EndShape.
    /// </summary>
    int _fillVertexCount;
    int _capacity;

    public ShapeMesh()
    {
        defaultUvX = 0.5f;
        defaultUvY = 0.5f;
    }

    public int IndexCount => indexCount;
    /// <summary>
    /// A view of the live array. SetCapacity swaps the arrays, so a span taken before it no longer
    /// follows the mesh.
    /// </summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<RGBA> Colors => _colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, vertexCount);
    public Matrix4x4 CurrentMatrix => _matrix;
    public RGBA FillColor => _fillColor;

    public void Initialize()
    {
        CreateMesh();
        _matrixDefault = Matrix4x4.Identity;
        SetCapacity(20000);
    }

    public void SetCapacity(int triangleCapacity)
    {
        // Vertices and indices share this one limit: 20000 triangles allow 60000 of each.
        // Everything drawn so far is discarded.
        _capacity = 3 * triangleCapacity;
        vertices = new Vector3[_capacity];
        _colors = new RGBA[_capacity];
        _uvs = new Vector2[_capacity];
        indices = new int[_capacity];
        vertexCount = indexCount = _subMeshCount = _fillVertexCount = 0;
        _matrixStack = new Stack<Matrix4x4>();
        _subMeshes = new List<SubMesh>();
    }

    public void Clear()
    {
        ClearMesh();
        // The arrays keep their old contents; with the counts at zero these are simply
        // overwritten, which avoids a new allocation.
        vertexCount = indexCount = _subMeshCount = _fillVertexCount = 0;
        _matrix = _matrixDefault;
        _matrixStack.Clear();
        _fillColor = RGBA.White;
        AddSubMesh();
    }

    /// <summary>Closes the current index range and opens the next one where it ends.</summary>
    public void AddSubMesh()
    {
        if (_subMeshCount > 0) _subMeshes[_subMeshCount - 1].endIndex = indexCount;
        if (_subMeshCount == _subMeshes.Count) _subMeshes.Add(new SubMesh());
        var range = _subMeshes[_subMeshCount++];
        range.startIndex = indexCount;
        range.endIndex = indexCount;
    }

    public void Color(int gray)
    {
        float g = Channel(gray);
        _fillColor = new RGBA(g, g, g, 1f);
    }

    public void Color(int r, int g, int b, int a = 255) => _fillColor = new RGBA(Channel(r), Channel(g), Channel(b), Channel(a));

    public void Color(RGBA color) => _fillColor = color;

    /// <summary>
    /// Values above 255 wrap around instead of clamping: 255 gives 1, but 256 gives 0.
    /// </summary>
    static float Channel(int value) => (value % 256) / 255f;

    public void BeginShape(ShapeMode shapeMode)
    {
        _shapeMode = shapeMode;
        // Vertices of a shape that was never ended are abandoned here, and their slots are written
        // again.
        _fillVertexCount = 0;
    }

    public void Vertex(float x, float y, float z) => Vertex(x, y, z, defaultUvX, defaultUvY);

    public void Vertex(float x, float y, float z, float uvX, float uvY)
    {
        // The slot must lie below the capacity; IsOverflowCapacity can be asked before a shape is
        // started.
        int slot = vertexCount + _fillVertexCount;
        vertices[slot] = Vector3.Transform(new Vector3(x, y, z), _matrix);
        _colors[slot] = _fillColor;
        _uvs[slot] = new Vector2(uvX, uvY);
        _fillVertexCount++;
    }

    /// <summary>Triangulates and commits the open shape. A shape that does not fit keeps its vertices but gets no triangles.</summary>
    public bool EndShape()
    {
        // Must come before vertexCount moves, because the triangle indices are offset by the
        // shape's first vertex.
        EndShapeFill();
        vertexCount += _fillVertexCount;
        return true;
    }

    public bool EndShapeFill()
    {
        int n = _fillVertexCount;
        int c = _capacity;
        if (vertexCount + n > c) return false;
        switch (_shapeMode)
        {
            case ShapeMode.TRIANGLES:
                if (indexCount + n > c) return false;
                for (int i = 0; i < n; i += 3) AddTriangleIndices(i, i + 1, i + 2);
                return true;
            case ShapeMode.TRIANGLE_FAN:
                // n vertices make n - 2 triangles around vertex 0: 5 vertices give 3 triangles and
                // 9 indices.
                if (n < 3 || indexCount + 3 * (n - 2) > c) return false;
                for (int i = 2; i < n; i++) AddTriangleIndices(0, i - 1, i);
                return true;
            case ShapeMode.TRIANGLE_STRIP:
                // Asks for slightly more room than it uses: 6 vertices need space for 18 indices
                // but write 12.
                if (n < 3 || indexCount + 3 * n > c) return false;
                for (int i = 2; i < n; i++)
                {
                    // Every second triangle is reversed so that all wind the same way: 0, 1, 2 is
                    // followed by 3, 2, 1.
                    if (i % 2 == 0) AddTriangleIndices(i - 2, i - 1, i);
                    else AddTriangleIndices(i, i - 1, i - 2);
                }
                return true;
            case ShapeMode.QUADS:
                if (n < 4 || indexCount + 3 * n - 6 > c) return false;
                for (int i = 0; i < n; i += 4)
                {
                    // Four vertices in order around the outline, split along the diagonal from the
                    // first to the third.
                    AddTriangleIndices(i, i + 1, i + 2);
                    AddTriangleIndices(i + 2, i + 3, i);
                }
                return true;
            case ShapeMode.QUAD_STRIP:
                if (n < 4 || indexCount + 3 * n - 6 > c) return false;
                // Vertices come in pairs, each pair shared with the next quad: 6 vertices make 2
                // quads and 12 indices, exactly 3n - 6. Within a quad the outline runs 0, 1, 3, 2.
                for (int i = 0; i < n - 2; i += 2)
                {
                    AddTriangleIndices(i + 2, i + 3, i + 1);
                    AddTriangleIndices(i + 1, i, i + 2);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>One triangle; the indices count from the open shape's first vertex.</summary>
    public void AddTriangleIndices(int i0, int i1, int i2)
    {
        // Turns shape-relative indices into absolute ones: with 10 vertices committed, 0, 1, 2 are
        // stored as 10, 11, 12.
        indices[indexCount] = vertexCount + i0;
        indices[indexCount + 1] = vertexCount + i1;
        indices[indexCount + 2] = vertexCount + i2;
        indexCount += 3;
    }

    public void AddQuadIndices(int i0, int i1, int i2, int i3)
    {
        AddTriangleIndices(i0, i1, i2);
        AddTriangleIndices(i2, i3, i0);
    }

    /// <summary>
    /// Filling the buffers exactly is not an overflow. Vertices of a shape still open are not
    /// counted, so the caller has to include them.
    /// </summary>
    public bool IsOverflowCapacity(int addVertexCount, int addIndexCount) =>
        vertexCount + addVertexCount > _capacity || indexCount + addIndexCount > _capacity;
}
