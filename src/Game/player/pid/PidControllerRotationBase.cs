/*
 * Turns a body's orientation and a goal direction into a torque about one axis of the controller's
 * frame. Each subclass picks the axis and the direction to align, gets the goal in that frame from
 * GoalInOwnFrame and measures its angle in the plane across the axis. Control then runs the scalar
 * step inherited from PidController1 and rotates the result into world space. The error memory
 * lives in that base class, so an instance should follow one body only.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Vorlan;

/// <summary>
/// A scalar controller on one rotation axis: the goal direction is taken into the controller's own frame,
/// its angle about the axis is controlled, and the scalar output becomes a torque about that axis in world space.
/// </summary>
public abstract class PidControllerRotationBase : PidController1
{
    protected Quaternion localToNatural;

    protected PidControllerRotationBase(PidSettings settings, Quaternion localToNatural) : base(settings) =>
        this.localToNatural = localToNatural;

    public abstract Vector3 Update(Quaternion x, Quaternion r, float deltaTime);

    /// <summary>Wraps once into [-π, π]; an angle more than one turn out stays outside.</summary>
    public static float NormalizeRadian(float x)
    {
        // For example, 4 becomes about -2.28, while 10 becomes about 3.72 and is still above π.
        // Atan2 already stays within the range, so the angles computed below pass unchanged.
        if (x < -MathF.PI) return x + 2f * MathF.PI;
        if (x > MathF.PI) return x - 2f * MathF.PI;
        return x;
    }

    /// <summary>The goal direction g in the controller's frame, and that frame (c) in world space.</summary>
    protected Vector3 GoalInOwnFrame(Quaternion q, Vector3 goal, out Quaternion currentFrame)
    {
        // Quaternion products apply the right factor first: m undoes q, then applies
        // localToNatural, taking world directions into the controller's frame. Its inverse leads
        // back to world space and equals q itself when localToNatural is the identity.
        var m = localToNatural * Quaternion.Inverse(q);
        currentFrame = Quaternion.Inverse(m);
        return Vector3.Transform(PidStep.Normalize(goal), m);
    }

    /// <summary>Runs the scalar law toward weight × angle and turns the output into a torque about the axis.</summary>
    protected Vector3 Control(string label, string goalLabel, Quaternion currentFrame, Vector3 goal, Vector3 axis, float angle, float weight, float deltaTime)
    {
        // With 0 as the measured value, the error is weight × angle. The weight fades the error
        // out as the goal nears the axis, where the angle swings widely for tiny changes.
        float f = Update(0f, weight * angle, deltaTime);
        var result = Vector3.Transform(axis * f, currentFrame);
        // The step has already stored its error, so E and ES show the values after this step.
        if (PidDebug.D == 1)
        {
            var inv = CultureInfo.InvariantCulture;
            Debug.Log(label + ": CZ=" + PidStep.Format(Vector3.Transform(Vector3.UnitZ, currentFrame), "F2")
                + " CY=" + PidStep.Format(Vector3.Transform(Vector3.UnitY, currentFrame), "F2")
                + " " + goalLabel + "=" + PidStep.Format(goal, "F2")
                + " F=" + f.ToString(inv) + " M=" + weight.ToString(inv) + " R=" + angle.ToString(inv)
                + " E=" + state.prevE.ToString(inv) + " ES=" + state.eSum.ToString(inv));
        }
        return result;
    }
}

/// <summary>
/// Turns about X to bring forward onto the goal, judged only by the goal's Y and Z parts.
/// </summary>
public class PidControllerPitch : PidControllerRotationBase
{
    public PidControllerPitch(PidSettings settings) : this(settings, Quaternion.Identity) { }
    public PidControllerPitch(PidSettings settings, Quaternion localToNatural) : base(settings, localToNatural) { }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) =>
        Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime)
    {
        var n = PidStep.Normalize(GoalInOwnFrame(q, forwardWorld, out var c));
        // Y is negated because a positive turn about X takes Z toward -Y. A goal of (0.8, -0.6, 0)
        // gives angle π/2 and weight 0.6, so an error of about 0.94.
        float angle = NormalizeRadian(MathF.Atan2(-n.Y, n.Z));
        float weight = MathF.Sqrt(n.Y * n.Y + n.Z * n.Z);
        return Control("Pitch", "GZ", c, forwardWorld, Vector3.UnitX, angle, weight, deltaTime);
    }
}

public class PidControllerYaw : PidControllerRotationBase
{
    public PidControllerYaw(PidSettings settings) : this(settings, Quaternion.Identity) { }
    public PidControllerYaw(PidSettings settings, Quaternion localToNatural) : base(settings, localToNatural) { }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) =>
        Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime)
    {
        var l = GoalInOwnFrame(q, forwardWorld, out var c);
        // A positive turn about Y takes Z toward +X, so no sign change is needed: (1, 0, 0) gives
        // π/2. A goal straight up gives weight 0 and no error.
        float angle = NormalizeRadian(MathF.Atan2(l.X, l.Z));
        float weight = MathF.Sqrt(l.X * l.X + l.Z * l.Z);
        return Control("Yaw", "GZ", c, forwardWorld, Vector3.UnitY, angle, weight, deltaTime);
    }
}

/// <summary>
/// Aligns up instead of forward, since a turn about Z leaves the forward direction where it is.
/// </summary>
public class PidControllerRoll : PidControllerRotationBase
{
    public PidControllerRoll(PidSettings settings) : this(settings, Quaternion.Identity) { }
    public PidControllerRoll(PidSettings settings, Quaternion localToNatural) : base(settings, localToNatural) { }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) =>
        Update(x, Vector3.Transform(Vector3.UnitY, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 upWorld, float deltaTime)
    {
        var n = PidStep.Normalize(GoalInOwnFrame(q, upWorld, out var c));
        // A positive turn about Z takes Y toward -X, hence the minus: a goal of (-1, 0, 0) gives
        // π/2.
        float angle = NormalizeRadian(MathF.Atan2(-n.X, n.Y));
        float weight = MathF.Sqrt(n.X * n.X + n.Y * n.Y);
        return Control("Roll", "GY", c, upWorld, Vector3.UnitZ, angle, weight, deltaTime);
    }
}
