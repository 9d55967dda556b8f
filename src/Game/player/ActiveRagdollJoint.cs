using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;

/// <summary>
/// One bone of an active ragdoll: follows its virtual twin's pose through the joint's drive, records ground
/// contact, and breaks on hard impacts or when the engine's break force is exceeded.
/// </summary>
public class ActiveRagdollJoint : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
{
    public Rigidbody? rigidbody;
    public Collider? collider;
    public Transform? target;
    public ConfigurableJoint? joint;
    public HumanBodyBones bone;
    public ConstantForce? constantForce;
    public Quaternion startLocalRotation = Quaternion.Identity;
    public Quaternion worldToJointSpace = Quaternion.Identity;
    public Quaternion jointToWorldSpace = Quaternion.Identity;
    public bool ground;
    public bool breaked;
    public bool gray;
    public bool breakCollision;
    public bool breakCollisionGround;
    public float breakCollisionForce;
    [NonSerializedField] public ActiveRagdoll? activeRagdoll;
    public List<int> materials = new();
    /// <summary>
    /// This joint's share of the ragdoll's engine break force. Legs and trunk stop the whole body on every
    /// landing, so a template makes them stronger than the arms; 1 gives every joint the same force.
    /// </summary>
    public float breakForceScale = 1f;
    /// <summary>
    /// Speed (m/s) at which this bone must be closing on what it hits for the hit to count as hard; 0 counts any
    /// impact over the force. Keeps a part the hand presses into a block, which meets it with the hand's whole
    /// pull, from breaking like a part swung into it. Copied from the ragdoll.
    /// </summary>
    public float breakCollisionSpeed;
    [NonSerializedField] Vector3 velocityBeforeStep;
    bool pulledApart;

    static readonly Color BrokenColour = new(0.9f, 0.9f, 0.9f, 1f);
    const float LooseFriction = 0.6f;

    /// <summary>Authoring-time wiring of a bone to its joint and virtual twin.</summary>
    public void SetComponent(ConfigurableJoint configurableJoint, Transform targetTransform, HumanBodyBones humanBone)
    {
        target = targetTransform;
        joint = configurableJoint;
        bone = humanBone;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        rigidbody = GetComponent<Rigidbody>();
        collider = GetComponent<Collider>();
        constantForce = GameObject.AddComponent<ConstantForce>();
        SetStartValue();
    }

    public void SetStartValue()
    {
        startLocalRotation = Transform.LocalRotation;
        if (joint == null) return;
        var forward = SafeNormalize(Vector3.Cross(joint.Axis, joint.SecondaryAxis));
        var up = SafeNormalize(Vector3.Cross(forward, joint.Axis));
        worldToJointSpace = Rotation.LookRotation(forward, up);
        jointToWorldSpace = Quaternion.Inverse(worldToJointSpace);
    }

    static Vector3 SafeNormalize(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;

    protected override void OnEnable() => SetStartValue();

    public void SetRotationDrive(float spring, float damper, float force)
    {
        if (joint == null) return;
        var drive = joint.SlerpDrive;
        drive.PositionSpring = spring;
        drive.PositionDamper = damper;
        drive.MaximumForce = force;
        joint.SlerpDrive = drive;
    }

    protected override void FixedUpdate()
    {
        // Contacts are reported after the step has already stopped the bone: how fast it came in is read here.
        if (breakCollisionSpeed > 0f && rigidbody != null) velocityBeforeStep = rigidbody.Velocity;
        if (joint == null || target == null) return;
        joint.TargetRotation = jointToWorldSpace * (Quaternion.Inverse(target.LocalRotation) * startLocalRotation) * worldToJointSpace;
    }

    public void OnCollisionEnter(Collision collision)
    {
        bool hard = breakCollision && collision.Impulse.Length() / Time.FixedDeltaTime > breakCollisionForce
            && (breakCollisionSpeed <= 0f || ClosingSpeed(collision) > breakCollisionSpeed);
        if (collision.Collider.GameObject.Name.Contains("Ground"))
        {
            ground = true;
            hard = hard && breakCollisionGround;
        }
        var other = OtherBodyObject(collision);
        if (other.Name.Contains("Wall")) hard = false;
        if (other.GetComponentInParent<ActiveRagdoll>() != null) hard = false;
        if (hard && bone != HumanBodyBones.Hips && joint != null)
        {
            Object.Destroy(joint);
            OnBreak();
        }
    }

    /// <summary>How fast this bone was moving into what it hit, at the start of the step that brought them together.</summary>
    public float ClosingSpeed(Collision collision)
    {
        var relative = velocityBeforeStep - (collision.Rigidbody?.Velocity ?? Vector3.Zero);
        if (collision.ContactCount == 0) return relative.Length();
        // The contact normal points from the other collider toward this bone.
        return MathF.Max(0f, -Vector3.Dot(relative, collision.GetContact(0).Normal));
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.Collider.GameObject.Name.Contains("Ground")) ground = false;
    }

    protected override void OnJointBreak(float breakForce) => OnBreak();

    internal static GameObject OtherBodyObject(Collision collision) =>
        collision.Rigidbody != null ? collision.Rigidbody.GameObject : collision.Collider.GameObject;

    public void OnBreak()
    {
        if (Data.game.inEditor) Debug.Log("[OnBreak] 「" + GameObject.Name + "」が破壊されました");
        breaked = true;
        var loose = new PhysicMaterial { StaticFriction = LooseFriction, DynamicFriction = LooseFriction };
        foreach (var c in this.Gets<Collider>()) c.SharedMaterial = loose;
        foreach (var j in this.Gets<ActiveRagdollJoint>()) j.gray = true;

        var ragdoll = activeRagdoll;
        if (ragdoll != null && ragdoll.renderer != null)
        {
            var slots = ragdoll.renderer.Materials;
            var brokenTexture = Resources.Load<Texture2D>("Player/OnBreakTexture");
            foreach (var j in ragdoll.Gets<ActiveRagdollJoint>())
            {
                foreach (int index in j.materials)
                {
                    if (index < 0 || index >= slots.Length || slots[index] is not { } slot) continue;
                    slot.MainTexture = brokenTexture;
                    slot.Color = BrokenColour;
                }
            }
        }

        var level = Data.level;
        level?.camera.impulse?.GenerateImpulse(new Vector3(3f, 3f, 0f));
        if (level != null)
        {
            level.breakCount++;
            if (level.breakCount == 1) level.Vibrate();
            level.PlaySe(SoundNames.Break);
        }

        // A repeated break of the same bone (several hard contacts in one step, a second socket kill) must not
        // push the part again.
        if (!pulledApart && ragdoll != null)
        {
            pulledApart = true;
            ragdoll.PullApart(this);
        }
    }
}
