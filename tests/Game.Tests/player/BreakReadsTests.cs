/*
 * Tears single joints off a ragdoll standing on real ground and measures what follows: how far the
 * part is pushed away, where the burst appears and whether the part comes to rest. A stage object
 * builds the scene, lets the ragdoll settle for a second and is disposed with the test. Tests then
 * tear a joint, step the host at 60 steps a second and read distances and body velocities. A last
 * test checks how the break force handed to the physics joint is derived.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Templates;

namespace Game.Tests.player;

/// <summary>The shipped ragdoll standing on the ground when one joint tears, as the socket tears them.</summary>
public class BreakReadsTests
{
    sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ActiveRagdoll Ragdoll;

        /// <summary>
        /// The resource root and types must be registered before the template is loaded, and the
        /// shared game data is replaced so nothing carries over from an earlier test. The callback
        /// runs before the first step, so the ragdoll sets itself up with the changed values.
        /// </summary>
        public Stage(Action<ActiveRagdoll>? configure = null)
        {
            GameAssets.Register();
            Resources.Root = GameAssets.ResourcesRoot;
            Data.game = new GameData();
            Data.user = new UserData();
            Data.level = null;
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, just below the
            // ragdoll's start at 0.08.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.Transform.LocalScale = new Vector3(30f, 1f, 6f);
            ground.AddComponent<BoxCollider>();
            var template = Resources.Load<GameObject>("Characters/Ragdoll")!;
            Ragdoll = Object.Instantiate(template, new Vector3(0f, 0.08f, 0f), Quaternion.Identity).GetComponent<ActiveRagdoll>()!;
            configure?.Invoke(Ragdoll);
            Host.Step(60, 1f / 60f);
        }

        public ActiveRagdollJoint Joint(HumanBodyBones bone) => Ragdoll.joints.First(j => j.bone == bone);

        /// <summary>
        /// The joint goes first and the handler is called after it, so the handler runs on a bone
        /// already marked for removal from its parent.
        /// </summary>
        public void Tear(ActiveRagdollJoint joint)
        {
            Object.Destroy(joint.joint);
            joint.OnBreak();
        }

        /// <summary>How far the torn bone's origin is from the point of its parent where it was jointed.</summary>
        public static float Gap(ActiveRagdollJoint torn, Vector3 restLocalPosition) =>
            Vector3.Distance(torn.Transform.Position, torn.Transform.Parent!.TransformPoint(restLocalPosition));

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(HumanBodyBones.LeftLowerArm)]
    [InlineData(HumanBodyBones.Head)]
    [InlineData(HumanBodyBones.RightUpperLeg)]
    public void ABreak_PushesThePartClearOfTheBody_WhereTheDefaultLeavesIt(HumanBodyBones bone)
    {
        float GapAfterBreak(Action<ActiveRagdoll>? configure)
        {
            using var stage = new Stage(configure);
            var joint = stage.Joint(bone);
            // Must be taken before the tear: once the part moves, its local position no longer
            // tells where it was jointed.
            var rest = joint.Transform.LocalPosition;
            // The part has to start in place, or the gap measured later would not be the work of
            // the push.
            Assert.True(Stage.Gap(joint, rest) < 0.05f);
            stage.Tear(joint);
            // Nine steps are 0.15 s, short enough to measure the push before the part has fallen
            // far.
            stage.Host.Step(9, 1f / 60f);
            return Stage.Gap(joint, rest);
        }

        float shipped = GapAfterBreak(null);
        // The same tear with the push switched off gives the baseline, so plain falling is not
        // mistaken for pushing.
        float still = GapAfterBreak(r => r.breakPushSpeed = 0f);
        Assert.True(shipped > 0.3f, $"the torn part is only {shipped:0.00} m from where it was jointed");
        Assert.True(shipped > still + 0.2f, $"the push opened {shipped:0.00} m, the part left alone {still:0.00} m");
    }

    [Theory]
    [InlineData(HumanBodyBones.LeftLowerArm, true)]
    [InlineData(HumanBodyBones.Head, true)]
    // The torso falls against the hips, which the legs' drives keep awake: it is held still instead.
    [InlineData(HumanBodyBones.Spine, false)]
    public void ABreak_BurstsAtTheTornJoint_AndTheLoosePartComesToRestWithinThreeSeconds(HumanBodyBones bone, bool sleeps)
    {
        using var stage = new Stage();
        var joint = stage.Joint(bone);
        stage.Tear(joint);
        // Looked up before any step, so the burst must be created by the handler itself, as a
        // direct child of the ragdoll.
        var burst = stage.Ragdoll.Transform.Children.Select(c => c.GameObject).FirstOrDefault(c => c.Name.StartsWith("BreakBurst"));
        Assert.NotNull(burst);
        Assert.True(Vector3.Distance(burst.Transform.Position, joint.Transform.Position) < 1e-3f);

        stage.Host.Step(180, 1f / 60f);
        // Includes the bodies below the torn joint, such as the hand on a torn forearm, since they
        // come off together.
        foreach (var body in joint.GetComponentsInChildren<Rigidbody>())
        {
            Assert.True(body.Velocity.Length() < 0.1f, $"{body.GameObject.Name} still moves at {body.Velocity.Length():0.00} m/s");
            Assert.True(body.AngularVelocity.Length() < 1f, $"{body.GameObject.Name} still turns at {body.AngularVelocity.Length():0.00} rad/s");
            // Sleeping is stricter than being slow: the physics engine must have stopped
            // simulating the body.
            if (sleeps) Assert.True(body.IsSleeping(), $"{body.GameObject.Name} lies still but is kept awake");
        }
    }

    [Fact]
    public void TheEngineBreakForce_IsTheRagdollsForceTimesEachJointsScale_OneUnlessTheTemplateSaysOtherwise()
    {
        // A newly added joint has scale 1, so its break force is the ragdoll's own value.
        Assert.Equal(1f, new GameObject("Bone").AddComponent<ActiveRagdollJoint>().breakForceScale);
        using var stage = new Stage(r =>
        {
            r.breakJoint = true;
            r.breakJointForce = 1000f;
        });
        Assert.Equal(1000f, stage.Joint(HumanBodyBones.LeftLowerArm).joint!.BreakForce);
        // The expected value uses the scale the template holds, so retuning the spine does not
        // break the test.
        Assert.Equal(1000f * stage.Joint(HumanBodyBones.Spine).breakForceScale, stage.Joint(HumanBodyBones.Spine).joint!.BreakForce);
        Assert.True(stage.Joint(HumanBodyBones.LeftLowerLeg).breakForceScale > 1f, "the shipped legs carry landings");
    }
}
