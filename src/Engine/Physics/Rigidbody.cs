using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Colliders on its object and on descendants without a body of their own are its shapes.
/// The transform follows the body after each fixed step; moving the transform from code teleports the body.
/// </summary>
public sealed partial class Rigidbody : Component
{
    [SerializeField] float mass = 1f;
    [SerializeField] float drag;
    [SerializeField] float angularDrag = 0.05f;
    [SerializeField] bool useGravity = true;
    [SerializeField] bool isKinematic;
    [SerializeField] RigidbodyConstraints constraints;
    [SerializeField] CollisionDetectionMode collisionDetectionMode;
    [SerializeField] int solverIterations = 6;
    [SerializeField] float maxAngularVelocity = DefaultMaxAngularVelocity;
    [SerializeField] float maxLinearVelocity = float.PositiveInfinity;

    internal BodyLink? Link;
    Vector3 velocity, angularVelocity;
    [SerializeField] bool customCenterOfMass;
    [SerializeField] Vector3 customCenterOfMassValue;


    public float Mass
    {
        get => mass;
        set
        {
            mass = SettingChecks.Positive(value);
            MarkDirty();
        }
    }

    public float Drag { get => drag; set { drag = SettingChecks.NonNegative(value); if (Link is { } l) l.Drag = drag; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = SettingChecks.NonNegative(value); if (Link is { } l) l.AngularDrag = angularDrag; } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Link is { } l) l.Body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; if (Link is { } l) l.Kinematic = value; MarkDirty(); } }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = SettingChecks.Defined(value); if (Link is { } l) PhysicsWorld.ApplyConstraints(l, value); }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = SettingChecks.Defined(value);
            if (Link is not { } l) return;
            l.Continuous = value != CollisionDetectionMode.Discrete;
            if (!l.Continuous) PhysicsWorld.SetCcd(l, false);
        }
    }

    /// <summary>The angular speed a body is held to after each step, as the engine the game was written for does (50 rad/s).</summary>
    public const float DefaultMaxAngularVelocity = 50f;

    /// <summary>Spin above this (rad/s) is cut back after each step: thin limbs on stiff joints cannot wind up.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { maxAngularVelocity = SettingChecks.NonNegativeOrUnlimited(value); if (Link is { } l) l.MaxSpin = maxAngularVelocity; }
    }

    /// <summary>Speed above this (m/s) is cut back after each step; unlimited unless set.</summary>
    public float MaxLinearVelocity
    {
        get => maxLinearVelocity;
        set { maxLinearVelocity = SettingChecks.NonNegativeOrUnlimited(value); if (Link is { } l) l.MaxSpeed = maxLinearVelocity; }
    }

    /// <summary>Accepted for compatibility; the solver's iteration count is world-wide (Physics.DefaultSolverIterations).</summary>
    public int SolverIterations { get => solverIterations; set => solverIterations = SettingChecks.AtLeast(value, 1); }

    [NonSerializedField] // runtime state: not saved in templates, not copied by Instantiate
    public Vector3 Velocity
    {
        get => Link is { } l ? (Vector3)l.Body.Velocity : velocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { World?.ReportNonFinite(this, "velocity"); return; }
            velocity = value;
            if (Link is { } l && !isKinematic) { l.Body.Velocity = value; if (value != Vector3.Zero) l.Body.SetActivationState(true); }
        }
    }

    [NonSerializedField] // runtime state: not saved in templates, not copied by Instantiate
    public Vector3 AngularVelocity
    {
        get => Link is { } l ? (Vector3)l.Body.AngularVelocity : angularVelocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { World?.ReportNonFinite(this, "angular velocity"); return; }
            angularVelocity = value;
            if (Link is { } l && !isKinematic) { l.Body.AngularVelocity = value; if (value != Vector3.Zero) l.Body.SetActivationState(true); }
        }
    }

    /// <summary>The energy of the body's spin, ½ ω·Iω with its world inertia; 0 before it joins a world.</summary>
    public float RotationalKineticEnergy
    {
        get
        {
            if (Link is not { } l || isKinematic) return 0f;
            var inverse = l.Body.Data.InverseInertiaWorld;
            Vector3 x = Jitter2.LinearMath.JVector.Transform(Jitter2.LinearMath.JVector.UnitX, inverse);
            Vector3 y = Jitter2.LinearMath.JVector.Transform(Jitter2.LinearMath.JVector.UnitY, inverse);
            Vector3 z = Jitter2.LinearMath.JVector.Transform(Jitter2.LinearMath.JVector.UnitZ, inverse);
            var columns = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
            if (!Matrix4x4.Invert(columns, out var inertia)) return 0f;
            Vector3 w = l.Body.Data.AngularVelocity;
            // Symmetric, so rows or columns alike.
            return 0.5f * Vector3.Dot(w, Vector3.TransformNormal(w, inertia));
        }
    }

    /// <summary>The body's position (its transform's origin, not the centre of mass).</summary>
    [NonSerializedField] // runtime state: not saved in templates, not copied by Instantiate
    public Vector3 Position
    {
        get => Link is { } l ? PhysicsWorld.TransformPositionOf(l) : Transform.Position;
        set { Transform.Position = value; World?.TeleportIfMoved(this); }
    }

    [NonSerializedField] // runtime state: not saved in templates, not copied by Instantiate
    public Quaternion Rotation
    {
        get => Link is { } l ? (Quaternion)l.Body.Orientation : Transform.Rotation;
        set { Transform.Rotation = value; World?.TeleportIfMoved(this); }
    }

    /// <summary>Centre of mass in the object's local frame: from the colliders unless set.</summary>
    /// <remarks>Saved through the two fields below, so that a copy keeps "from the colliders" rather than a computed value.</remarks>
    [NonSerializedField]
    public Vector3 CenterOfMass
    {
        get
        {
            if (customCenterOfMass) return customCenterOfMassValue;
            World?.Sync();
            if (Link is not { } l) return Vector3.Zero;
            var s = Transform.LossyScale;
            return new Vector3(Div(l.CenterOfMass.X, s.X), Div(l.CenterOfMass.Y, s.Y), Div(l.CenterOfMass.Z, s.Z));
        }
        set { customCenterOfMassValue = SettingChecks.Finite(value); customCenterOfMass = true; MarkDirty(); }
    }

    public void ResetCenterOfMass() { customCenterOfMass = false; MarkDirty(); }

    public Vector3 WorldCenterOfMass => Link is { } l ? PhysicsWorld.CenterOfMassNow(l) : Transform.Position;

    internal Vector3? CenterOfMassOverride => customCenterOfMass ? customCenterOfMassValue : null;
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    public bool IsSleeping() => Link is { } l && !l.Body.IsActive;
    /// <summary>Puts the body to sleep within the next two steps (until something wakes it).</summary>
    public void Sleep() => Link?.Body.SetActivationState(false);
    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Moves a kinematic body to the position during the next step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.IsFinite(position)) { World?.ReportNonFinite(this, "position"); return; }
        if (isKinematic) pendingMovePosition = position;
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Core.Rotation.IsFinite(rotation)) { World?.ReportNonFinite(this, "rotation"); return; }
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic) pendingMoveRotation = rotation;
        else Rotation = rotation;
    }

    /// <summary>The settings the step's passes read from the link; the setters above keep them current.</summary>
    internal void CopySettingsTo(BodyLink link)
    {
        link.Kinematic = isKinematic;
        link.Continuous = collisionDetectionMode != CollisionDetectionMode.Discrete;
        link.Drag = drag;
        link.AngularDrag = angularDrag;
        link.MaxSpin = maxAngularVelocity;
        link.MaxSpeed = maxLinearVelocity;
        link.Pushed = anyPending;
    }

    internal PhysicsWorld? World => IsAttached ? GameObject.Runtime?.FindSystem<PhysicsWorld>() : null;

    void MarkDirty() => World?.OnRigidbodyChanged(this);

    protected internal override void OnAttachedToScene() => PhysicsWorld.Of(this).AddRigidbody(this);

    protected internal override void OnDetachedFromScene()
    {
        Unlink();
        World?.RemoveRigidbody(this);
    }

    /// <summary>Keeps the solver's velocities before the body goes away.</summary>
    internal void Unlink()
    {
        if (Link is not { } l) return;
        velocity = l.Body.Velocity;
        angularVelocity = l.Body.AngularVelocity;
    }

    static float Div(float a, float b) => MathF.Abs(b) > 1e-9f ? a / b : 0f;
}
