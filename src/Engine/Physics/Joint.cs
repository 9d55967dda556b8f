using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// Ties the body on this object to ConnectedBody (or to the world when that is empty). Anchors and axes are in this
/// object's local frame; the connected anchor is in the connected body's frame (world frame without one).
/// The rest pose is the pose the joint was first simulated in.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField] Rigidbody? connectedBody;
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 connectedAnchor;
    [SerializeField] bool autoConfigureConnectedAnchor = true;
    [SerializeField] Vector3 axis = Vector3.UnitX;
    [SerializeField] float breakForce = float.PositiveInfinity;
    [SerializeField] float breakTorque = float.PositiveInfinity;
    [SerializeField] bool enableCollision;
    [SerializeField] bool enablePreprocessing = true;

    internal readonly List<Constraint> Constraints = new();
    internal bool Built;
    internal bool NeedsRebuild = true;
    internal bool Broken;
    internal JointRest? Rest;
    internal BodyLink? BodyLink, ConnectedLink;

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Rest = null; Changed(); } }
    public Vector3 Anchor { get => anchor; set { anchor = SettingChecks.Finite(value); Rest = null; Changed(); } }
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = SettingChecks.Finite(value); Rest = null; Changed(); } }
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rest = null; Changed(); } }
    public Vector3 Axis { get => axis; set { axis = SettingChecks.Finite(value); Changed(); } }

    /// <summary>Force (N) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce { get => breakForce; set => breakForce = SettingChecks.NonNegativeOrUnlimited(value); }
    public float BreakTorque { get => breakTorque; set => breakTorque = SettingChecks.NonNegativeOrUnlimited(value); }

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>Accepted for compatibility; the solver needs no preprocessing switch.</summary>
    public bool EnablePreprocessing { get => enablePreprocessing; set => enablePreprocessing = value; }

    /// <summary>The force the joint carried in the last step (zero when it is not simulated).</summary>
    public Vector3 CurrentForce => Load.force;
    public Vector3 CurrentTorque => Load.torque;

    (Vector3 force, Vector3 torque) Load =>
        Built && IsAttached ? GameObject.Runtime?.FindSystem<PhysicsWorld>()?.LoadOf(this) ?? default : default;

    internal void SetConnectedAnchorFromRest(Vector3 value) => connectedAnchor = value;

    protected void Changed()
    {
        NeedsRebuild = true;
        if (IsAttached && GameObject.IsLive) GameObject.Runtime?.FindSystem<PhysicsWorld>()?.WakeJoint(this);
    }

    /// <summary>Empties the constraint list once its constraints have left the solver.</summary>
    internal void ForgetConstraints()
    {
        Constraints.Clear();
        ConstraintsForgotten();
    }

    /// <summary>Drops whatever the joint kept about its constraints beside the list.</summary>
    private protected virtual void ConstraintsForgotten() { }

    /// <summary>Creates the solver constraints with both bodies placed in the rest pose.</summary>
    internal abstract void BuildConstraints(JointBuildContext context);

    /// <summary>Per-step updates of targets and drive settings; called before each step.</summary>
    internal virtual void BeforeStep(JointBuildContext context) { }

    /// <summary>
    /// Whether <see cref="BeforeStep"/> has anything to do for the built joint, worked out from what the solver was
    /// last handed, at the moment of asking: a target or setting written straight into the joint's fields (a
    /// template's values, a copy) counts as well as one set through its properties. Read on a worker thread, so it
    /// reads the joint alone. A joint that cannot tell says yes.
    /// </summary>
    internal virtual bool StepUpdatePending => true;

    /// <summary>
    /// Whether the bodies this joint held forget the impulses they carried when it lets go (see
    /// PhysicsWorld.ForgetWarmStarts): a pull's load, replayed without the pull, would fling them apart.
    /// </summary>
    internal virtual bool ForgetsLoadsWhenLetGo => false;

    protected internal override void OnAttachedToScene() => PhysicsWorld.Of(this).AddJoint(this);
    protected internal override void OnDetachedFromScene() => GameObject.Runtime?.FindSystem<PhysicsWorld>()?.RemoveJoint(this);
}

/// <summary>The pose in which a joint was first built, kept so that changed settings rebuild around the same rest.</summary>
internal sealed record JointRest(Quaternion RelativeRotation, Vector3 RelativePosition, Vector3 AnchorOnBody, Vector3 AnchorOnConnected);
