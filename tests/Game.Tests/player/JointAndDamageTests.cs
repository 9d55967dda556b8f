/*
 * Drops hand-built bones and boxes in the real physics and reads the flags, joints and blood that
 * the contacts leave behind. Bone and Box take no world, so each test creates its LevelWorld
 * before calling them. Tests of the joint alone use a world with no levels and step its host.
 * Tests that read world.Level or need blood start from RunningLevel, where the loop already runs.
 * Some contacts are replayed by calling OnCollisionEnter or OnBreak directly, which separates the
 * rule under test from the fall.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Tests.game;

namespace Game.Tests.player;

/// <summary>Single hand-built bones on the real physics: pose following, the impact threshold, and the damage and clear zones.</summary>
public class JointAndDamageTests
{
    /// <summary>
    /// The axes are assigned before SetComponent receives the joint, so it sees the final ones; a
    /// null axis leaves the joint's own default. The twin is a root object of its own, so turning
    /// it moves no body and acts only as the pose to follow.
    /// </summary>
    static ActiveRagdollJoint Bone(string name, HumanBodyBones bone, Vector3 position, Vector3? axis = null, Vector3? secondaryAxis = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var configurable = go.AddComponent<ConfigurableJoint>();
        if (axis is { } a) configurable.Axis = a;
        if (secondaryAxis is { } s) configurable.SecondaryAxis = s;
        var twin = new GameObject(name + "Twin").Transform;
        var joint = go.AddComponent<ActiveRagdollJoint>();
        joint.SetComponent(configurable, twin, bone);
        return joint;
    }

    /// <summary>
    /// The scale gives the box its size: centred at y = -0.5 with a height of 1, its top face lies
    /// at y = 0. It has no Rigidbody, so it stays put unless the caller adds one.
    /// </summary>
    static GameObject Box(string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A level that runs (its camera is started), whose bare template would clear itself after 3 s.</summary>
    static LevelWorld RunningLevel()
    {
        var world = new LevelWorld(() => [LevelWorld.BareTemplate("A")]);
        world.StartLoop();
        world.Step();
        return world;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    public void ATwistOfTheTwinAboutTheJointAxis_BecomesATargetTwistAboutJointX(float ax, float ay, float az, float sx, float sy, float sz)
    {
        using var world = new LevelWorld(() => []);
        var axis = new Vector3(ax, ay, az);
        var joint = Bone("LeftLowerArm", HumanBodyBones.LeftLowerArm, new Vector3(0f, 2f, 0f), axis, new Vector3(sx, sy, sz));
        world.Host.Step(0.02f);
        // Baseline: with the twin unturned the target is identity, so the turn measured next comes
        // from the twin alone.
        Assert.True(Rotation.Angle(Quaternion.Identity, joint.joint!.TargetRotation) < 0.01f);

        joint.target!.LocalRotation = Rotation.AngleAxis(40f, axis);
        world.Host.Step(0.02f);
        // The target is expressed in the joint's own frame, where X is the joint axis, and with
        // the opposite sign. A +40 twist about Y in the first row and about X in the second must
        // both come out as -40 about X.
        var expected = Rotation.AngleAxis(-40f, Vector3.UnitX);
        Assert.True(Rotation.Angle(expected, joint.joint.TargetRotation) < 0.05f, joint.joint.TargetRotation.ToString());
    }

    [Fact]
    public void AnImpactExactlyAtTheThreshold_BreaksNothing_AHairAboveBreaks_AndTheHipsNeverBreakOnImpact()
    {
        using var world = new LevelWorld(() => []);
        Box("Block", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var arm = Bone("LeftLowerArm", HumanBodyBones.LeftLowerArm, new Vector3(0f, 0.6f, 0f));
        var hips = Bone("Hips", HumanBodyBones.Hips, new Vector3(2f, 0.6f, 0f));
        // The hits are kept past their callbacks and replayed below: each needs its own collision object.
        world.Host.Runtime.GetSystem<PhysicsWorld>().ReuseCollisionCallbacks = false;
        var hits = new Dictionary<ActiveRagdollJoint, Collision>();
        foreach (var bone in new[] { arm, hips })
        {
            bone.rigidbody!.Velocity = new Vector3(0f, -6f, 0f);
            // TryAdd keeps the first hit of each bone, so a later bounce can't replace the
            // landing.
            bone.GameObject.AddComponent<RigidbodyEvent>().onCollisionEnter = c => hits.TryAdd(bone, c);
        }
        Assert.True(world.StepUntil(() => hits.Count == 2, seconds: 1f));

        var hit = hits[arm];
        // Impulse over one fixed step is the mean force of the hit, the quantity that
        // breakCollisionForce is compared with.
        float exact = hit.Impulse.Length() / Time.FixedDeltaTime;
        // A zero force would let the threshold checks below pass or fail without a real impact
        // behind them.
        Assert.True(exact > 0f);
        arm.breakCollision = true;
        arm.breakCollisionForce = exact;
        arm.OnCollisionEnter(hit);
        Assert.False(arm.breaked);
        // BitDecrement gives the next smaller float, so the same hit now exceeds the threshold by
        // the least possible amount. Together the two calls pin a strict "greater than".
        arm.breakCollisionForce = MathF.BitDecrement(exact);
        arm.OnCollisionEnter(hit);
        Assert.True(arm.breaked);

        // With a threshold of 0 any real hit is strong enough, so only the bone being the hips can
        // prevent the break.
        hips.breakCollision = true;
        hips.breakCollisionForce = 0f;
        hips.OnCollisionEnter(hits[hips]);
        Assert.False(hips.breaked);
        // The breaked flag is set within the call, but the joint is checked only after a step has
        // passed.
        world.Step();
        Assert.True(arm.joint == null);
        Assert.False(hips.joint == null);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyTheFirstBreakOfALevel_Vibrates_AndOnlyWhenThePlayerAllowsIt(bool vibration, int pulses)
    {
        using var world = RunningLevel();
        Data.user.vibration = vibration;
        var a = Bone("LeftLowerArm", HumanBodyBones.LeftLowerArm, new Vector3(0f, 5f, 0f));
        var b = Bone("RightLowerArm", HumanBodyBones.RightLowerArm, new Vector3(1f, 5f, 0f));
        a.OnBreak();
        b.OnBreak();
        // Both breaks are counted although at most one vibrates, so the count can't be replaced by
        // the pulse.
        Assert.Equal(2, world.Level.breakCount);
        Assert.Equal(pulses, world.Host.LogMessages(LogType.Log).Count(m => m.Contains("[Haptics] Selection")));
    }

    [Fact]
    public void AClearZone_ClearsTheLevel_OnlyWhenItsOwnBoneEnters()
    {
        using var world = RunningLevel();
        var zone = Box("ClearZone", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.5f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<PlayerClear>().bone = HumanBodyBones.Head;

        Bone("LeftHand", HumanBodyBones.LeftHand, new Vector3(0f, 1.2f, 0f));
        // The hand needs about 0.4 s to fall to the zone. Forty frames cover that and end well
        // before the level's own 3 s clear could set the flag.
        world.Step(40);
        Assert.False(world.Level.clearLevel);

        var head = Bone("Head", HumanBodyBones.Head, new Vector3(0f, 1.2f, 0f));
        Assert.True(world.StepUntil(() => world.Level.clearLevel, seconds: 1f));
        // The head first overlaps the zone with its centre near y = 0.4 and leaves it near -0.4,
        // so this bound ties the clear to the passage through it.
        Assert.True(head.Transform.Position.Y > -0.5f, "cleared as the head entered, not later");
    }

    [Fact]
    public void ADamageObject_SpawnsBloodAtTheRagdollBonesOrigin_AndIgnoresOtherBodies()
    {
        using var world = RunningLevel();
        Box("Spikes", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 4f)).AddComponent<PlayerDamage>();
        var ragdoll = new GameObject("Ragdoll");
        ragdoll.AddComponent<ActiveRagdoll>();
        var bone = new GameObject("Arm");
        bone.Transform.SetParent(ragdoll.Transform, false);
        bone.Transform.Position = new Vector3(-2f, 0.6f, 0f);
        bone.AddComponent<Rigidbody>();
        bone.AddComponent<BoxCollider>();
        // The crate starts as high above the spikes as the arm, so both land together; it differs
        // in having no ActiveRagdoll above it.
        var crate = Box("Crate", new Vector3(2f, 0.6f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();

        Transform? Blood(GameObject go) => go.Transform.Children.FirstOrDefault(c => c.GameObject.Name.Contains("Bloods"));
        Assert.True(world.StepUntil(() => Blood(bone) != null, seconds: 1f));
        // A zero local position means the bone's origin, not the contact on its underside half a
        // metre lower.
        Assert.True(Vector3.Distance(Vector3.Zero, Blood(bone)!.LocalPosition) < 1e-4f);
        world.Step(10);
        Assert.Null(Blood(crate));
    }

    /// <summary>
    /// The same 1 m fall, landing at roughly 4.4 m/s, is used for each row, so only the threshold
    /// decides: it passes 0 and 50 but not 1e6.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(50f, true)]
    [InlineData(1e6f, false)]
    public void ADamageObject_BleedsOnlyAboveItsImpactThreshold(float minImpactForce, bool bleeds)
    {
        using var world = RunningLevel();
        Box("Spikes", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 4f)).AddComponent<PlayerDamage>().minImpactForce = minImpactForce;
        var ragdoll = new GameObject("Ragdoll");
        ragdoll.AddComponent<ActiveRagdoll>();
        var bone = new GameObject("Arm");
        bone.Transform.SetParent(ragdoll.Transform, false);
        bone.Transform.Position = new Vector3(0f, 1.5f, 0f);
        bone.AddComponent<Rigidbody>();
        bone.AddComponent<BoxCollider>();

        world.Step(60);
        Assert.Equal(bleeds, bone.Transform.Children.Any(c => c.GameObject.Name.Contains("Bloods")));
    }
}
