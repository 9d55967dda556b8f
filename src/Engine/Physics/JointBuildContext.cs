using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// What a joint needs to make its constraints: the two solver bodies (Connected is the world's null body when there
/// is no connected body), the anchors in world space with the body placed in its rest pose, and the substep length.
/// </summary>
internal sealed class JointBuildContext(World world)
{
    JRigidBody? connected, body;
    Joint? joint;

    public World World { get; } = world;
    public JRigidBody Connected { get => connected ?? throw NotPrepared(); set => connected = value; }
    public JRigidBody Body { get => body ?? throw NotPrepared(); set => body = value; }
    public Joint Joint { get => joint ?? throw NotPrepared(); set => joint = value; }
    public Vector3 AnchorOnBodyWorld;
    public Vector3 AnchorOnConnectedWorld;
    public float SubstepLength;

    public T Create<T>() where T : Constraint, new()
    {
        var c = World.CreateConstraint<T>(Connected, Body);
        c.Tag = Joint;
        Joint.Constraints.Add(c);
        return c;
    }

    /// <summary>Effective rotational inertia of the pair, for mapping drive springs onto the solver.</summary>
    public float EffectiveInertia()
    {
        float trace = 0f;
        if (Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) trace += Body.Data.InverseInertiaWorld.Trace();
        if (Connected.MotionType == Jitter2.Dynamics.MotionType.Dynamic) trace += Connected.Data.InverseInertiaWorld.Trace();
        return trace > 1e-12f ? 1f / trace : 1f;
    }

    static InvalidOperationException NotPrepared() => new("the joint build context was used before a joint was prepared");

    public Quaternion BodyOrientation => Body.Orientation;
    public Quaternion ConnectedOrientation => Connected.Orientation;
}
