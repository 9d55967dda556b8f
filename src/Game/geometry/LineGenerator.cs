using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Sweeps a cross-section outline along the line through its children (resampled, smoothed with a quadratic
/// B-spline, resampled again) into a tube mesh with mitred joints and optional end caps. The mesh goes to the
/// object's mesh filter and, when there is one, its mesh collider.
/// </summary>
public partial class LineGenerator : Behaviour
{
    public List<Vector3> _tubeVertices = new() { new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f) };
    public List<int> _gapIndices = new() { 0, 1, 2, 2, 3, 0 };
    public bool _splitVertex = true;
    public bool _gap = true;
    public bool _useResample = true;
    public float _resampleDistance = 1f;
    public bool _useSpline = true;
    public int _splineDiv = 20;
    public bool _useResampleSpline = true;
    public float _resampleSplineDistance = 1f;
    public bool _update;
    /// <summary>The generated tube; the authoring tool stores it with the template so the game only loads it.</summary>
    public Mesh? _mesh;

    List<Vector3> _vertices = new();
    List<int> _indices = new();
    readonly List<Vector3> _calculatedTubeVertices = new();
    readonly List<Vector3> _rawPoints = new();
    readonly List<Vector3> _resamplePoints = new();
    readonly List<Vector3> _splinePoints = new();
    readonly List<Vector3> _resampleSplinePoints = new();

    internal IReadOnlyList<Vector3> GeneratedVertices => _vertices;
    internal IReadOnlyList<int> GeneratedIndices => _indices;

    protected override void Update()
    {
        if (_update) Generate();
    }

    public void Generate()
    {
        var meshFilter = GetComponent<MeshFilter>();
        var meshCollider = GetComponent<MeshCollider>();
        if (_mesh == null)
        {
            _mesh = new Mesh { Name = "LineGeneratorMesh" };
            _mesh.MarkDynamic();
        }
        _mesh.Clear();
        _vertices.Clear();
        _indices.Clear();

        var points = GetPoints();
        if (points == null || points.Count < 2) return;
        var ring = GetTubeVertices();
        var gapIndices = GetGapIndices();
        int r = ring.Count;

        AddRings(points, ring);
        AddTubeIndices(0, _vertices.Count, r);
        if (_gap) AddCaps(gapIndices, (points.Count - 1) * r);

        _mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        _mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices), 0);
        _mesh.RecalculateNormals();
        if (meshFilter != null) meshFilter.SharedMesh = _mesh;
        if (meshCollider != null) meshCollider.SharedMesh = _mesh;
    }

    /// <summary>The point pipeline; null with fewer than two children. Children's world positions are used as mesh coordinates.</summary>
    public List<Vector3>? GetPoints()
    {
        _rawPoints.Clear();
        _resamplePoints.Clear();
        _splinePoints.Clear();
        _resampleSplinePoints.Clear();
        foreach (var child in Transform.Children) _rawPoints.Add(child.Position);
        if (_rawPoints.Count < 2) return null;

        if (_useResample) LineUtil.Resample(_rawPoints, _resampleDistance, _resamplePoints);
        else _resamplePoints.AddRange(_rawPoints);
        if (_useSpline) LineUtil.BSpline(_resamplePoints, _splineDiv, 2, false, _splinePoints);
        else _splinePoints.AddRange(_resamplePoints);
        if (_useResampleSpline) LineUtil.Resample(_splinePoints, _resampleSplineDistance, _resampleSplinePoints);
        else _resampleSplinePoints.AddRange(_splinePoints);
        return _resampleSplinePoints;
    }

    /// <summary>One ring's layout: with split vertices every outline edge has its own two vertices.</summary>
    public List<Vector3> GetTubeVertices()
    {
        _calculatedTubeVertices.Clear();
        int m = _tubeVertices.Count;
        if (_splitVertex)
        {
            for (int e = 0; e < m; e++)
            {
                _calculatedTubeVertices.Add(_tubeVertices[e]);
                _calculatedTubeVertices.Add(_tubeVertices[(e + 1) % m]);
            }
        }
        else
        {
            _calculatedTubeVertices.AddRange(_tubeVertices);
            _calculatedTubeVertices.Add(_tubeVertices[0]);
        }
        return _calculatedTubeVertices;
    }

    public List<int> GetGapIndices()
    {
        var result = new List<int>(_gapIndices.Count);
        foreach (int index in _gapIndices) result.Add(_splitVertex ? index * 2 : index);
        return result;
    }
}
