using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>One piece of a collider's geometry: a shape placed in the collider's own (scaled) frame.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation);

/// <summary>
/// Collision geometry. A collider belongs to the nearest rigid body on its object or its ancestors; without one it is
/// static scenery that follows its transform when code moves it.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool enabled = true;
    [SerializeField] bool isTrigger;
    [SerializeField] PhysicMaterial? sharedMaterial;

    internal BodyLink? Link;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Registered;

    /// <summary>Colliders this one must not touch (Physics.IgnoreCollision), kept on both sides.</summary>
    internal readonly List<Collider> Ignored = new();

    /// <summary>Set between steps: the group of colliders that all ignore each other (0: none), and whether other rules need a look-up.</summary>
    internal int IgnoreGroup;
    internal bool HasOtherIgnoreRules;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World?.OnColliderChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; World?.OnColliderChanged(this); } }
    }

    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            if (Link is { } link) PhysicsWorld.RefreshBounce(link);
        }
    }

    /// <summary>Alias of SharedMaterial: materials are shared assets here.</summary>
    public PhysicMaterial? Material { get => SharedMaterial; set => SharedMaterial = value; }

    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    static Jitter2.LinearMath.JBoundingBox TightBox(Jitter2.Collision.Shapes.RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return box;
    }

    /// <summary>World-space box around the collider's shapes (a point at the transform when not simulated).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Sync();
            var bounds = new Bounds(Transform.Position, Vector3.Zero);
            if (Shapes.Count == 0) return bounds;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var s in Shapes)
            {
                // The solver's own box of a body with predicted contacts is swept over the next step: compute the
                // tight one from the pose.
                var box = s.RigidBody is { } body ? TightBox(s, body) : s.WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            bounds.SetMinMax(min, max);
            return bounds;
        }
    }

    internal PhysicsWorld? World => IsAttached ? GameObject.Runtime?.FindSystem<PhysicsWorld>() : null;

    /// <summary>Whether this collider takes part in the simulation now.</summary>
    internal bool IsSimulated => enabled && Registered && !IsDestroyed;

    /// <summary>Geometry settings changed: the owning body rebuilds its shapes before the next step.</summary>
    protected void MarkShapeDirty() => World?.OnColliderChanged(this);

    /// <summary>The shapes of this collider in its own frame, sizes multiplied by the transform's world scale.</summary>
    internal abstract void BuildShapes(List<ShapePart> parts, Vector3 scale);

    protected internal override void OnAttachedToScene() => PhysicsWorld.Of(this).AddCollider(this);
    protected internal override void OnDetachedFromScene() => GameObject.Runtime?.FindSystem<PhysicsWorld>()?.RemoveCollider(this);

    /// <summary>A usable size: at least 0.1 mm, and that for non-finite input too.</summary>
    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;
}
