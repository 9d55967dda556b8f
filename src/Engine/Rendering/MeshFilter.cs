namespace Engine.Rendering;

/// <summary>Holds the mesh a MeshRenderer on the same object draws.</summary>
public sealed class MeshFilter : Core.Component
{
    Mesh? sharedMesh;
    bool ownsMesh;

    /// <summary>The mesh as assigned (possibly shared with other objects).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; ownsMesh = false; }
    }

    /// <summary>This object's own mesh: a copy of the shared one made on first use (or a new empty mesh).</summary>
    public Mesh Mesh
    {
        get
        {
            if (!ownsMesh || sharedMesh is null)
            {
                sharedMesh = sharedMesh is null ? new Mesh() : sharedMesh.Copy();
                ownsMesh = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = true;
        }
    }
}
