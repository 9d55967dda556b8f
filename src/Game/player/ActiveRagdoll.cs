using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A humanoid of physics bones that follows its animated virtual twin through joint drives, pushes its head
/// and feet up while it stands, and is killed once enough of its joints have broken.
/// </summary>
public partial class ActiveRagdoll : Behaviour
{
    public int killedCount = 1;
    public bool breakJoint;
    public float breakJointForce;
    public bool breakCollision;
    public float breakCollisionForce;
    public bool breakCollisionGround;
    /// <summary>Closing speed (m/s) a hit must have to break a joint, copied to every joint; 0 counts any hard impact.</summary>
    public float breakCollisionSpeed;
    public bool standUp = true;
    public GameObject? realBody;
    public GameObject? virtualBody;
    public Animator? virtualAnimator;
    public ActiveRagdollJoint[] joints = [];
    public float headForce = 500f;
    public float footForce = 100f;
    public float staticFriction;
    public float dynamicFriction;
    public float footStaticFriction = 1f;
    public float footDynamicFriction = 1f;
    public bool headZ;
    public bool hipsZ;
    /// <summary>
    /// The hips are held on the play plane by the solver (their depth locked) instead of being moved back onto it
    /// every frame. Each such move carries every body of the ragdoll along, and a moved body forgets its contacts'
    /// impulses: a ragdoll lying or standing on the ground met it afresh every frame and sank into it under load.
    /// </summary>
    public bool hipsLockedToPlane;
    public bool footZ;
    public bool ignoreCollider = true;
    public bool justRunBreak;
    public bool killed;
    [NonSerializedField] public bool initialized;
    public float spring;
    public float damper;
    public float force = 100f;
    public ConfigurableJointMotion jointMotion = ConfigurableJointMotion.Locked;
    [NonSerializedField] public ActiveRagdollJoint hips = null!;
    [NonSerializedField] public ActiveRagdollJoint head = null!;
    [NonSerializedField] public ActiveRagdollJoint leftFoot = null!;
    [NonSerializedField] public ActiveRagdollJoint rightFoot = null!;
    [NonSerializedField] public bool ground;
    [NonSerializedField] public float groundTime;
    [NonSerializedField] public float airTime;
    [NonSerializedField] public SkinnedMeshRenderer? renderer;
    public Transform? editorPoseTransform;

    const float HipsDriveForce = 40f;
    const float LooseFriction = 0.6f;

    public void StartLevel()
    {
        if (!initialized) Initialize();
    }

