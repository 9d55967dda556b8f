using System.Numerics;
using Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One solver body and the transform it follows: a Rigidbody's, or a static collider's own. A Rigidbody's link
/// holds the pose the last step left for its transform until the transform is read (see PhysicsWorld.Poses).
/// </summary>
internal sealed class BodyLink(JRigidBody body, Transform transform, Rigidbody? rigidbody, MovedLinks movedLinks) : PendingLocalPose
{
    public JRigidBody Body { get; } = body;
    public Transform Transform { get; } = transform;
    public Rigidbody? Rigidbody { get; } = rigidbody;
    public List<Collider> Colliders => cold.Colliders;

    /// <summary>Bodies joined to this one by a joint that does not let them collide (once per such joint).</summary>
    public List<BodyLink> NoCollisionWith => cold.NoCollisionWith;

    /// <summary>Centre of mass relative to the transform origin, in the transform's rotated frame (world units).</summary>
    public Vector3 CenterOfMass;
    public int SyncedVersion = int.MinValue;
    /// <summary>
    /// A kinematic body the solver left where it was while a body above it moved: its transform moved with that
    /// body once the pose lands, so the next sync must take the body there as for a code move.
    /// </summary>
    public bool FollowsParent;

    /// <summary>Code moved the transform (or one above it) since the body last synced with it, or it follows a body above.</summary>
    public bool TransformMoved => (KeepsTransformVersion ? TransformVersion : Transform.StoredVersion) != SyncedVersion || FollowsParent;

    /// <summary>A pose landing is the body's own write, not a code move: the synced version follows unless code moved the transform first.</summary>
    public override void PoseLanded(int before, int after)
    {
        if (SyncedVersion == before) SyncedVersion = after;
    }

    /// <summary>Noted for the next moved-transform scan (1), or not (0); see <see cref="MovedLinks"/>.</summary>
    public int Noted;

    public override void VersionChanged()
    {
        if (Noted == 0 && TransformVersion != SyncedVersion) movedLinks.Note(this);
    }

    /// <summary>Notes the body for the next moved-transform scan: something other than its transform's version moved it.</summary>
    public void NoteMoved() => movedLinks.Note(this);

    public ref bool ShapesDirty => ref cold.ShapesDirty;
    public ref int Depth => ref cold.Depth;
    /// <summary>The transform's parent when the write order was last sorted; a change re-sorts.</summary>
    public Transform? SortedParent;
    /// <summary>The body whose transform is this one's parent, if any; set with the write order.</summary>
    public BodyLink? ParentLink;
    /// <summary>The nearest body above this one in the hierarchy, if any; set with the write order.</summary>
    public BodyLink? AboveLink;
    /// <summary>
    /// The write pass in which this transform's world pose moved (its own pose left, or one above it), and the one in
    /// which a body above it was written straight into its transform (a reset to rest): each passes down to the
    /// bodies below as the transforms' versions would.
    /// </summary>
    public int MovedPass, WrittenThroughPass;
    /// <summary>Which write group the body is in: its outermost ancestor body's (see PhysicsWorld.Poses).</summary>
    public ref int WriteGroup => ref cold.WriteGroup;
    /// <summary>Where the body stands in the world's list of bodies, set with the write order.</summary>
    public ref int ListIndex => ref cold.ListIndex;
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
    public ref bool ReportedNonFinite => ref cold.ReportedNonFinite;
    /// <summary>A kinematic body the solver moved this step (MovePosition / MoveRotation).</summary>
    public bool KinematicMoved;
    public Vector3 LastGoodPosition;
    /// <summary>Predicted contacts are on for this body now; <see cref="Extent"/> is its reach from the centre of mass.</summary>
    public bool CcdOn;
    public float Extent;
    public Quaternion LastGoodOrientation = Quaternion.Identity;

    /// <summary>The body's only collider when it has one with one shape; then the Filter* fields hold its rules.</summary>
    public ref Collider? SoleCollider => ref cold.SoleCollider;
    public ref int FilterLayer => ref cold.FilterLayer;
    public ref int FilterGroup => ref cold.FilterGroup;
    public ref bool FilterLookUp => ref cold.FilterLookUp;
    public ref int FilterId => ref cold.FilterId;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>
    /// What the passes around the solver do not read for every body each step (the shapes, the pair filter's
    /// rules, the write order's keys), kept in one struct: the runtime lays a class's struct fields out after its
    /// other fields, in the order declared, so this block goes last, behind the fields the sync's scan, the motion
    /// pass and the write-back read for every body, which then share fewer cache lines.
    /// </summary>
    ColdFields cold = new();

    struct ColdFields()
    {
        public readonly List<Collider> Colliders = new();
        public readonly List<BodyLink> NoCollisionWith = new();
        public Collider? SoleCollider;
        public int FilterLayer;
        public int FilterGroup;
        public int FilterId;
        public bool FilterLookUp;
        public int Depth;
        public int WriteGroup;
        public int ListIndex = -1;
        public bool ShapesDirty = true;
        public bool ReportedNonFinite;
    }
}
