/// <summary>Engine-mesh side of <see cref="ShapeMesh"/>.</summary>
public partial class ShapeMesh
{
    void CreateMesh() { }
    void ClearMesh() { }
}
