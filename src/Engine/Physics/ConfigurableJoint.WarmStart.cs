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
    /// How many of the joint's constraints, from the head of its list, hold the anchors, and the ball socket when
    /// that is one (all three axes locked) rather than a point on a plane per held axis. Recorded at the build and
    /// dropped with the list, so that the step's limit looks at no kinds and, for a socket, not at the list.
    /// </summary>
    int anchorCount;
    BallSocket? anchorSocket;

    private protected override void ConstraintsForgotten()
    {
        anchorCount = 0;
        anchorSocket = null;
    }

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
        if (anchorSocket is { } socket)
        {
            LimitWarmStart(ref socket.Data.AccumulatedImpulse, maxImpulse);
            return;
        }
        for (int i = 0; i < anchorCount; i++)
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
