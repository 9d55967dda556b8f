using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Pulls the anchor of this object's body toward <see cref="Target"/> through a spring and damper that the solver
/// works out implicitly, together with the body's other joints and contacts. Unlike a force added from script, no
/// stiffness, damping or body mass can make it overshoot or explode: a stiff, heavily damped pull on a light body
/// that drags a heavy one behind it stays still. The force it may use is capped by <see cref="MaximumForce"/>.
/// </summary>
/// <remarks>
/// The target is a point in world space. With a connected body it is carried along by that body's motion between
/// the moments code sets it. The spring pulls the anchors together; the damper resists the anchor's velocity
/// relative to the connected body (to the world without one). Changing the settings or the target every step is
/// cheap: nothing is rebuilt.
/// </remarks>
public sealed class TargetJoint : Joint
{
    internal override bool ForgetsLoadsWhenLetGo => true;

    [SerializeField] Vector3 target;
    [SerializeField] float spring = 100f;
    [SerializeField] float damper = 10f;
    [SerializeField] float maximumForce = float.PositiveInfinity;

    LinearServo? servo;
    bool settingsDirty = true;
    Vector3 appliedTarget = new(float.NaN);
    float substep = 0.01f;

    /// <summary>The point, in world space, the anchor is pulled toward.</summary>
    public Vector3 Target
    {
        get => target;
        set
        {
            // Streamed every step by the script that steers the pull: a bad frame is ignored and reported, not thrown.
            if (PhysicsWorld.IsFinite(value)) target = value;
            else if (IsAttached) GameObject.Runtime?.FindSystem<PhysicsWorld>()?.ReportNonFinite(this, "target");
        }
    }

    /// <summary>Spring stiffness in newtons per metre of distance between the anchor and the target.</summary>
    public float Spring { get => spring; set { spring = SettingChecks.NonNegative(value); settingsDirty = true; } }

    /// <summary>Damping in newton-seconds per metre: force against the anchor's velocity.</summary>
    public float Damper { get => damper; set { damper = SettingChecks.NonNegative(value); settingsDirty = true; } }

    /// <summary>The largest force, in newtons, the pull may use; infinity for none.</summary>
    public float MaximumForce
    {
        get => maximumForce;
        set { maximumForce = SettingChecks.NonNegativeOrUnlimited(value); settingsDirty = true; }
    }

    /// <summary>The force the pull put on the body in the last step (zero while it is not simulated).</summary>
    public Vector3 AppliedForce => servo is { IsValid: true } s ? (Vector3)s.Impulse / substep : Vector3.Zero;

    internal override void BuildConstraints(JointBuildContext ctx)
    {
        servo = ctx.Create<LinearServo>();
        // The servo's first anchor is the connected body's origin (the world's origin without one); the target
        // is then the offset of the anchor from there, in that body's frame.
        servo.Initialize(ctx.Connected.Position, ctx.AnchorOnBodyWorld);
        settingsDirty = true;
        appliedTarget = new Vector3(float.NaN);
    }

    internal override void BeforeStep(JointBuildContext ctx)
    {
        if (servo is null) return;
        substep = ctx.SubstepLength;
        if (settingsDirty)
        {
            settingsDirty = false;
            // An implicit spring and damper over one substep h: softness 1 / (c + h·k), error correction k·dt·softness.
            float h = ctx.SubstepLength, dt = h * ctx.World.SubstepCount;
            float denominator = damper + h * spring;
            servo.Softness = denominator > 1e-12f ? 1f / denominator : 1e12f;
            servo.Bias = denominator > 1e-12f ? spring * dt / denominator : 0f;
            servo.MaximumForce = maximumForce;
        }
        if (appliedTarget == target) return;
        appliedTarget = target;
        var connected = ctx.Connected;
        Quaternion orientation = connected.Orientation;
        var local = Vector3.Transform(target - (Vector3)connected.Position, Quaternion.Inverse(orientation));
        servo.TargetPosition = (JVector)local;
        ctx.Body.SetActivationState(true);
    }
}
