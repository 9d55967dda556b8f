using Engine.Core;

/// <summary>Skins a mesh to the points of a shape.</summary>
public class SoftBody2DMesh : Behaviour
{
    public SoftBody2DShape? shape;
    public List<int> pointIndices = new();

    public void Draw() { }
}
