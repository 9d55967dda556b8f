/*
 * Numbers the bones implicitly from 0, so a name's position is its value, and inserting or
 * reordering names shifts all later ones.
 */
namespace Engine.Animation;

/// <summary>The standard humanoid bone list; the hips are bone 0 and LastBone ends the list.</summary>
public enum HumanBodyBones
{
    /// <summary>
    /// Zero is also the default of an AvatarBone whose Bone is never set, so such an entry makes
    /// Avatar.IsHuman true.
    /// </summary>
    Hips = 0,
    LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot,
    Spine, Chest, Neck, Head,
    LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm, LeftLowerArm, RightLowerArm, LeftHand, RightHand,
    LeftToes, RightToes, LeftEye, RightEye, Jaw,
    LeftThumbProximal, LeftThumbIntermediate, LeftThumbDistal,
    LeftIndexProximal, LeftIndexIntermediate, LeftIndexDistal,
    LeftMiddleProximal, LeftMiddleIntermediate, LeftMiddleDistal,
    LeftRingProximal, LeftRingIntermediate, LeftRingDistal,
    LeftLittleProximal, LeftLittleIntermediate, LeftLittleDistal,
    /// <summary>
    /// Right fingers follow the left order 15 later: LeftThumbProximal is 24, RightThumbProximal
    /// 39.
    /// </summary>
    RightThumbProximal, RightThumbIntermediate, RightThumbDistal,
    RightIndexProximal, RightIndexIntermediate, RightIndexDistal,
    RightMiddleProximal, RightMiddleIntermediate, RightMiddleDistal,
    RightRingProximal, RightRingIntermediate, RightRingDistal,
    RightLittleProximal, RightLittleIntermediate, RightLittleDistal,
    UpperChest,
    /// <summary>
    /// Comes to 55, the count of real bones, since UpperChest is 54.
    /// </summary>
    LastBone,
}
