using System.Numerics;
using Engine.Rendering;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Rendering;

/// <summary>
/// One renderer's sub-meshes that differ only in their material's colour become one draw: the colours go into the
/// piece's vertices (the built-in shaders multiply by them), so the picture stays the same with a fraction of the
/// draws, in the shadow pass and the scene pass alike. Transparent, textured-apart and custom-shaded parts, and
/// parts culled differently, keep their own draws.
/// </summary>
sealed partial class FrameTranslator
{
    sealed class PartGroup
    {
        public SurfaceKind Kind;
        public uint TextureId;
        public bool CastShadows, ReceiveShadows;
        public int Winding;
        public ulong Parts;
        public int Count;
        public int First;
        public readonly List<Vector4> Colors = new();
    }

    readonly List<PartGroup> groupPool = new();
    int groupsInUse;

    /// <summary>How many draws from start on are sub-meshes of one mesh under one placement (one renderer's draws; skinned, one pose).</summary>
    static int PartsRun(IReadOnlyList<MeshDraw> draws, int start)
    {
        var first = draws[start];
        if (first.SubMesh >= MeshCache.MaxMergedParts) return 1;
        int end = start + 1;
        while (end < draws.Count)
        {
            var d = draws[end];
            if (!ReferenceEquals(d.Mesh, first.Mesh) || !ReferenceEquals(d.Skin, first.Skin) || d.World != first.World || d.Layer != first.Layer
                || d.ShadowsOnly != first.ShadowsOnly
                || d.SubMesh <= draws[end - 1].SubMesh || d.SubMesh >= MeshCache.MaxMergedParts)
                break;
            end++;
        }
        return end - start;
    }

    static SurfaceKind? MergeableKind(Material material) =>
        material.IsTransparent || material.Color.A < 0.999f ? null
        : KindOf(material) is var kind and (SurfaceKind.Lit or SurfaceKind.Unlit) ? kind : null;

    void AddMerged(IReadOnlyList<MeshDraw> draws, int start, int count, RenderFrame frame)
    {
        groupsInUse = 0;
        for (int i = start; i < start + count; i++)
        {
            var d = draws[i];
            if (!JoinGroup(d, i)) AddSingle(d, frame);
        }
        for (int g = 0; g < groupsInUse; g++)
        {
            var group = groupPool[g];
            var first = draws[group.First];
            var gpu = group.Count > 1
                ? meshes.GetMerged(first.Mesh, group.Parts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.Colors), group.Winding)
                : null;
            if (gpu is null)
            {
                // A single part, or parts too large to share one piece: as they are.
                for (int i = start; i < start + count; i++)
                    if ((group.Parts & (1UL << draws[i].SubMesh)) != 0) AddSingle(draws[i], frame);
                continue;
            }
            surfaces.Add(new SurfaceDraw(gpu, first.World, Vector4.One, group.TextureId, group.Kind,
                group.CastShadows, group.ReceiveShadows, Transparent: false, ShadowsOnly: first.ShadowsOnly));
        }
    }

    /// <summary>Puts a draw into the group of the draws it can share a piece with; false when it can share none.</summary>
    bool JoinGroup(in MeshDraw d, int index)
    {
        if (MergeableKind(d.Material) is not { } kind) return false;
        uint texture = textures.IdOf(d.Material.MainTexture);
        int winding = meshes.WindingOf(d.Mesh, d.SubMesh);
        var group = GroupFor(kind, texture, d.CastShadows, d.ReceiveShadows, winding, index);
        group.Parts |= 1UL << d.SubMesh;
        group.Count++;
        group.Colors.Add(ToVector(d.Material.Color));
        return true;
    }

    PartGroup GroupFor(SurfaceKind kind, uint texture, bool cast, bool receive, int winding, int first)
    {
        for (int g = 0; g < groupsInUse; g++)
        {
            var existing = groupPool[g];
            if (existing.Kind == kind && existing.TextureId == texture && existing.CastShadows == cast
                && existing.ReceiveShadows == receive && existing.Winding == winding)
                return existing;
        }
        if (groupsInUse == groupPool.Count) groupPool.Add(new PartGroup());
        var group = groupPool[groupsInUse++];
        group.Kind = kind;
        group.TextureId = texture;
        group.CastShadows = cast;
        group.ReceiveShadows = receive;
        group.Winding = winding;
        group.Parts = 0;
        group.Count = 0;
        group.First = first;
        group.Colors.Clear();
        return group;
    }
}
