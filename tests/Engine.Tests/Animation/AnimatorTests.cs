/*
 * Exercises the animator on a small Body/Hips/Arm hierarchy, stepping a headless host at 60 frames
 * a second and reading the arm's local pose. The helpers build a clip that swings the arm and a
 * body that plays it by default. Tests create the host before building the body, then step past
 * chosen moments of the clip. They cover posing by path, time wrapping, bone lookup, bones that
 * appear late, and cross-fading.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The arm turns from 0 to 90 degrees about Z while rising from 0 to 1 in Y, so the pose tells
    /// how far the clip has played.
    /// </summary>
    static AnimationClip Swing(float length, bool loop)
    {
        var curve = new BoneCurve { Path = "Hips/Arm" };
        curve.Rotation.Add(new RotationKey { Time = 0f, Value = Quaternion.Identity });
        curve.Rotation.Add(new RotationKey { Time = length, Value = Rotation.Euler(0, 0, 90) });
        curve.Position.Add(new PositionKey { Time = 0f, Value = Vector3.Zero });
        curve.Position.Add(new PositionKey { Time = length, Value = new Vector3(0, 1, 0) });
        var clip = new AnimationClip { Name = "Swing", Length = length, Loop = loop };
        clip.Curves.Add(curve);
        return clip;
    }

    /// <summary>
    /// The clip addresses bones by their path below the animator's object, so the names and
    /// parenting here must match "Hips/Arm". The avatar maps the hips alone, which leaves other
    /// human bones unmapped.
    /// </summary>
    static (Animator animator, Transform arm) Build(AnimationClip clip)
    {
        var root = new GameObject("Body");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(hips.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.Avatar = new Avatar { Bones = { new AvatarBone { Bone = HumanBodyBones.Hips, Path = "Hips" } } };
        animator.Clips.Add(clip);
        animator.DefaultClip = clip.Name;
        return (animator, arm.Transform);
    }

    [Fact]
    public void TheDefaultClip_PosesTheBonesByPath_EveryFrame()
    {
        using var host = new HeadlessHost();
        var (_, arm) = Build(Swing(1f, loop: false));
        host.Step(30, 1f / 60f);
        float halfway = Rotation.Angle(Quaternion.Identity, arm.LocalRotation);
        // Thirty steps are half a second, near 45 degrees; the wide range leaves room for a
        // frame's offset in when the clip starts.
        Assert.InRange(halfway, 30f, 60f);
        // This brings the total to 1.5 seconds, past the end of the one-second clip, which must
        // hold its last pose.
        host.Step(60, 1f / 60f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);
        Assert.Equal(1f, arm.LocalPosition.Y, 0.001f);
    }

    /// <summary>
    /// At 2.25 seconds a one-second loop is at 0.25, while a clip that does not loop stays at its
    /// end, 1. A looping time of -0.5 counts back from the end to 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(false, 2.25f, 1f)]
    [InlineData(true, -0.5f, 0.5f)]
    public void LocalTime_WrapsWhenLooping_AndHoldsTheEndOtherwise(bool loop, float time, float expected)
    {
        Assert.Equal(expected, Swing(1f, loop).LocalTime(time), 0.0001f);
    }

    [Fact]
    public void TheHumanoidMap_FindsBoneTransforms_AndPlayingAnUnknownClipIsRefused()
    {
        using var host = new HeadlessHost();
        var (animator, _) = Build(Swing(1f, loop: true));
        Assert.True(animator.IsHuman);
        Assert.Equal("Hips", animator.GetBoneTransform(HumanBodyBones.Hips)!.GameObject.Name);
        Assert.Null(animator.GetBoneTransform(HumanBodyBones.Head));
        // Refusal means a false return and a log entry naming the clip, not an exception.
        Assert.False(animator.Play("Dance"));
        Assert.Contains(host.Log.Recent, e => e.Message.Contains("Dance"));
    }

    [Fact]
    public void ABoneMissingOrReplacedAfterPlayStarts_IsAnimatedOnceItIsThere()
    {
        using var host = new HeadlessHost();
        var (_, arm) = Build(Swing(1f, loop: false));
        // The parent is fetched while the arm still exists, because the replacement must hang
        // under the same hips to have the same path.
        var hips = arm.Parent!;
        Object.DestroyImmediate(arm.GameObject);
        host.Step(10, 1f / 60f);
        // A new bone of the same path, added after the clip started: the animator finds it, as it found the first.
        var second = new GameObject("Arm");
        second.Transform.SetParent(hips, false);
        // Eighty steps are about 1.33 seconds, enough to reach the end of the clip even counted
        // from the moment the new bone appears.
        host.Step(80, 1f / 60f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, second.Transform.LocalRotation), 0.5f);
        Assert.Equal(1f, second.Transform.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void ACrossFade_BlendsFromThePreviousClipsCurveOfTheSamePath()
    {
        using var host = new HeadlessHost();
        var (animator, arm) = Build(Swing(1f, loop: false));
        var still = new AnimationClip { Name = "Still", Length = 1f, Loop = true };
        var hold = new BoneCurve { Path = "Hips/Arm" };
        hold.Rotation.Add(new RotationKey { Time = 0f, Value = Quaternion.Identity });
        // This empty curve puts the arm's curve second here, while it is first in the swing clip,
        // so pairing curves by index instead of path would blend the wrong ones.
        still.Curves.Add(new BoneCurve { Path = "Hips" });
        still.Curves.Add(hold);
        animator.Clips.Add(still);
        host.Step(90, 1f / 60f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);
        // The fade lasts one second and starts from the finished swing, so 30 steps reach its
        // middle. The tolerance of 2 degrees covers one frame, which is worth 1.5.
        Assert.True(animator.Play("Still", 1f));
        host.Step(30, 1f / 60f);
        // Half-way through the fade from the held 90 degrees to 0.
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, arm.LocalRotation), 2f);
        // Seventy steps in all, about 1.17 seconds, take the fade past its end, so nothing of the
        // swing may remain.
        host.Step(40, 1f / 60f);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);
    }
}
