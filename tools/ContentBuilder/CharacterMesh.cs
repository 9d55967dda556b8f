using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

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
/// </summary>
public static class CharacterMesh
{
    const int Segments = 12;
    const int Rings = 4;

    public static void Attach(GameObject body, RigDescription rig, IReadOnlyDictionary<string, GameObject> bones, Palette palette)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var boneIndices = new List<int>();
        var subMeshes = new List<int[]>();
        var materials = new List<Material>();
        var boneTransforms = new List<Transform>();

        foreach (var bone in rig.Bones)
        {
            int boneIndex = boneTransforms.Count;
            boneTransforms.Add(bones[bone.Name].Transform);
            var origin = BindPosition(rig, bone);
            var triangles = new List<int>();
            AddCapsule(origin + bone.CapsuleCenter, AxisOf(bone.Direction), bone.Radius, bone.Length, vertices, normals, triangles);
            while (boneIndices.Count < vertices.Count) boneIndices.Add(boneIndex);
            subMeshes.Add(triangles.ToArray());
            materials.Add(new Material { Name = bone.Name, Color = palette.For(bone.Bone), ShaderName = "Lit" });
        }

        var mesh = new Mesh { Name = "RagdollBody" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.SubMeshCount = subMeshes.Count;
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        mesh.RecalculateBounds();

        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = boneTransforms.ToArray();
        renderer.BoneIndices = boneIndices.ToArray();
        renderer.RootBone = boneTransforms[0];
        renderer.SharedMaterials = materials.ToArray();
    }

    /// <summary>Where a bone sits in the bind pose, in the frame of the rig's root (the rig binds without rotations).</summary>
    static Vector3 BindPosition(RigDescription rig, RigBone bone)
    {
        var position = Vector3.Zero;
        for (var b = bone; b is not null; b = b.Parent is null ? null : rig.Bones.Find(x => x.Name == b.Parent))
            position += b.OffsetVector;
        return position;
    }

    static Vector3 AxisOf(int direction) => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>A capsule of the given radius whose straight part spans <paramref name="length"/> along the axis.</summary>
    static void AddCapsule(Vector3 center, Vector3 axis, float radius, float length, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        var side = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, side));
        var v = Vector3.Cross(axis, u);
        int first = vertices.Count;
        int rows = 0;
        // Rows from one pole to the other: a hemisphere, the cylinder's two rims, the other hemisphere.
        for (int half = 0; half < 2; half++)
        {
            float sign = half == 0 ? -1f : 1f;
            for (int ring = 0; ring <= Rings; ring++)
            {
                float polar = half == 0 ? MathF.PI * 0.5f * (1f - ring / (float)Rings) : MathF.PI * 0.5f * (ring / (float)Rings);
                float along = MathF.Sin(polar) * sign;
                float around = MathF.Cos(polar);
                var ringCenter = center + axis * (sign * length * 0.5f);
                for (int s = 0; s <= Segments; s++)
                {
                    float angle = s / (float)Segments * MathF.Tau;
                    var normal = axis * along + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * around;
                    vertices.Add(ringCenter + normal * radius);
                    normals.Add(Vector3.Normalize(normal));
                }
                rows++;
            }
        }
        int stride = Segments + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = first + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
    }
}
