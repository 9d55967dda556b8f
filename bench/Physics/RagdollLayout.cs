using System.Numerics;

namespace Physics.Bench;

/// <summary>
/// A 14-bone, 79 kg standing figure (each bone's parent, joint offset from the parent, length, radius, mass), feet on
/// the ground: the head and foot lifts carry most but not all of its weight, as in the game.
/// </summary>
internal static class RagdollLayout
{
    public readonly record struct Bone(string Name, int Parent, Vector3 Offset, float Length, float Radius, float Mass, bool Up);

    public static readonly Bone[] Bones =
    [
        new("Hips", -1, new Vector3(0f, 1.01f, 0f), 0.2f, 0.12f, 12f, true),
        new("Spine", 0, new Vector3(0f, 0.1f, 0f), 0.2f, 0.11f, 9f, true),
        new("Chest", 1, new Vector3(0f, 0.2f, 0f), 0.25f, 0.12f, 12f, true),
        new("Head", 2, new Vector3(0f, 0.3f, 0f), 0.2f, 0.1f, 6f, true),
        new("LeftUpperArm", 2, new Vector3(-0.2f, 0.22f, 0f), 0.28f, 0.05f, 2.5f, false),
        new("LeftLowerArm", 4, new Vector3(0f, -0.3f, 0f), 0.26f, 0.045f, 2f, false),
        new("RightUpperArm", 2, new Vector3(0.2f, 0.22f, 0f), 0.28f, 0.05f, 2.5f, false),
        new("RightLowerArm", 6, new Vector3(0f, -0.3f, 0f), 0.26f, 0.045f, 2f, false),
        new("LeftUpperLeg", 0, new Vector3(-0.1f, -0.05f, 0f), 0.42f, 0.07f, 9f, false),
        new("LeftLowerLeg", 8, new Vector3(0f, -0.44f, 0f), 0.42f, 0.06f, 5f, false),
        new("LeftFoot", 9, new Vector3(0f, -0.44f, 0f), 0.06f, 0.05f, 1.5f, false),
        new("RightUpperLeg", 0, new Vector3(0.1f, -0.05f, 0f), 0.42f, 0.07f, 9f, false),
        new("RightLowerLeg", 11, new Vector3(0f, -0.44f, 0f), 0.42f, 0.06f, 5f, false),
        new("RightFoot", 12, new Vector3(0f, -0.44f, 0f), 0.06f, 0.05f, 1.5f, false),
    ];

    /// <summary>How far the hips may leave the play plane before the game's script puts them back.</summary>
    public const float DepthTolerance = 1e-3f;

    public const float Spring = 3000f, Damper = 60f, MaxTorque = 100f, HeadForce = 500f, FootForce = 50f;

    /// <summary>The largest anchor load (N) carried from one step into the next, as the game's ragdoll sets it.</summary>
    public const float MaxCarriedJointLoad = 6000f;

    /// <summary>World position of each bone's origin for a figure standing at x.</summary>
    public static Vector3[] Origins(float x)
    {
        var result = new Vector3[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
            result[i] = (Bones[i].Parent < 0 ? new Vector3(x, 0f, 0f) : result[Bones[i].Parent]) + Bones[i].Offset;
        return result;
    }

    /// <summary>Centre of a bone's capsule relative to its origin: up the spine, down the limbs.</summary>
    public static Vector3 CapsuleCentre(Bone b) => new(0f, (b.Up ? 0.5f : -0.5f) * b.Length, 0f);
}
