using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace Bench.Render.GameScene;

/// <summary>
/// The shipped ragdoll's body as the renderer sees it: its skinned mesh and part materials, and the skeleton that
/// places it (bone names, parents, rest poses). Read once from the game's ragdoll template; both paths build their
/// ragdolls from it and move the bones with <see cref="Wobble"/>, so they draw the same poses.
/// </summary>
sealed class RagdollModel
{
    public required Engine.Rendering.Mesh Mesh { get; init; }
    public required Material[] Materials { get; init; }
    public required string[] BoneNames { get; init; }
    /// <summary>Per bone, the index of its parent bone, or −1 for a bone directly under the body root.</summary>
    public required int[] Parents { get; init; }
    public required Vector3[] RestPositions { get; init; }
    public required Quaternion[] RestRotations { get; init; }
    public required Vector3[] RestScales { get; init; }
    public required int[] BoneIndices { get; init; }
    /// <summary>The body root (the bones' and the skinned renderer's parent) in the ragdoll's own space.</summary>
    public required Matrix4x4 BodyRoot { get; init; }
    public required bool CastShadows { get; init; }
    public required bool ReceiveShadows { get; init; }

    public int BoneCount => BoneNames.Length;

    public static RagdollModel LoadShipped()
    {
        var template = Resources.Load<GameObject>("Characters/Ragdoll")
            ?? throw new InvalidOperationException("the ragdoll template Characters/Ragdoll does not load (see the log above)");
        var body = template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException("the ragdoll template has no skinned body");
        var bones = body.Bones.Select(b => b ?? throw new InvalidOperationException("the ragdoll's body names a missing bone")).ToArray();
        var bodyRoot = body.Transform.Parent ?? throw new InvalidOperationException("the ragdoll's body has no parent");
        if (body.Transform.LocalToWorldMatrix != bodyRoot.LocalToWorldMatrix)
            throw new InvalidOperationException("the ragdoll's body is expected to sit at its root's origin");
        var parents = bones.Select(b => Array.IndexOf(bones, b.Parent)).ToArray();
        for (int i = 0; i < bones.Length; i++)
            if (parents[i] >= i)
                throw new InvalidOperationException($"bone {bones[i].GameObject.Name} comes before its parent (the bones are posed parent first)");
            else if (parents[i] < 0 && bones[i].Parent != bodyRoot)
                throw new InvalidOperationException($"bone {bones[i].GameObject.Name} is neither under another bone nor under the body root");
        var mesh = body.SharedMesh ?? throw new InvalidOperationException("the ragdoll's body has no mesh");
        return new RagdollModel
        {
            Mesh = mesh,
            Materials = Enumerable.Range(0, mesh.SubMeshCount)
                .Select(s => s < body.SharedMaterials.Length && body.SharedMaterials[s] is { } m ? m : new Material()).ToArray(),
            BoneNames = bones.Select(b => b.GameObject.Name).ToArray(),
            Parents = parents,
            RestPositions = bones.Select(b => b.LocalPosition).ToArray(),
            RestRotations = bones.Select(b => b.LocalRotation).ToArray(),
            RestScales = bones.Select(b => b.LocalScale).ToArray(),
            BoneIndices = body.BoneIndices,
            BodyRoot = bodyRoot.LocalToWorldMatrix * InSpaceOf(template.Transform),
            CastShadows = body.CastShadows,
            ReceiveShadows = body.ReceiveShadows,
        };
    }

    static Matrix4x4 InSpaceOf(Transform root) =>
        Matrix4x4.Invert(root.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// The turn added to a bone's rest rotation on a frame: a few degrees back and forth, different per bone and
    /// ragdoll, none on frame 0 (so a bind pose taken at the first draw is the rest pose) and none on the hips.
    /// </summary>
    public static Quaternion Wobble(int frame, int ragdoll, int bone)
    {
        if (bone == 0) return Quaternion.Identity;
        float degrees = 12f * MathF.Sin(frame * 0.09f) * (0.6f + 0.4f * MathF.Sin(1.7f * bone + 0.9f * ragdoll));
        var axis = Vector3.Normalize(new Vector3(1f, 0.3f * MathF.Cos(bone), 0.4f * MathF.Sin(bone + ragdoll)));
        return Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
    }

    /// <summary>The bone's local matrix on a frame, as a transform composes it (row vectors: scale, rotation, translation).</summary>
    public Matrix4x4 LocalMatrix(int bone, Quaternion rotation) =>
        Matrix4x4.CreateScale(RestScales[bone]) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(RestPositions[bone]);
}
