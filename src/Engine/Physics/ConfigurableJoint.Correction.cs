using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// How the solver treats the constraints that hold the joint's two anchors together, between one step and the
/// next: how fast it may close an anchor error, and how much of the last step's load it starts the next one from.
/// Both are off by default (the solver's own behaviour); they are applied just before each step.
/// </summary>
public sealed partial class ConfigurableJoint
{
    /// <summary>The constraints that hold the two anchors together.</summary>
    readonly List<Constraint> anchorConstraints = new();
    /// <summary>Whether the last step ran with a capped correction, so that lifting the cap restores the solver's rate.</summary>
    bool correctionCapped;

    internal bool TunesSolver => float.IsFinite(maxCorrectionSpeed) || float.IsFinite(maxWarmStartForce) || correctionCapped;

    /// <summary>Applies the correction cap and the warm-start limit to the anchor constraints; called right before a step.</summary>
    internal void BeforeSolve(float substep, float step)
    {
        if (float.IsFinite(maxWarmStartForce)) LimitWarmStart(maxWarmStartForce * substep);
        bool cap = float.IsFinite(maxCorrectionSpeed);
        if (!cap && !correctionCapped) return;
        correctionCapped = cap;
        foreach (var c in anchorConstraints)
        {
            switch (c)
            {
                case BallSocket socket:
                    socket.Bias = cap ? CappedBias(((Vector3)(socket.Anchor2 - socket.Anchor1)).Length(), maxCorrectionSpeed, step) : Constraint.DefaultLinearBias;
                    break;
                case PointOnPlane plane:
                    plane.Bias = cap ? CappedBias(PlaneError(plane), maxCorrectionSpeed, step) : Constraint.DefaultLinearBias;
                    break;
            }
        }
    }

    /// <summary>
    /// The bias factor that closes <paramref name="error"/> (m) no faster than <paramref name="speed"/> (m/s): the
    /// solver's correction speed is bias · error / step, re-read from the error at every substep.
    /// </summary>
    internal static float CappedBias(float error, float speed, float step)
    {
        const float SolverBias = Constraint.DefaultLinearBias;
        return SolverBias * error <= speed * step ? SolverBias : speed * step / error;
    }

    /// <summary>Scales each anchor constraint's carried impulse down to <paramref name="maxImpulse"/> (N·s per substep).</summary>
    void LimitWarmStart(float maxImpulse)
    {
        foreach (var c in anchorConstraints)
        {
            if (c is BallSocket socket) LimitWarmStart(ref socket.Data.AccumulatedImpulse, maxImpulse);
            else if (c is PointOnPlane plane) plane.Data.AccumulatedImpulse = Math.Clamp(plane.Data.AccumulatedImpulse, -maxImpulse, maxImpulse);
        }
    }

    static void LimitWarmStart(ref JVector impulse, float maxImpulse)
    {
        float length = ((Vector3)impulse).Length();
        if (length > maxImpulse) impulse *= maxImpulse / length;
    }

    /// <summary>How far the plane constraint's anchor lies outside its allowed range along its axis, as the solver reads it.</summary>
    static float PlaneError(PointOnPlane plane)
    {
        ref var data = ref plane.Data;
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        var axis = JVector.Transform(data.LocalAxis, body1.Orientation);
        var p1 = body1.Position + JVector.Transform(data.LocalAnchor1, body1.Orientation);
        var p2 = body2.Position + JVector.Transform(data.LocalAnchor2, body2.Orientation);
        float along = JVector.Dot(p2 - p1, axis);
        return along > data.Max ? along - data.Max : along < data.Min ? data.Min - along : 0f;
    }
}
