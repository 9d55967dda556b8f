using Engine.Core;

namespace Engine.Rendering;

/// <summary>Whether the shadow caster mesh can stand in for the visible one, judged again only when either changes.</summary>
public sealed partial class SkinnedMeshRenderer
{
    Mesh? judgedCaster, judgedVisible;
    int judgedCasterVersion, judgedVisibleVersion, judgedBoneCount = -1;
    int[]? judgedBoneIndices;
    bool casterFits;

    /// <summary>The shadow caster to draw in place of the visible mesh, or null when the visible mesh casts.</summary>
    Mesh? CasterInEffect(Mesh visible)
    {
        var caster = ShadowCasterMesh;
        if (caster is null || caster.IsDestroyed || caster.VertexCount == 0 || ReferenceEquals(caster, visible)) return null;
        if (!ReferenceEquals(caster, judgedCaster) || caster.Version != judgedCasterVersion || !ReferenceEquals(visible, judgedVisible)
            || visible.Version != judgedVisibleVersion || !ReferenceEquals(ShadowCasterBoneIndices, judgedBoneIndices) || Bones.Length != judgedBoneCount)
        {
            judgedCaster = caster;
            judgedCasterVersion = caster.Version;
            judgedVisible = visible;
            judgedVisibleVersion = visible.Version;
            judgedBoneIndices = ShadowCasterBoneIndices;
            judgedBoneCount = Bones.Length;
            var problem = CasterProblem(caster, visible);
            casterFits = problem is null;
            // Once per change of the meshes or bones, not every frame.
            if (problem is not null)
                Debug.LogWarning($"[SkinnedMeshRenderer] '{Name}': the shadow caster mesh '{caster.Name}' {problem}; the visible mesh '{visible.Name}' casts the shadow instead", this);
        }
        return casterFits ? caster : null;
    }

    /// <summary>Why the caster cannot be placed as the visible mesh is, or null when it can.</summary>
    string? CasterProblem(Mesh caster, Mesh visible)
    {
        var casterPoses = caster.BindPoses;
        var visiblePoses = visible.BindPoses;
        if (casterPoses.Length != visiblePoses.Length)
            return $"has {casterPoses.Length} bones where the visible mesh has {visiblePoses.Length}";
        for (int b = 0; b < casterPoses.Length; b++)
            if (casterPoses[b] != visiblePoses[b]) return $"has another bind pose for bone {b} than the visible mesh";
        if (ShadowCasterBoneIndices.Length != caster.VertexCount)
            return $"has {caster.VertexCount} vertices but {ShadowCasterBoneIndices.Length} shadow caster bone indices";
        foreach (int b in ShadowCasterBoneIndices)
            if (b >= Bones.Length) return $"follows bone {b} of a renderer with {Bones.Length} bones";
        return null;
    }
}
