using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Builds the game's ragdoll from the rig description: the physics bones with their colliders and joints, the
/// character mesh skinned to them, then runs the ragdoll's own authoring setup to make the virtual body and the
/// joint components. The result is written as the template every level nests.
/// </summary>
public static class RagdollBuilder
{
    public const string TemplatePath = "Characters/Ragdoll";

    public static GameObject Build(RigDescription rig, Palette palette, ContentWriter output)
    {
        var root = GameObject.CreateDetached("Ragdoll");
        var ragdoll = root.AddComponent<ActiveRagdoll>();
        ConfigureRagdoll(ragdoll);

        var realBody = GameObject.CreateDetached("RealBody");
        realBody.Transform.SetParent(root.Transform, false);
        var animator = realBody.AddComponent<Animator>();
        animator.Avatar = BuildAvatar(rig);
        ragdoll.realBody = realBody;

        var bones = new Dictionary<string, GameObject>();
        foreach (var bone in rig.Bones)
        {
            var parent = bone.Parent is null ? realBody.Transform : bones[bone.Parent].Transform;
            bones[bone.Name] = BuildBone(bone, parent, bone.Parent is null ? null : bones[bone.Parent]);
        }

        var body = GameObject.CreateDetached("Body");
        body.Transform.SetParent(realBody.Transform, false);
        CharacterMesh.Attach(body, rig, bones, palette, output);

        RunSetup(ragdoll);
        StrengthenLoadBearingJoints(ragdoll);
        KeepVirtualBodyOutOfTheWorld(ragdoll);
        var virtualAnimator = ragdoll.virtualAnimator!;
        virtualAnimator.Clips.Add(ClipLibrary.Idle(rig));
        virtualAnimator.Clips.Add(ClipLibrary.Struggle(rig));
        virtualAnimator.DefaultClip = ClipLibrary.IdleName;
        return root;
    }

    /// <summary>Defaults every level starts from; levels override what their design needs.</summary>
    static void ConfigureRagdoll(ActiveRagdoll ragdoll)
    {
        ragdoll.jointMotion = ConfigurableJointMotion.Limited;
        ragdoll.spring = 600f;
        ragdoll.damper = 30f;
        ragdoll.force = 100f;
        // Getting up after a long fall: the legs and trunk hold the body through the second before the standing
        // forces come back, or they fold and it bobs up slowly, its head low for seconds.
        ragdoll.recoverySpring = 3000f;
        ragdoll.recoveryForce = 2000f;
        ragdoll.breakCollision = true;
        ragdoll.breakCollisionForce = 3000f;
        ragdoll.breakCollisionGround = false;
        ragdoll.hipsLockedToPlane = true;
        // A hit must come in at more than a walk: a part the hand presses into a block meets it with the hand's
        // whole pull, and that is not a slam.
        ragdoll.breakCollisionSpeed = 3.5f;
        ragdoll.killedCount = 1;
        // A break pulls the body apart where the player can see it: the part flies clear, the wound bursts, and
        // the loose part settles within a few seconds instead of rolling on.
        ragdoll.breakPushSpeed = 4.5f;
        ragdoll.breakRecoil = 0.3f;
        ragdoll.breakEffect = EffectLibrary.BreakBurstPath;
        ragdoll.breakEffectInterval = 0.25f;
        ragdoll.looseDrag = 0.6f;
        ragdoll.looseAngularDrag = 6f;
        ragdoll.looseLimp = true;
        ragdoll.looseSettleSpeed = 0.8f;
        ragdoll.looseSettleSpin = 8f;
        ragdoll.looseSettleTime = 0.2f;
    }

    static Avatar BuildAvatar(RigDescription rig)
    {
        var avatar = new Avatar { Name = "RagdollAvatar" };
        foreach (var bone in rig.Bones)
            avatar.Bones.Add(new AvatarBone { Bone = bone.Bone, Path = PathOf(rig, bone) });
        return avatar;
    }

    /// <summary>Path of a bone below the object that carries the animator ("Hips/Spine/Chest").</summary>
    public static string PathOf(RigDescription rig, RigBone bone)
    {
        var names = new List<string>();
        for (var b = bone; b is not null; b = b.Parent is null ? null : rig.Bones.Find(x => x.Name == b.Parent))
            names.Insert(0, b.Name);
        return string.Join('/', names);
    }

    /// <summary>Limits of every bone: no limb spins like a propeller, no part outruns what a fling can give.</summary>
    const float MaxBoneSpin = 48f, MaxBoneSpeed = 28f;

