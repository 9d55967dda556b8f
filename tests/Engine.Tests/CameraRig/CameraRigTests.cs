/*
 * Checks that a virtual camera drives the main camera: its pose, its framing of a target group,
 * and the shake from impulses. Build sets up a main camera with an ImpulseListener and, on a
 * second object, a VirtualCamera following a TargetGroup. The tests then change members or fire an
 * ImpulseSource, step the host, and read the main camera's transform, which changes only as frames
 * run.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.CameraRig;

public class CameraRigTests
{
    sealed class Rig
    {
        public required Camera Main;
        public required VirtualCamera Virtual;
        public required TargetGroup Group;
    }

    static Rig Build(HeadlessHost host, Vector3 authoredPosition)
    {
        // A fixed portrait size, because the framing test compares screen points with these pixel
        // limits.
        host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(1080, 1920);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ImpulseListener>();
        var rig = new GameObject("LevelCamera");
        rig.Transform.Position = authoredPosition;
        var group = rig.AddComponent<TargetGroup>();
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.Follow = group;
        return new Rig { Main = main, Virtual = virtualCamera, Group = group };
    }

    [Fact]
    public void WithoutMembers_TheMainCameraTakesTheAuthoredPose()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0, 2, -11));
        // The group is empty here, so there is nothing to frame and the virtual camera's own
        // position must come through unchanged.
        host.Step(3);
        Assert.Equal(new Vector3(0, 2, -11), rig.Main.Transform.Position);
        Assert.Equal(rig.Virtual.FieldOfView, rig.Main.FieldOfView);
    }

    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(8f, 1f)]
    [InlineData(0.5f, 0.2f)]
    public void Members_EndUpInsideTheView(float spread, float radius)
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0, 2, -11));
        var left = new GameObject("Left");
        left.Transform.Position = new Vector3(-spread, 1, 0);
        var right = new GameObject("Right");
        right.Transform.Position = new Vector3(spread, 4, 0);
        rig.Group.AddMember(left.Transform, 1f, radius);
        rig.Group.AddMember(right.Transform, 1f, radius);
        // The check is about where the framing ends up, not how it gets there, so the rig gets 240
        // frames first.
        host.Step(240);
        foreach (var member in new[] { left, right })
            foreach (var edge in new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY })
            {
                // Tests the rim of each member and not just its centre: with spread 3 and radius
                // 0.5, the right member is checked from x = 2.5 to 3.5.
                var screen = rig.Main.WorldToScreenPoint(member.Transform.Position + edge * radius);
                Assert.InRange(screen.X, 0f, 1080f);
                Assert.InRange(screen.Y, 0f, 1920f);
            }
    }

    [Fact]
    public void Impulse_ShakesTheCamera_AndDiesAway()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0, 2, -11));
        // Brings the camera to the authored pose before the impulse, since the shake is measured
        // as the distance from that point.
        host.Step(2);
        rig.Virtual.GetComponent<ImpulseSource>();
        var source = rig.Virtual.GameObject.AddComponent<ImpulseSource>();
        source.GenerateImpulse(new Vector3(3, 3, 0));
        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            // Keeps the peak over twelve frames, because a single frame could catch the shake near
            // zero.
            largest = MathF.Max(largest, Vector3.Distance(rig.Main.Transform.Position, new Vector3(0, 2, -11)));
        }
        Assert.True(largest > 0.01f, $"the camera barely moved ({largest})");
        host.Step(60);
        // Exact equality is meant: once the impulse has died away, no offset may remain in the
        // camera's position.
        Assert.Equal(new Vector3(0, 2, -11), rig.Main.Transform.Position);
    }

    /// <summary>Largest camera offset over the shake of a dozen impulses fired at one moment, with the listener's limit.</summary>
    static float DozenImpulsesShake(float maxDisplacement)
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0, 2, -11));
        // The limit is in world units, and 0 means no limit.
        rig.Main.GetComponent<ImpulseListener>()!.MaxDisplacement = maxDisplacement;
        host.Step(2);
        var source = rig.Virtual.GameObject.AddComponent<ImpulseSource>();
        // No frame runs between the calls, so all twelve impulses start together and overlap
        // fully.
        for (int i = 0; i < 12; i++) source.GenerateImpulse(new Vector3(3, 3, 0));
        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            largest = MathF.Max(largest, Vector3.Distance(rig.Main.Transform.Position, new Vector3(0, 2, -11)));
        }
        return largest;
    }

    [Fact]
    public void ImpulsesFiredTogether_AddUp_UnlessTheListenerLimitsTheShake()
    {
        // One impulse of (3, 3, 0) at the default amplitude moves the camera up to 0.17 m; twelve stack up to 2 m.
        Assert.True(DozenImpulsesShake(0f) > 1f, "without a limit the impulses add up");
        float limited = DozenImpulsesShake(0.2f);
        // The lower bound shows that the limit reduces the shake without removing it; the 1e-4
        // allows for float rounding at the upper one.
        Assert.InRange(limited, 0.05f, 0.2f + 1e-4f);
    }

    [Fact]
    public void ListenerLimit_GetsTheFramedPose_AndItsAnswerIsTheShakeApplied()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0, 2, -11));
        var listener = rig.Main.GetComponent<ImpulseListener>()!;
        var poses = new List<Vector3>();
        // Records the pose passed in and returns the shake without its sideways part, so the
        // effect of the returned value can be told apart from the raw shake.
        listener.Limit = (shake, framed, _) => { poses.Add(framed); return shake with { X = 0f }; };
        host.Step(2);
        rig.Virtual.GameObject.AddComponent<ImpulseSource>().GenerateImpulse(new Vector3(3, 3, 0));
        float sideways = 0f, up = 0f;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            // The authored pose has x = 0 and y = 2, so these differences are exactly the shake
            // that was applied.
            sideways = MathF.Max(sideways, MathF.Abs(rig.Main.Transform.Position.X));
            up = MathF.Max(up, MathF.Abs(rig.Main.Transform.Position.Y - 2f));
        }
        Assert.Equal(0f, sideways);
        Assert.True(up > 0.01f, $"the camera barely moved ({up})");
        Assert.NotEmpty(poses);
        // The callback must get the pose without shake, even in frames where the camera is already
        // displaced; otherwise a limit would be worked out from its own earlier result.
        Assert.All(poses, p => Assert.Equal(new Vector3(0, 2, -11), p));
    }
}
