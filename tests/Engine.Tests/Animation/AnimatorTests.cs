using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    static AnimationClip Swing(float length, bool loop)
    {
        var curve = new BoneCurve { path = "Hips/Arm" };
        curve.rotation.Add(new RotationKey { time = 0f, value = Quaternion.Identity });
        curve.rotation.Add(new RotationKey { time = length, value = Rotation.Euler(0, 0, 90) });
        curve.position.Add(new PositionKey { time = 0f, value = Vector3.Zero });
        curve.position.Add(new PositionKey { time = length, value = new Vector3(0, 1, 0) });
        var clip = new AnimationClip { name = "Swing", length = length, loop = loop };
        clip.curves.Add(curve);
        return clip;
    }

    static (Animator animator, Transform arm) Build(AnimationClip clip)
    {
        var root = new GameObject("Body");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(hips.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.avatar = new Avatar { bones = { new AvatarBone { bone = HumanBodyBones.Hips, path = "Hips" } } };
        animator.clips.Add(clip);
        animator.defaultClip = clip.name;
        return (animator, arm.Transform);
    }

    [Fact]
    public void TheDefaultClip_PosesTheBonesByPath_EveryFrame()
    {
        using var host = new HeadlessHost();
        var (_, arm) = Build(Swing(1f, loop: false));
        host.Step(30, 1f / 60f);
        float halfway = Rotation.Angle(Quaternion.Identity, arm.LocalRotation);
        Assert.InRange(halfway, 30f, 60f);
        host.Step(60, 1f / 60f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);
        Assert.Equal(1f, arm.LocalPosition.Y, 0.001f);
    }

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
        Assert.False(animator.Play("Dance"));
        Assert.Contains(host.Log.Recent, e => e.Message.Contains("Dance"));
    }
}
