using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A joint with locked, limited or free motion per axis of its frame (x = Axis, y = SecondaryAxis made
/// perpendicular, z = x × y) and a slerp drive toward TargetRotation.
/// TargetRotation T is the wanted rotation of the connected-to-this relation in that frame, relative to the rest
/// pose: the body is driven to the local rotation S · J · T⁻¹ · J⁻¹, where S is its rest local rotation and
/// J = LookRotation(x × y, (x × y) × x) is the joint frame in the body's local axes. So T = J⁻¹ · (D⁻¹ · S) · J
/// drives the body to the local rotation D.
/// </summary>
public sealed partial class ConfigurableJoint : Joint
{
    [SerializeField] Vector3 secondaryAxis = Vector3.UnitY;
    [SerializeField] ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    [SerializeField] ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    [SerializeField] ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    [SerializeField] ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    [SerializeField] ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    [SerializeField] ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;
    [SerializeField] SoftJointLimit linearLimit;
    [SerializeField] SoftJointLimit lowAngularXLimit;
    [SerializeField] SoftJointLimit highAngularXLimit;
    [SerializeField] SoftJointLimit angularYLimit;
    [SerializeField] SoftJointLimit angularZLimit;
    [SerializeField] RotationDriveMode rotationDriveMode;
    [SerializeField] JointDrive slerpDrive = JointDrive.Default;
    [SerializeField] Quaternion targetRotation = Quaternion.Identity;
    /// <summary>
    /// The target last handed to the solver (see ConfigurableJoint.Build). Declared beside the target: the sync
    /// compares the two for every joint every step, and the runtime lays struct fields out in declaration order,
    /// so the two share a cache line.
    /// </summary>
    Quaternion appliedTarget = new(0f, 0f, 0f, 0f);
    [SerializeField] JointProjectionMode projectionMode;
    [SerializeField] float projectionDistance = 0.1f;
    [SerializeField] float projectionAngle = 180f;
    [SerializeField] bool configuredInWorldSpace;
    [SerializeField] float maxWarmStartForce = float.PositiveInfinity;

    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = SettingChecks.Finite(value); Changed(); } }
    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = SettingChecks.Defined(value); Changed(); } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = SettingChecks.Defined(value); Changed(); } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = SettingChecks.Defined(value); Changed(); } }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = SettingChecks.Defined(value); Changed(); } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = SettingChecks.Defined(value); Changed(); } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = SettingChecks.Defined(value); Changed(); } }
    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = SettingChecks.Limit(value, 0f, float.MaxValue); Changed(); } }
    public SoftJointLimit LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = SettingChecks.Limit(value, -180f, 180f); Changed(); } }
    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = SettingChecks.Limit(value, -180f, 180f); Changed(); } }
    public SoftJointLimit AngularYLimit { get => angularYLimit; set { angularYLimit = SettingChecks.Limit(value, 0f, 180f); Changed(); } }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set { angularZLimit = SettingChecks.Limit(value, 0f, 180f); Changed(); } }

    public RotationDriveMode RotationDriveMode { get => rotationDriveMode; set { rotationDriveMode = SettingChecks.Defined(value); Changed(); } }

    /// <summary>Spring, damper and torque cap of the drive; changing it keeps the joint's constraints and only retunes the drive.</summary>
    public JointDrive SlerpDrive { get => slerpDrive; set { slerpDrive = SettingChecks.Drive(value); DriveChanged(); } }

    public Quaternion TargetRotation
    {
        get => targetRotation;
        set
        {
            if (!Core.Rotation.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                if (IsAttached) GameObject.Runtime?.FindSystem<PhysicsWorld>()?.ReportNonFinite(this, "target rotation");
                return;
            }
            targetRotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Accepted for compatibility: the solver's joints do not drift apart enough to need projection.</summary>
    public JointProjectionMode ProjectionMode { get => projectionMode; set => projectionMode = SettingChecks.Defined(value); }
    public float ProjectionDistance { get => projectionDistance; set => projectionDistance = SettingChecks.NonNegative(value); }
    public float ProjectionAngle { get => projectionAngle; set => projectionAngle = SettingChecks.InRange(value, 0f, 180f); }

    /// <summary>
    /// The largest load (N) of the anchors that the solver carries over from one step into the next as its
    /// starting guess. Carried in full, the load that stopped a hard landing is pushed through the body once more
    /// in the step after it, when nothing needs stopping, and the body hops off the ground. Loads below the limit
    /// (standing, hanging, holding) are carried as they are. Infinity carries every load.
    /// </summary>
    public float MaxWarmStartForce { get => maxWarmStartForce; set => maxWarmStartForce = SettingChecks.PositiveOrUnlimited(value); }

    /// <summary>Accepted for compatibility; axes are always read in this object's local frame.</summary>
    public bool ConfiguredInWorldSpace { get => configuredInWorldSpace; set => configuredInWorldSpace = value; }

    /// <summary>The joint frame in the body's local axes: x = Axis, y = SecondaryAxis made perpendicular, z = x × y.</summary>
    internal Quaternion JointFrame
    {
        get
        {
            var forward = NormalizeOrZero(Vector3.Cross(Axis, secondaryAxis));
            var up = NormalizeOrZero(Vector3.Cross(forward, Axis));
            return Core.Rotation.LookRotation(forward, up);
        }
    }

    static Vector3 NormalizeOrZero(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
}
