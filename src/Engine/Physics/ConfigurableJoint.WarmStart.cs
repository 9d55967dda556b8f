using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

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
    /// How many of the joint's constraints, from the head of its list, hold the anchors, and the ball socket's
    /// solver data when that is one (all three axes locked) rather than a point on a plane per held axis. Recorded
    /// at the build and dropped with the list, so that the step's limit looks at no kinds and, for a socket, neither
    /// at the list nor at the socket object: the handle leads straight to the data the limit writes, which spares
    /// the step a cache line per joint. The handle stays valid while the socket is in the solver, which it is from
    /// the build until the list is emptied.
    /// </summary>
    int anchorCount;
    JHandle<BallSocket.BallSocketData> anchorSocket;

    private protected override void ConstraintsForgotten()
    {
        anchorCount = 0;
        anchorSocket = JHandle<BallSocket.BallSocketData>.Zero;
    }

    /// <summary>Records the anchors built at the head of the list (see <see cref="anchorCount"/>).</summary>
    void NoteAnchors()
    {
        anchorCount = Constraints.Count;
        anchorSocket = anchorCount == 1 && Constraints[0] is BallSocket socket
            ? JHandle<ConstraintData>.AsHandle<BallSocket.BallSocketData>(socket.Handle)
            : JHandle<BallSocket.BallSocketData>.Zero;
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
        if (!anchorSocket.IsZero)
        {
            LimitWarmStart(ref anchorSocket.Data.AccumulatedImpulse, maxImpulse);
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