    public void Initialize()
    {
        initialized = true;
        renderer = this.Get<SkinnedMeshRenderer>();
        if (joints.Length == 0) return;
        foreach (var joint in joints)
        {
            joint.activeRagdoll = this;
            bool isFoot = joint.bone is HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot;
            var material = new PhysicMaterial
            {
                StaticFriction = isFoot ? footStaticFriction : staticFriction,
                DynamicFriction = isFoot ? footDynamicFriction : dynamicFriction,
                FrictionCombine = PhysicMaterialCombine.Minimum,
            };
            joint.collider!.SharedMaterial = material;
            if (ignoreCollider)
                foreach (var other in joints) Physics.IgnoreCollision(joint.collider, other.collider!);

            var cj = joint.joint!;
            cj.ZMotion = ConfigurableJointMotion.Locked;
            if (joint.bone != HumanBodyBones.Hips)
            {
                cj.AngularXMotion = jointMotion;
                cj.AngularYMotion = jointMotion;
                cj.AngularZMotion = jointMotion;
                joint.SetRotationDrive(spring, damper, force);
                joint.GameObject.AddComponent<PlayerHandTarget>();
            }
            else
            {
                hips = joint;
                cj.AngularXMotion = ConfigurableJointMotion.Free;
                cj.AngularYMotion = ConfigurableJointMotion.Free;
                cj.AngularZMotion = ConfigurableJointMotion.Free;
                joint.SetRotationDrive(spring, damper, HipsDriveForce);
            }
            cj.ProjectionMode = JointProjectionMode.PositionAndRotation;
            cj.EnablePreprocessing = false;
            if (breakJoint) cj.BreakForce = breakJointForce * joint.breakForceScale;
            joint.breakCollision = breakCollision;
            if (breakCollision) joint.breakCollisionForce = breakCollisionForce;
            joint.breakCollisionGround = breakCollisionGround;
            joint.breakCollisionSpeed = breakCollisionSpeed;

            switch (joint.bone)
            {
                case HumanBodyBones.Spine:
                    cj.LowAngularXLimit = new SoftJointLimit { Limit = -50f, Bounciness = 0f, ContactDistance = 0f };
                    cj.AngularYMotion = ConfigurableJointMotion.Locked;
                    cj.AngularZMotion = ConfigurableJointMotion.Locked;
                    break;
                case HumanBodyBones.Chest:
                    cj.AngularYMotion = ConfigurableJointMotion.Locked;
                    cj.AngularZMotion = ConfigurableJointMotion.Locked;
                    break;
                case HumanBodyBones.Head:
                    head = joint;
                    cj.AngularYMotion = ConfigurableJointMotion.Locked;
                    cj.AngularZMotion = ConfigurableJointMotion.Locked;
                    break;
                case HumanBodyBones.LeftFoot:
                    leftFoot = joint;
                    break;
                case HumanBodyBones.RightFoot:
                    rightFoot = joint;
                    break;
            }

            if (renderer != null)
            {
                var materials = renderer.Materials;
                for (int j = 0; j < materials.Length; j++)
                    if (materials[j] is { } slot && slot.Name.Contains(joint.GameObject.Name)) joint.materials.Add(j);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!initialized) Initialize();
        if (joints.Length == 0) return;
        if (justRunBreak)
        {
            justRunBreak = false;
            killed = true;
            var loose = new PhysicMaterial { StaticFriction = LooseFriction, DynamicFriction = LooseFriction };
            foreach (var joint in joints)
            {
                if (joint.joint != null) Object.Destroy(joint.joint);
                joint.collider!.SharedMaterial = loose;
            }
            standUp = false;
        }

        ground = false;
        int breakCount = 0;
        foreach (var joint in joints)
        {
            if (joint.ground) ground = true;
            if (joint.breaked) breakCount++;
        }
        if (breakCount >= killedCount) killed = true;

        float dt = Time.FixedDeltaTime;
        if (ground)
        {
            groundTime += dt;
            airTime = 0f;
        }
        else
        {
            airTime += dt;
            groundTime = 0f;
        }

        float g = groundTime;
        bool standing;
        if (standUp)
        {
            if (airTime > 1f)
            {
                standUp = false;
                groundTime = 0f;
                airTime = 0f;
                standing = false;
            }
            else standing = true;
        }
        else if (groundTime > 1f)
        {
            standUp = true;
            groundTime = 0f;
            airTime = 0f;
            g = 0f;
            standing = true;
        }
        else standing = false;

        UpdateRecoveryDrives();
        if (!killed && standing && breakCount == 0)
        {
            float c = Math.Clamp(g, 0f, 1f);
            SetUpwardForces(new Vector3(0f, c * headForce, 0f), new Vector3(0f, c * footForce * 0.5f, 0f));
        }
        else SetUpwardForces(Vector3.Zero, Vector3.Zero);

        if (headZ) head.SetPosZ(0f);
        if (hipsZ) hips.SetPosZ(0f);
    }

    void SetUpwardForces(Vector3 headUp, Vector3 footUp)
    {
        if (head.constantForce != null) head.constantForce.Force = headUp;
        if (leftFoot.constantForce != null) leftFoot.constantForce.Force = footUp;
        if (rightFoot.constantForce != null) rightFoot.constantForce.Force = footUp;
    }

    public void ManualUpdate()
    {
        if (joints.Length == 0) return;
        // The hips first: they carry their subtree along, and the loose parts are steered from where that left them.
        if (hipsLockedToPlane && hips.rigidbody is { } hipsBody) LockToPlayPlane(hips, hipsBody);
        else if (hips.Transform.Position.Z != 0f) hips.SetPosZ(0f);
        if (leftFoot.breaked) SteerToPlayPlane(leftFoot);
        if (rightFoot.breaked) SteerToPlayPlane(rightFoot);
        if (head.breaked) SteerToPlayPlane(head);
    }

    /// <summary>Puts a part on the play plane once and locks its depth there; a lock someone took off is put back.</summary>
    static void LockToPlayPlane(ActiveRagdollJoint part, Rigidbody body)
    {
        if ((body.Constraints & RigidbodyConstraints.FreezePositionZ) != 0) return;
        if (part.Transform.Position.Z != 0f) part.SetPosZ(0f);
        body.Constraints |= RigidbodyConstraints.FreezePositionZ;
    }

    /// <summary>
    /// Brings a torn-off head or foot back onto the play plane through its velocity, over one frame. Writing its
    /// position every frame instead teleported it under its ground contact: a part lying on the ground sank into it
    /// frame by frame and was then thrown out at 20 m/s.
    /// </summary>
    static void SteerToPlayPlane(ActiveRagdollJoint part)
    {
        float z = part.Transform.Position.Z;
        // Within a tenth of a millimetre it is on the plane: no velocity write, so a part at rest can sleep.
        if (MathF.Abs(z) < 1e-4f) return;
        if (part.rigidbody is not { } body || body.IsKinematic)
        {
            part.SetPosZ(0f);
            return;
        }
        float dt = MathF.Max(Time.DeltaTime, Time.FixedDeltaTime);
        body.Velocity = body.Velocity with { Z = -z / dt };
    }
}
