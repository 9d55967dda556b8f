using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Composition of the joint from solver constraints, the drive mapping and the load read-back.</summary>
public sealed partial class ConfigurableJoint
{
    AngularServo? servo;
    bool driveDirty = true;
    Quaternion restLocalFrame = Quaternion.Identity;
    // The joint frame and its inverse as built: the axes that make it rebuild the joint when they change.
    Quaternion builtFrame = Quaternion.Identity, builtFrameInverse = Quaternion.Identity;

    /// <summary>The drive's stiffness is capped so that ωn·h stays at or below this for any setting.</summary>
    internal const float MaxStiffnessFrequencyStep = 3f;

    void DriveChanged()
    {
        driveDirty = true;
        if (servo is null) Changed(); // a drive that did not exist yet needs its constraint
    }

    bool DriveActive => rotationDriveMode == RotationDriveMode.Slerp
        && (slerpDrive.PositionSpring > 0f || slerpDrive.PositionDamper > 0f) && slerpDrive.MaximumForce > 0f;

    internal override void BuildConstraints(JointBuildContext ctx)
    {
        servo = null;
        builtFrame = JointFrame;
        builtFrameInverse = Quaternion.Inverse(builtFrame);
        var frame = ctx.BodyOrientation * builtFrame;
        var ax = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, frame));
        var ay = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, frame));
        var az = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, frame));
        restLocalFrame = Quaternion.Normalize(Quaternion.Inverse(ctx.ConnectedOrientation) * ctx.BodyOrientation);
        ConstraintsForgotten();
        // The anchors go first, so that the warm-start limit finds them at the head of the list.
        BuildLinear(ctx, ax, ay, az);
        NoteAnchors();
        BuildAngular(ctx, ax, ay);
        if (DriveActive)
        {
            servo = ctx.Create<AngularServo>();
            servo.Initialize();
            appliedTarget = new Quaternion(0f, 0f, 0f, 0f);
            driveDirty = true;
        }
    }

    void BuildLinear(JointBuildContext ctx, Vector3 ax, Vector3 ay, Vector3 az)
    {
        JVector onConnected = ctx.AnchorOnConnectedWorld, onBody = ctx.AnchorOnBodyWorld;
        if (XMotion == ConfigurableJointMotion.Locked && YMotion == ConfigurableJointMotion.Locked && ZMotion == ConfigurableJointMotion.Locked)
        {
            var socket = ctx.Create<BallSocket>();
            socket.Initialize(onBody);
            if (Vector3.DistanceSquared(ctx.AnchorOnConnectedWorld, ctx.AnchorOnBodyWorld) > 1e-10f) socket.Anchor1 = onConnected;
            return;
        }
        AddAxis(ctx, XMotion, ax, onConnected, onBody);
        AddAxis(ctx, YMotion, ay, onConnected, onBody);
        AddAxis(ctx, ZMotion, az, onConnected, onBody);
    }

    void AddAxis(JointBuildContext ctx, ConfigurableJointMotion motion, Vector3 axis, JVector onConnected, JVector onBody)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        float limit = motion == ConfigurableJointMotion.Limited ? MathF.Abs(LinearLimit.Limit) : 0f;
        var plane = ctx.Create<PointOnPlane>();
        plane.Initialize(axis, onConnected, onBody, limit > 0f ? new Jitter2.Dynamics.Constraints.LinearLimit(-limit, limit) : Jitter2.Dynamics.Constraints.LinearLimit.Fixed);
    }

    void BuildAngular(JointBuildContext ctx, Vector3 ax, Vector3 ay)
    {
        var x = AngularXMotion;
        var y = AngularYMotion;
        var z = AngularZMotion;
        if (x == ConfigurableJointMotion.Free && y == ConfigurableJointMotion.Free && z == ConfigurableJointMotion.Free) return;
        if (x == ConfigurableJointMotion.Locked && y == ConfigurableJointMotion.Locked && z == ConfigurableJointMotion.Locked)
        {
            ctx.Create<FixedAngle>().Initialize();
            return;
        }
        if (y == ConfigurableJointMotion.Locked && z == ConfigurableJointMotion.Locked)
        {
            ctx.Create<HingeAngle>().Initialize(ax, TwistLimit(x));
            return;
        }
        if (y != ConfigurableJointMotion.Free || z != ConfigurableJointMotion.Free)
        {
            float swingY = SwingLimit(y, AngularYLimit.Limit);
            float swingZ = SwingLimit(z, AngularZLimit.Limit);
            if (MathF.Abs(swingY - swingZ) < 0.01f)
            {
                ctx.Create<ConeLimit>().Initialize(ax, AngularLimit.FromDegree(0f, swingY));
            }
            else
            {
                // Turning about z swings the x axis toward y; turning about y swings it toward z.
                ctx.Create<EllipticalConeLimit>().Initialize(ax, ay, AngularLimit.FromDegree(-swingZ, swingZ), AngularLimit.FromDegree(-swingY, swingY));
            }
        }
        if (x != ConfigurableJointMotion.Free) ctx.Create<TwistAngle>().Initialize(ax, ax, TwistLimit(x));
    }

    AngularLimit TwistLimit(ConfigurableJointMotion motion) => motion switch
    {
        ConfigurableJointMotion.Free => AngularLimit.Full,
        ConfigurableJointMotion.Locked => AngularLimit.Fixed,
        _ => OrderedDegrees(LowAngularXLimit.Limit, HighAngularXLimit.Limit),
    };

    static AngularLimit OrderedDegrees(float low, float high)
    {
        low = Math.Clamp(low, -177f, 177f);
        high = Math.Clamp(high, -177f, 177f);
        return low <= high ? AngularLimit.FromDegree(low, high) : AngularLimit.FromDegree(high, low);
    }

    static float SwingLimit(ConfigurableJointMotion motion, float limitDegrees) => motion switch
    {
        ConfigurableJointMotion.Locked => 0.5f,
        ConfigurableJointMotion.Free => 170f,
        _ => Math.Clamp(MathF.Abs(limitDegrees), 0.5f, 170f),
    };

    internal override bool StepUpdatePending => servo is not null && (driveDirty || !QuaternionNear(appliedTarget, targetRotation));

    internal override void BeforeStep(JointBuildContext ctx)
    {
        if (servo is null) return;
        if (driveDirty)
        {
            driveDirty = false;
            var (softness, bias, maxTorque) = MapDrive(slerpDrive, ctx.EffectiveInertia(), ctx.SubstepLength, ctx.World.SubstepCount);
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumTorque = maxTorque;
        }
        if (!QuaternionNear(appliedTarget, targetRotation))
        {
            appliedTarget = targetRotation;
            servo.TargetRelativeOrientation = Quaternion.Normalize(restLocalFrame * DriveOffset(targetRotation, builtFrame, builtFrameInverse));
        }
    }

    /// <summary>The body's wanted rotation relative to its rest pose, in its own rest frame: J · T⁻¹ · J⁻¹.</summary>
    internal Quaternion DriveOffset(Quaternion target)
    {
        var j = JointFrame;
        return DriveOffset(target, j, Quaternion.Inverse(j));
    }

    static Quaternion DriveOffset(Quaternion target, Quaternion frame, Quaternion frameInverse) =>
        Quaternion.Normalize(frame * Quaternion.Inverse(target) * frameInverse);

    /// <summary>
    /// Spring and damper as an implicit (soft) constraint. The stiffness is capped at the pair's inertia times
    /// (3 / h)², with the damper scaled to keep the damping ratio, so no setting can pump energy into the solver.
    /// </summary>
    internal static (float softness, float bias, float maxTorque) MapDrive(JointDrive drive, float inertia, float h, int substeps)
    {
        float k = float.IsFinite(drive.PositionSpring) ? MathF.Max(0f, drive.PositionSpring) : 0f;
        float c = float.IsFinite(drive.PositionDamper) ? MathF.Max(0f, drive.PositionDamper) : 0f;
        float kMax = inertia * (MaxStiffnessFrequencyStep / h) * (MaxStiffnessFrequencyStep / h);
        if (k > kMax)
        {
            c *= MathF.Sqrt(kMax / k);
            k = kMax;
        }
        float denominator = c + h * k;
        if (denominator <= 1e-12f) return (1e12f, 0f, 0f);
        float softness = 1f / denominator;
        // The servo's error is the vector part of the error quaternion, about half the angle, and its bias
        // works over the whole step.
        float bias = 2f * k * (h * substeps) * softness;
        float maxTorque = float.IsFinite(drive.MaximumForce) ? MathF.Max(0f, drive.MaximumForce) : 1e30f;
        return (softness, bias, MathF.Min(maxTorque, 1e30f));
    }

    static bool QuaternionNear(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;
}
