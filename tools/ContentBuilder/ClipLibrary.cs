/*
 * Builds two looping clips for a given rig, each call returning a new clip and keeping no state.
 * Idle and Struggle create the clip, then call Keys once per animated bone, which finds the bone
 * in the rig and appends a rotation curve under its path. In both clips a bone's last key falls on
 * the clip's length and repeats its first key, so the loop closes without a jump; change the two
 * together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace ContentBuilder;

/// <summary>
/// The virtual body's clips, authored as a few eased keys per bone: an idle stand that breathes and sways, and a
/// struggling loop of kicking legs and flailing arms. Angles are degrees about the bone's own axes, relative to
/// the T-pose the rig is bound in.
/// </summary>
public static class ClipLibrary
{
    public const string IdleName = "Idle";
    /// <summary>
    /// Level code picks the clip by this name, as the tough crates level does, so the clip and its
    /// users share the constant.
    /// </summary>
    public const string StruggleName = "Struggle";

    // The rig binds in a T-pose; a standing character lets its arms hang.
    const float ArmsDown = 72f;

    public static AnimationClip Idle(RigDescription rig)
    {
        var clip = new AnimationClip { Name = IdleName, Length = 3f, Loop = true };
        Keys(clip, rig, HumanBodyBones.Hips, (0f, 0, 0, 0), (1.5f, 0, 0, 2.5f), (3f, 0, 0, 0));
        Keys(clip, rig, HumanBodyBones.Spine, (0f, 0, 0, 0), (1.5f, 3f, 0, -1.5f), (3f, 0, 0, 0));
        // Two breaths per loop: the chest reaches -2.5 degrees at 0.75 s and 2.25 s, while the
        // other moving bones swing once, peaking at 1.5 s.
        Keys(clip, rig, HumanBodyBones.Chest, (0f, 0, 0, 0), (0.75f, -2.5f, 0, 0), (1.5f, 0, 0, 0), (2.25f, -2.5f, 0, 0), (3f, 0, 0, 0));
        Keys(clip, rig, HumanBodyBones.Head, (0f, 0, 0, 0), (1.5f, 4f, 6f, 0), (3f, 0, 0, 0));
        // The arms mirror each other, so the signs of y and z flip between left and right: at 1.5
        // s the left z is -72 + 4 = -68 and the right is 68.
        Keys(clip, rig, HumanBodyBones.LeftUpperArm, (0f, 0, 0, -ArmsDown), (1.5f, 0, 4f, -ArmsDown + 4f), (3f, 0, 0, -ArmsDown));
        Keys(clip, rig, HumanBodyBones.RightUpperArm, (0f, 0, 0, ArmsDown), (1.5f, 0, -4f, ArmsDown - 4f), (3f, 0, 0, ArmsDown));
        Keys(clip, rig, HumanBodyBones.LeftLowerArm, (0f, 0, -10f, 0), (1.5f, 0, -14f, 0), (3f, 0, -10f, 0));
        Keys(clip, rig, HumanBodyBones.RightLowerArm, (0f, 0, 10f, 0), (1.5f, 0, 14f, 0), (3f, 0, 10f, 0));
        Keys(clip, rig, HumanBodyBones.LeftUpperLeg, (0f, 0, 0, 0), (3f, 0, 0, 0));
        Keys(clip, rig, HumanBodyBones.RightUpperLeg, (0f, 0, 0, 0), (3f, 0, 0, 0));
        return clip;
    }

    public static AnimationClip Struggle(RigDescription rig)
    {
        var clip = new AnimationClip { Name = StruggleName, Length = 1.2f, Loop = true };
        Keys(clip, rig, HumanBodyBones.Hips, (0f, 0, 0, -6f), (0.6f, 0, 0, 6f), (1.2f, 0, 0, -6f));
        Keys(clip, rig, HumanBodyBones.Spine, (0f, 8f, 0, 4f), (0.6f, -4f, 0, -4f), (1.2f, 8f, 0, 4f));
        Keys(clip, rig, HumanBodyBones.Chest, (0f, 0, 0, 5f), (0.6f, 0, 0, -5f), (1.2f, 0, 0, 5f));
        Keys(clip, rig, HumanBodyBones.Head, (0f, -10f, -15f, 0), (0.3f, 5f, 15f, 0), (0.6f, -10f, -15f, 0), (0.9f, 5f, 15f, 0), (1.2f, -10f, -15f, 0));
        // These angles start from the T-pose, not from ArmsDown, so the arms swing above and below
        // the horizontal bind pose; the sides use different values, which keeps the flailing
        // uneven.
        Keys(clip, rig, HumanBodyBones.LeftUpperArm, (0f, 0, 0, 50f), (0.3f, 0, 0, -20f), (0.6f, 0, 0, 60f), (0.9f, 0, 0, -30f), (1.2f, 0, 0, 50f));
        Keys(clip, rig, HumanBodyBones.RightUpperArm, (0f, 0, 0, -30f), (0.3f, 0, 0, 40f), (0.6f, 0, 0, -50f), (0.9f, 0, 0, 30f), (1.2f, 0, 0, -30f));
        Keys(clip, rig, HumanBodyBones.LeftLowerArm, (0f, 0, -60f, 0), (0.6f, 0, -10f, 0), (1.2f, 0, -60f, 0));
        Keys(clip, rig, HumanBodyBones.RightLowerArm, (0f, 0, 10f, 0), (0.6f, 0, 60f, 0), (1.2f, 0, 10f, 0));
        // The legs run half a loop apart: at 0 s the left thigh is at -40 with its knee at 50
        // while the right is at 20 and 5, and at 0.6 s they swap.
        Keys(clip, rig, HumanBodyBones.LeftUpperLeg, (0f, -40f, 0, 0), (0.6f, 20f, 0, 0), (1.2f, -40f, 0, 0));
        Keys(clip, rig, HumanBodyBones.RightUpperLeg, (0f, 20f, 0, 0), (0.6f, -40f, 0, 0), (1.2f, 20f, 0, 0));
        Keys(clip, rig, HumanBodyBones.LeftLowerLeg, (0f, 50f, 0, 0), (0.6f, 5f, 0, 0), (1.2f, 50f, 0, 0));
        Keys(clip, rig, HumanBodyBones.RightLowerLeg, (0f, 5f, 0, 0), (0.6f, 50f, 0, 0), (1.2f, 5f, 0, 0));
        return clip;
    }

    static void Keys(AnimationClip clip, RigDescription rig, HumanBodyBones bone, params (float time, float x, float y, float z)[] keys)
    {
        var rigBone = rig.Bones.Find(b => b.Bone == bone);
        // A rig without this bone gets a clip without its curve, and no error is raised.
        if (rigBone is null) return;
        var curve = new BoneCurve { Path = RagdollBuilder.PathOf(rig, rigBone) };
        // Keys are stored in the order given, so callers list them by rising time.
        foreach (var (time, x, y, z) in keys)
            curve.Rotation.Add(new RotationKey { Time = time, Value = Rotation.Euler(x, y, z) });
        clip.Curves.Add(curve);
    }
}
