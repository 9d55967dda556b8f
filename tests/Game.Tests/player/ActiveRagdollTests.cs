/*
 * Drives the ragdoll through falling, recovery, joint breaks and death in fixed steps of 0.02 s
 * and reads its state after each stretch. Every test starts from the same floating setup, which
 * can adjust the ragdoll before its first step, and then disposes the world it was given. Ground
 * contact is set by hand on the hips, so the clocks under test start at a known step. Breaks are
 * triggered either by calling a joint's break handler or through the ragdoll's switch, and the
 * effects are read from forces, drives, materials and positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Game.Tests.game;

namespace Game.Tests.player;

/// <summary>
/// The shipped ragdoll floating without gravity, so that the test alone decides when it touches the ground:
/// killing by broken joints, the stand-up clock and the designer's break switch.
/// </summary>
public class ActiveRagdollTests
{
    const float Step = 0.02f; // one fixed step per frame

    /// <summary>
    /// The callback runs after instantiation but before the first step, so its settings are in
    /// place when the ragdoll sets itself up. That first step is already spent on return. The
    /// caller owns the world and must dispose it.
    /// </summary>
    static (LevelWorld world, ActiveRagdoll ragdoll) Floating(Action<ActiveRagdoll>? before = null)
    {
        var world = new LevelWorld(() => []);
        Physics.Gravity = Vector3.Zero;
        var ragdoll = Object.Instantiate(Resources.Load<GameObject>("Characters/Ragdoll")!, new Vector3(0f, 3f, 0f), Quaternion.Identity)
            .GetComponent<ActiveRagdoll>()!;
        before?.Invoke(ragdoll);
        world.Host.Step(Step);
        return (world, ragdoll);
    }

    static void Steps(LevelWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Host.Step(Step);
    }

    static float HeadForce(ActiveRagdoll ragdoll) => ragdoll.head.constantForce!.Force.Y;

    [Fact]
    public void WithTheDefaultCount_TheFirstBrokenJointKillsOnTheNextStep()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        // The handler is called directly while the joint itself stays in place. It only records
        // the break; death is decided in the following step, which is why the flag is still false
        // just below.
        ragdoll.joints.First(j => j.bone == Engine.Animation.HumanBodyBones.LeftLowerArm).OnBreak();
        Assert.False(ragdoll.killed);
        Steps(world, 1);
        Assert.True(ragdoll.killed);
    }

    [Fact]
    public void BelowTheKillCount_TheRagdollLives_ButItsUpwardForcesStopForGood()
    {
        var (world, ragdoll) = Floating(r => r.killedCount = 3);
        using var _ = world;
        // Stays set until changed, since nothing in the empty world touches the hips. The ragdoll
        // has not been in the air long enough to fall, so it still gets its upward force.
        ragdoll.hips.ground = true;
        Steps(world, 40);
        Assert.True(HeadForce(ragdoll) > 0f);

        ragdoll.joints.First(j => j.bone == Engine.Animation.HumanBodyBones.RightLowerArm).OnBreak();
        // 60 steps are 1.2 s, longer than the one-second ramp, so a force that was merely
        // restarting would be visible by now.
        Steps(world, 60);
        Assert.False(ragdoll.killed);
        Assert.Equal(Vector3.Zero, ragdoll.head.constantForce!.Force);
        Assert.Equal(Vector3.Zero, ragdoll.leftFoot.constantForce!.Force);
    }

    [Fact]
    public void AfterMoreThanASecondInTheAir_ItFalls_AndAfterLandingWaitsASecond_ThenRampsUpOverOne()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        Steps(world, 60); // 1.2 s in the air
        Assert.False(ragdoll.standUp);

        ragdoll.hips.ground = true;
        Steps(world, 50); // 1.0 s on the ground: still fallen, no help
        Assert.False(ragdoll.standUp);
        Assert.Equal(0f, HeadForce(ragdoll));
        // The wait must exceed one second, so step 51 is the first to stand. The ramp begins at
        // zero there, hence still no force.
        Steps(world, 1);
        Assert.True(ragdoll.standUp);
        Assert.Equal(0f, HeadForce(ragdoll));

        Steps(world, 25); // half a second after standing up
        Assert.Equal(0.5f * ragdoll.headForce, HeadForce(ragdoll), 1f);
        // One 0.5 is the ramp at half a second; the other is a factor that applies to the foot
        // force even at full strength.
        Assert.Equal(0.5f * ragdoll.footForce * 0.5f, ragdoll.rightFoot.constantForce!.Force.Y, 0.5f);
        // 65 steps, or 1.3 s, after standing up: the ramp has stopped at the full force instead of
        // growing on.
        Steps(world, 40);
        Assert.Equal(ragdoll.headForce, HeadForce(ragdoll), 0.001f);
        Assert.False(ragdoll.killed);
    }

    static (float spring, float force) Drive(ActiveRagdollJoint joint) => (joint.joint!.SlerpDrive.PositionSpring, joint.joint.SlerpDrive.MaximumForce);

    [Fact]
    public void RecoveryDrives_AreOffByDefault_SoAFallKeepsTheOrdinaryDrives()
    {
        Assert.Equal((0f, 0f), (new ActiveRagdoll().recoverySpring, new ActiveRagdoll().recoveryForce));
        // Set to zero explicitly, so the outcome does not depend on what the loaded template
        // carries.
        var (world, ragdoll) = Floating(r => (r.recoverySpring, r.recoveryForce) = (0f, 0f));
        using var _ = world;
        Steps(world, 60);
        ragdoll.hips.ground = true;
        // 0.6 s after landing is inside the one-second wait, the time when recovery drives would
        // be in force if they were on.
        Steps(world, 30);
        // The hips are left out because they have a drive of their own.
        foreach (var joint in ragdoll.joints.Where(j => j != ragdoll.hips))
            Assert.Equal((ragdoll.spring, ragdoll.force), Drive(joint));
    }

    [Fact]
    public void RecoveryDrives_HoldTheLegsAndTrunkFromAFall_UntilStandingHasBeenBackAWhile_AndLeaveOthersDrivesAlone()
    {
        var (world, ragdoll) = Floating(r => (r.recoverySpring, r.recoveryForce) = (3000f, 2000f));
        using var _ = world;
        var leftKnee = ragdoll.joints.First(j => j.bone == Engine.Animation.HumanBodyBones.LeftLowerLeg);
        Steps(world, 60); // 1.2 s in the air: fallen, but not on the ground yet
        Assert.All(ragdoll.joints.Where(j => j != ragdoll.hips), j => Assert.Equal((ragdoll.spring, ragdoll.force), Drive(j)));
        // Zeroed before landing, so recovery finds a drive that is not the ragdoll's ordinary one
        // and must neither raise it now nor restore it later.
        leftKnee.SetRotationDrive(0f, 0f, 0f); // someone else's limp knee

        ragdoll.hips.ground = true;
        Steps(world, 2);
        foreach (var joint in ragdoll.joints.Where(j => j != ragdoll.hips && j != leftKnee))
            Assert.Equal(ActiveRagdoll.IsLoadBearing(joint.bone) ? (3000f, 2000f) : (ragdoll.spring, ragdoll.force), Drive(joint));
        Assert.Equal((0f, 0f), Drive(leftKnee));

        // With the two steps above, 51 steps go to the wait, so standing has lasted about nine
        // steps less than the hold. The 12 steps further down carry it about three past the end.
        Steps(world, 50 + (int)(ActiveRagdoll.RecoveryHoldSeconds / Step) - 10); // the wait, then standing a little short of the hold
        Assert.True(ragdoll.standUp);
        Assert.Equal((3000f, 2000f), Drive(ragdoll.rightFoot));
        Steps(world, 12);
        Assert.All(ragdoll.joints.Where(j => j != ragdoll.hips && j != leftKnee), j => Assert.Equal((ragdoll.spring, ragdoll.force), Drive(j)));
        Assert.Equal((0f, 0f), Drive(leftKnee));
    }

    [Fact]
    public void TheBreakSwitch_RemovesEveryJointAndKills_InOneStep()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        // The step consumes the switch: it breaks everything, kills, and sets the flag back to
        // false.
        ragdoll.justRunBreak = true;
        Steps(world, 1);
        Assert.True(ragdoll.killed);
        Assert.False(ragdoll.justRunBreak);
        Assert.False(ragdoll.standUp);
        Assert.All(ragdoll.joints, j => Assert.True(j.joint == null, j.GameObject.Name));
        // Death also changes the friction of each bone's collider, feet included, to the same 0.6.
        Assert.All(ragdoll.joints, j => Assert.Equal(0.6f, j.collider!.SharedMaterial!.DynamicFriction, 0.0001f));
        // Searches the hierarchy as well, so a joint component that was merely forgotten by its
        // bone would be found.
        Assert.Empty(ragdoll.GetComponentsInChildren<ConfigurableJoint>());
    }

    [Fact]
    public void OnABreak_OnlyMaterialSlotsNamedAfterABone_AreRecoloured()
    {
        var (world, ragdoll) = Floating(r =>
        {
            // Appended before the first step, because slots are matched to bones by name during
            // setup. "Badge" names no bone and must end up in no joint's list.
            var renderer = r.GetComponentInChildren<SkinnedMeshRenderer>()!;
            renderer.SharedMaterials = [.. renderer.SharedMaterials, new Material { Name = "Badge", Color = Color.Red }];
        });
        using var _ = world;
        var slots = ragdoll.renderer!.Materials;
        int badge = slots.Length - 1;
        Assert.DoesNotContain(ragdoll.joints, j => j.materials.Contains(badge));
        Assert.All(ragdoll.joints, j => Assert.NotEmpty(j.materials));

        ragdoll.joints.First(j => j.bone == Engine.Animation.HumanBodyBones.Head).OnBreak();
        // Read again after the break instead of reusing the array taken before it. One break of
        // the head recolours the slots of all the bones, without waiting for a step.
        slots = ragdoll.renderer.Materials;
        Assert.All(ragdoll.joints.SelectMany(j => j.materials), i => Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 1f), slots[i]!.Color));
        Assert.All(ragdoll.joints.SelectMany(j => j.materials), i => Assert.NotNull(slots[i]!.MainTexture));
        Assert.Equal(Color.Red, slots[badge]!.Color);
    }

    [Fact]
    public void EachFrame_ALooseFootAndTheHips_AreHeldOnThePlayPlane()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        var foot = ragdoll.leftFoot;
        // Both are needed for a loose foot: destroying the joint frees the body, and the handler
        // tells the ragdoll about it.
        Object.Destroy(foot.joint!);
        foot.OnBreak();
        world.Host.Step(Step);
        for (int i = 0; i < 30; i++)
        {
            // One step at 1 m/s carries each body 0.02 m off the plane, giving the update
            // something to correct.
            foot.rigidbody!.Velocity = new Vector3(0f, 0f, 1f);
            ragdoll.hips.rigidbody!.Velocity = new Vector3(0f, 0f, 1f);
            world.Host.Step(Step);
            ragdoll.ManualUpdate();
            // The hips are put back on the plane at once; the loose foot is steered back through its velocity,
            // so it is on the plane after the next step (a position write would push it through what it lies on).
            Assert.Equal(0f, ragdoll.hips.Transform.Position.Z);
            // A product of zero or less means the velocity points against the offset, or that one
            // of them is already zero.
            Assert.True(foot.Transform.Position.Z * foot.rigidbody.Velocity.Z <= 0f, "the foot heads back to the plane");
            // Stops the hips from drifting off again during the next step, in which only the
            // foot's return is measured.
            ragdoll.hips.rigidbody.Velocity = Vector3.Zero;
            world.Host.Step(Step);
            Assert.InRange(foot.Transform.Position.Z, -0.002f, 0.002f);
        }
        // The bodies carry on from the plane rather than from where they drifted to.
        world.Host.Step(Step);
        Assert.InRange(foot.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Initialize_GivesFeetTheirGrip_TheHipsTheirOwnDrive_AndEveryOtherBoneAHandle()
    {
        // Feet and body get clearly different friction, so a bone given the wrong material is
        // caught.
        var (world, ragdoll) = Floating(r => (r.footStaticFriction, r.staticFriction, r.breakJoint, r.breakJointForce) = (0.8f, 0.1f, true, 900f));
        using var _ = world;
        foreach (var joint in ragdoll.joints)
        {
            bool foot = joint == ragdoll.leftFoot || joint == ragdoll.rightFoot;
            var material = joint.collider!.SharedMaterial!;
            Assert.Equal(foot ? 0.8f : 0.1f, material.StaticFriction);
            // With the minimum rule the lower friction of two touching surfaces counts, so the
            // body's 0.1 stays slippery on rough ground.
            Assert.Equal(PhysicMaterialCombine.Minimum, material.FrictionCombine);
            Assert.Same(ragdoll, joint.activeRagdoll);

            var configurable = joint.joint!;
            bool hips = joint == ragdoll.hips;
            Assert.Equal(!hips, joint.GetComponent<PlayerHandTarget>() != null);
            // The hips keep the common spring but are capped at a force of 40, and their X
            // rotation is free where other bones use the configured motion.
            Assert.Equal(hips ? 40f : ragdoll.force, configurable.SlerpDrive.MaximumForce);
            Assert.Equal(ragdoll.spring, configurable.SlerpDrive.PositionSpring);
            Assert.Equal(hips ? ConfigurableJointMotion.Free : ragdoll.jointMotion, configurable.AngularXMotion);
            Assert.Equal(ConfigurableJointMotion.Locked, configurable.ZMotion);
            Assert.Equal((JointProjectionMode.PositionAndRotation, false), (configurable.ProjectionMode, configurable.EnablePreprocessing));
            // The force is scaled per bone, so the scale is read from the joint rather than
            // assumed to be 1.
            Assert.Equal(900f * joint.breakForceScale, configurable.BreakForce);
            bool upright = joint.bone is Engine.Animation.HumanBodyBones.Spine or Engine.Animation.HumanBodyBones.Chest or Engine.Animation.HumanBodyBones.Head;
            // Trunk and head may turn only about the joint's X axis.
            if (upright) Assert.Equal((ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked), (configurable.AngularYMotion, configurable.AngularZMotion));
        }
        var spine = ragdoll.joints.Single(j => j.bone == Engine.Animation.HumanBodyBones.Spine).joint!;
        Assert.Equal(-50f, spine.LowAngularXLimit.Limit);
    }
}
