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

    /// <summary>
    /// How many of the joint's constraints, from the head of its list, hold the anchors, and whether that is one
    /// ball socket (all three axes locked) rather than a point on a plane per held axis. Recorded at the build, so
    /// that the step's limit needs no look at the kinds of the rest.
    /// </summary>
    int anchorCount;
    bool anchorsOnSocket;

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
        // A build that failed part way left no constraints at all.
        int count = Math.Min(anchorCount, Constraints.Count);
        if (count == 0) return;
        if (anchorsOnSocket)
        {
            LimitWarmStart(ref ((BallSocket)Constraints[0]).Data.AccumulatedImpulse, maxImpulse);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            ref float impulse = ref ((PointOnPlane)Constraints[i]).Data.AccumulatedImpulse;
            impulse = Math.Clamp(impulse, -maxImpulse, maxImpulse);
        }
    }

    static void LimitWarmStart(ref JVector impulse, float maxImpulse)
    {
        float length = ((Vector3)impulse).Length();
        if (length > maxImpulse) impulse *= maxImpulse / length;
    }
}
