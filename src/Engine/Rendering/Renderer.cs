using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of everything that draws: an enabled flag, one material per slot (sub-mesh), shadow settings.
/// Shared materials are the assets as assigned; Materials hands out this renderer's own copies, made on first
/// access per slot, so changing them does not touch other objects.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] sharedMaterials = [];
    bool[] ownedSlots = [];

    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? [];
            ownedSlots = new bool[sharedMaterials.Length];
        }
    }

    [NonSerializedField]
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) SharedMaterials = [value];
            else
            {
                sharedMaterials[0] = value;
                ownedSlots[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copies of its materials (copied from the shared ones on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++)
            {
                if (ownedSlots[i] || sharedMaterials[i] is not { } shared) continue;
                sharedMaterials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                ownedSlots[i] = true;
            }
            return sharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(ownedSlots, true);
        }
    }

    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? Materials[0] : null;
        set
        {
            SharedMaterial = value;
            ownedSlots[0] = true;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the renderer is drawn this frame (enabled, live).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected override void OnEnable() => GameObject.Runtime?.GetSystem<RenderSystem>().Register(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<RenderSystem>()?.Unregister(this);

    /// <summary>Adds this renderer's draws to the frame.</summary>
    internal abstract void Collect(FrameBuilder frame);

    /// <summary>The first shared material, or null when there is none or it was destroyed.</summary>
    protected Material? LiveSharedMaterial => SharedMaterial == null ? null : SharedMaterial;

    /// <summary>The material of a slot, the last one repeating for extra sub-meshes, or the default.</summary>
    protected Material MaterialForSlot(int slot, Material fallback)
    {
        if (sharedMaterials.Length == 0) return fallback;
        var material = sharedMaterials[Math.Min(slot, sharedMaterials.Length - 1)];
        return material == null ? fallback : material; // a destroyed material counts as none
    }
}

/// <summary>Draws the MeshFilter's mesh on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(FrameBuilder frame)
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) return;
        var world = Transform.LocalToWorldMatrix;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (mesh.GetTriangles(s).Length > 0)
                frame.Meshes.Add(new MeshDraw(mesh, s, MaterialForSlot(s, frame.DefaultMaterial), world, GameObject.Layer, CastShadows, ReceiveShadows));
    }
}