    /// <summary>The largest joint load (N) the solver carries from one step into the next.</summary>
    const float MaxCarriedJointLoad = 6000f;

    static GameObject BuildBone(RigBone bone, Transform parent, GameObject? parentBone)
    {
        var go = GameObject.CreateDetached(bone.Name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = bone.OffsetVector;

        var body = go.AddComponent<Rigidbody>();
        body.Mass = bone.Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        // Light, fast parts get predicted contacts: a landing or a swing into the floor stops at its surface.
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        body.MaxAngularVelocity = MaxBoneSpin;
        body.MaxLinearVelocity = MaxBoneSpeed;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = bone.Radius;
        capsule.Height = bone.CapsuleHeight;
        capsule.Direction = bone.Direction;
        capsule.Center = bone.CapsuleCenter;

        var joint = go.AddComponent<ConfigurableJoint>();
        joint.Axis = bone.AxisVector;
        joint.SecondaryAxis = bone.SecondaryAxisVector;
        joint.Anchor = Vector3.Zero;
        // A landing stops the body with loads of 10-20 kN in the legs and spine; carried into the next step in
        // full, that load throws the stopped body back up (a 6 m landing hopped 8 cm and flickered the ground
        // contact). Standing, hanging and the hand's pull (under 6 kN) stay below the limit and are carried as they
        // are: a lower limit lets a swing stretch the joints, which snap back at the release.
        joint.MaxWarmStartForce = MaxCarriedJointLoad;
        if (parentBone is null)
        {
            // The hips hang on the world: free to move in the plane, the drive only keeps them upright.
            joint.XMotion = ConfigurableJointMotion.Free;
            joint.YMotion = ConfigurableJointMotion.Free;
            joint.ZMotion = ConfigurableJointMotion.Free;
            joint.AngularXMotion = ConfigurableJointMotion.Free;
            joint.AngularYMotion = ConfigurableJointMotion.Free;
            joint.AngularZMotion = ConfigurableJointMotion.Free;
        }
        else
        {
            joint.ConnectedBody = parentBone.GetComponent<Rigidbody>();
            joint.XMotion = ConfigurableJointMotion.Locked;
            joint.YMotion = ConfigurableJointMotion.Locked;
            joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = ConfigurableJointMotion.Limited;
            joint.AngularYMotion = ConfigurableJointMotion.Limited;
            joint.AngularZMotion = ConfigurableJointMotion.Limited;
            joint.LowAngularXLimit = new SoftJointLimit { Limit = bone.Twist[0] };
            joint.HighAngularXLimit = new SoftJointLimit { Limit = bone.Twist[1] };
            joint.AngularYLimit = new SoftJointLimit { Limit = bone.Swing };
            joint.AngularZLimit = new SoftJointLimit { Limit = bone.Swing };
        }
        return go;
    }

    /// <summary>The ragdoll's own setup is an editor action (private); the builder plays the editor's part.</summary>
    static void RunSetup(ActiveRagdoll ragdoll)
    {
        if (!ContextMenuActions.Run(ragdoll, "SetComponent"))
            throw new MissingMethodException(nameof(ActiveRagdoll), "SetComponent");
        if (ragdoll.virtualAnimator == null || ragdoll.joints.Length == 0)
            throw new InvalidOperationException("the ragdoll setup made no virtual body or joints; see the log above");
    }

    /// <summary>
    /// Where a level tears limbs off by force alone, a plain landing must not snap a leg, the spine or the neck:
    /// they stop the whole body's fall (or the head's, landing on it), so they get a multiple of the level's break
    /// force. The arms keep it: they are what a hard pull tears off.
    /// </summary>
    static void StrengthenLoadBearingJoints(ActiveRagdoll ragdoll)
    {
        foreach (var joint in ragdoll.joints)
            if (joint.bone is not (HumanBodyBones.LeftUpperArm or HumanBodyBones.LeftLowerArm
                or HumanBodyBones.RightUpperArm or HumanBodyBones.RightLowerArm))
                joint.breakForceScale = LoadBearingBreakScale;
    }

    public const float LoadBearingBreakScale = 3f;

    /// <summary>The virtual body only carries the animated pose: its body must neither fall nor collide.</summary>
    static void KeepVirtualBodyOutOfTheWorld(ActiveRagdoll ragdoll)
    {
        var virtualBody = ragdoll.virtualBody!;
        var body = virtualBody.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        var capsule = virtualBody.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
    }
}
