using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Vorlan;

namespace ContentBuilder;

/// <summary>Colours of the character, per body region.</summary>
public sealed record Palette(Color Skin, Color Shirt, Color Trousers, Color Shoes)
{
    public static readonly Palette Default = new(
        Color.FromHex("#F2C9A0"), Color.FromHex("#3E7CC9"), Color.FromHex("#34384A"), Color.FromHex("#2A2A2A"));

    public Color For(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Head or HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => Skin,
        HumanBodyBones.Hips or HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg
            or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg => Trousers,
        HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot => Shoes,
        _ => Shirt,
    };
}

/// <summary>
/// The character's mesh: one capsule per bone, matching the bone's collider, rigidly skinned to that bone, in a
/// sub-mesh of its own whose material is named after the bone (the break colouring finds slots by that name).
/// Its shadow is cast by a coarser copy of the same capsules in one sub-mesh: the shadow map is low resolution and
/// filtered, so only the shadow's edges differ, and a software renderer's shadow pass costs a quarter as much.
/// </summary>
public static class CharacterMesh
{
    const int Divisions = 12;
    // Half the divisions: every vertex of the coarse capsule is one of the fine capsule's, so the caster lies
    // within the surface it shadows (no self-shadowing on its lit side) and takes a quarter of the triangles.
    const int ShadowDivisions = Divisions / 2;

    public static void Attach(GameObject body, RigDescription rig, IReadOnlyDictionary<string, GameObject> bones, Palette palette, ContentWriter meshes)
    {
        var vertices = new List<Vector3>();
        var bindPoses = new List<Matrix4x4>();
        var boneIndices = new List<int>();
        var subMeshes = new List<int[]>();
        var materials = new List<Material>();
        var boneTransforms = new List<Transform>();

        foreach (var bone in rig.Bones)
        {
            int boneIndex = boneTransforms.Count;
            boneTransforms.Add(bones[bone.Name].Transform);
            var origin = BindPosition(rig, bone);
            // The same capsule the collider has, so what is seen is what collides.
            var capsuleVertices = new List<Vector3>();
            var capsuleIndices = new List<ushort>();
            CapsuleRenderer.BuildCapsule(bone.Radius, origin + bone.CapsuleCenter, AxisOf(bone.Direction), bone.CapsuleHeight, Divisions, capsuleVertices, capsuleIndices);
            int first = vertices.Count;
            vertices.AddRange(capsuleVertices);
            while (boneIndices.Count < vertices.Count) boneIndices.Add(boneIndex);
            subMeshes.Add(capsuleIndices.Select(i => first + i).ToArray());
            bindPoses.Add(Matrix4x4.CreateTranslation(-origin));
            materials.Add(meshes.SaveMaterial(new Material { Name = bone.Name, Color = palette.For(bone.Bone) }, $"Characters/Ragdoll/{bone.Name}"));
        }

        AddEyes(rig, vertices, boneIndices, subMeshes, materials, meshes);

        var mesh = new Mesh { Name = "RagdollBody" };
        mesh.Vertices = vertices.ToArray();
        mesh.SubMeshCount = subMeshes.Count;
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        mesh.BindPoses = bindPoses.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        var (shadowMesh, shadowBoneIndices) = ShadowCaster(rig, mesh.BindPoses);

        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = meshes.Save(mesh, "Characters/RagdollBody");
        renderer.Bones = boneTransforms.ToArray();
        renderer.BoneIndices = boneIndices.ToArray();
        renderer.RootBone = boneTransforms[0];
        renderer.SharedMaterials = materials.ToArray();
        renderer.ShadowCasterMesh = meshes.Save(shadowMesh, "Characters/RagdollShadow");
        renderer.ShadowCasterBoneIndices = shadowBoneIndices;
    }

    /// <summary>
    /// The body's capsules at the shadow's divisions, each skinned to its bone as the visible ones are, all in one
    /// sub-mesh (the shadow pass needs no colours); the eyes cast nothing worth drawing.
    /// </summary>
    static (Mesh Mesh, int[] BoneIndices) ShadowCaster(RigDescription rig, Matrix4x4[] bindPoses)
    {
        var vertices = new List<Vector3>();
        var boneIndices = new List<int>();
        var triangles = new List<int>();
        for (int boneIndex = 0; boneIndex < rig.Bones.Count; boneIndex++)
        {
            var bone = rig.Bones[boneIndex];
            var capsuleVertices = new List<Vector3>();
            var capsuleIndices = new List<ushort>();
            CapsuleRenderer.BuildCapsule(bone.Radius, BindPosition(rig, bone) + bone.CapsuleCenter, AxisOf(bone.Direction), bone.CapsuleHeight, ShadowDivisions, capsuleVertices, capsuleIndices);
            int first = vertices.Count;
            vertices.AddRange(capsuleVertices);
            while (boneIndices.Count < vertices.Count) boneIndices.Add(boneIndex);
            triangles.AddRange(capsuleIndices.Select(i => first + i));
        }
        var mesh = new Mesh { Name = "RagdollShadow" };
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.BindPoses = (Matrix4x4[])bindPoses.Clone();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return (mesh, boneIndices.ToArray());
    }

    /// <summary>
    /// Two dark eyes on the front of the head (the character faces -z, towards the camera), skinned to the head;
    /// their slot's name holds the head's, so a break greys them with the rest.
    /// </summary>
    static void AddEyes(RigDescription rig, List<Vector3> vertices, List<int> boneIndices, List<int[]> subMeshes, List<Material> materials, ContentWriter meshes)
    {
        var head = rig.Bones.Find(b => b.Bone == HumanBodyBones.Head);
        if (head is null) return;
        int headIndex = rig.Bones.IndexOf(head);
        var centre = BindPosition(rig, head) + head.CapsuleCenter;
        var triangles = new List<int>();
        foreach (float side in new[] { -1f, 1f })
        {
            var eyeVertices = new List<Vector3>();
            var eyeIndices = new List<ushort>();
            const float eye = 0.024f;
            var place = centre + new Vector3(side * head.Radius * 0.38f, head.Radius * 0.15f, -head.Radius * 0.86f);
            CapsuleRenderer.BuildCapsule(eye, place, CapsuleRenderer.Axis.Y, eye * 2f, 8, eyeVertices, eyeIndices);
            int first = vertices.Count;
            vertices.AddRange(eyeVertices);
            triangles.AddRange(eyeIndices.Select(i => first + i));
        }
        while (boneIndices.Count < vertices.Count) boneIndices.Add(headIndex);
        subMeshes.Add(triangles.ToArray());
        materials.Add(meshes.SaveMaterial(new Material { Name = head.Name + "Eyes", Color = Color.FromHex("#2B2F3A") }, "Characters/Ragdoll/HeadEyes"));
    }

    /// <summary>Where a bone sits in the bind pose, in the frame of the rig's root (the rig binds without rotations).</summary>
    static Vector3 BindPosition(RigDescription rig, RigBone bone)
    {
        var position = Vector3.Zero;
        for (var b = bone; b is not null; b = b.Parent is null ? null : rig.Bones.Find(x => x.Name == b.Parent))
            position += b.OffsetVector;
        return position;
    }

    static CapsuleRenderer.Axis AxisOf(int direction) =>
        direction switch { 0 => CapsuleRenderer.Axis.X, 2 => CapsuleRenderer.Axis.Z, _ => CapsuleRenderer.Axis.Y };
}
