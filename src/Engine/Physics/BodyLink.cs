using System.Numerics;
using Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>One solver body and the transform it follows: a Rigidbody's, or a static collider's own.</summary>
internal sealed class BodyLink(JRigidBody body, Transform transform, Rigidbody? rigidbody)
{
    public JRigidBody Body { get; } = body;
    public Transform Transform { get; } = transform;
    public Rigidbody? Rigidbody { get; } = rigidbody;
    public readonly List<Collider> Colliders = new();

    /// <summary>Bodies joined to this one by a joint that does not let them collide (once per such joint).</summary>
    public readonly List<BodyLink> NoCollisionWith = new();

    /// <summary>Centre of mass relative to the transform origin, in the transform's rotated frame (world units).</summary>
    public Vector3 CenterOfMass;
    public int SyncedVersion = int.MinValue;
    public bool ShapesDirty = true;
    public int Depth;
    /// <summary>The transform's parent when the write order was last sorted; a change re-sorts.</summary>
    public Transform? SortedParent;
    /// <summary>The body whose transform is this one's parent, if any; set with the write order.</summary>
    public BodyLink? ParentLink;
    /// <summary>Which write group the body is in: its outermost ancestor body's (see PhysicsWorld.Poses).</summary>
    public int WriteGroup;
    /// <summary>
    /// The parent transform has unit world scale. Kept current by every teleport, as any change of an ancestor's
    /// scale or of the parent moves this transform too.
    /// </summary>
    public bool ParentUnscaled;
    /// <summary>The world pose of the transform origin last written back, and the write pass that wrote it.</summary>
    public Vector3 WrittenOrigin;
    public Quaternion WrittenRotation;
    public int WrittenPass;
    /// <summary>
    /// The Rigidbody's settings that the passes around the solver read for every body, kept current by its setters
    /// (see <see cref="Physics.Rigidbody.CopySettingsTo"/>), so that the motion pass and the write-back read them
    /// here, next to the body, instead of visiting the component: with a crowd those visits were cache misses.
    /// </summary>
    public bool Kinematic;
    public bool Continuous;
    public float Drag, AngularDrag;
    public float MaxSpin = float.PositiveInfinity, MaxSpeed = float.PositiveInfinity;
    /// <summary>Code added a force or torque since the last step (the component holds the sums).</summary>
    public bool Pushed;
    public bool ReportedNonFinite;
    /// <summary>A kinematic body the solver moved this step (MovePosition / MoveRotation).</summary>
    public bool KinematicMoved;
    public Vector3 LastGoodPosition;
    /// <summary>Predicted contacts are on for this body now; <see cref="Extent"/> is its reach from the centre of mass.</summary>
    public bool CcdOn;
    public float Extent;
    public Quaternion LastGoodOrientation = Quaternion.Identity;

    /// <summary>The body's only collider when it has one with one shape; then the Filter* fields hold its rules.</summary>
    public Collider? SoleCollider;
    public int FilterLayer;
    public int FilterGroup;
    public bool FilterLookUp;
    public int FilterId;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };
}
