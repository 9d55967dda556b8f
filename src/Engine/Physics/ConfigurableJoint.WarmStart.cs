using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// How the solver treats the constraints that hold the joint's two anchors together, between one step and the
/// next: how much of the last step's load it starts the next one from. Off by default (the solver's own
/// behaviour); applied just before each step.
/// </summary>
public sealed partial class ConfigurableJoint
{
    internal bool TunesSolver => float.IsFinite(maxWarmStartForce);

    /// <summary>Applies the warm-start limit to the anchor constraints; called right before a step.</summary>
    internal void BeforeSolve(float substep)
    {
        // Only joints that tune the solver (a finite limit) are called.
        LimitWarmStart(maxWarmStartForce * substep);
    }

    /// <summary>
    /// Scales each anchor constraint's carried impulse down to <paramref name="maxImpulse"/> (N·s per substep). The
    /// joint builds ball sockets and points on planes for its anchors only.
    /// </summary>
    void LimitWarmStart(float maxImpulse)
    {
        foreach (var c in Constraints)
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
}
