/*
 * Keeps the solver's bodies and shapes matched to the scene's rigidbodies and colliders, with one
 * BodyLink tying each solver body to its transform. Adding or changing a component mostly records
 * it and raises topologyDirty or the link's ShapesDirty; removal takes bodies and shapes out of
 * the solver at once. FlushTopology then gives each simulated collider to the nearest registered
 * rigidbody at or above it, or to a static body of its own, and rebuilds the links marked dirty.
 * RebuildShapes places the shapes around the centre of mass before mass, motion type and pose are
 * set, since those depend on it.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Which solver body each collider belongs to, and the bodies' shapes and mass.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds the links of rigidbodies and of static colliders alike; bodyLinks and staticLinks
    /// index the same objects by component, so an entry must enter and leave both together.
    /// </summary>
    readonly List<BodyLink> links = new();
    readonly Dictionary<Rigidbody, BodyLink> bodyLinks = new();
    readonly Dictionary<Collider, BodyLink> staticLinks = new();
    readonly HashSet<Collider> colliders = new();
    /// <summary>
    /// Keyed by the id of the shape handed to the solver. RebuildShapes fills it and ForgetShapes
    /// empties it, in step with each collider's Shapes list.
    /// </summary>
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<ShapePart> partsScratch = new();
    bool topologyDirty;

    internal int BodyCount => links.Count;

    internal void AddRigidbody(Rigidbody rb)
    {
        // A second add of the same body does nothing, nor does an add after shutdown.
        if (shutDown || bodyLinks.ContainsKey(rb)) return;
        var body = world.CreateRigidBody();
        body.Damping = (0f, 0f);
        body.BeginCollide += beginCollide;
        var link = new BodyLink(body, rb.Transform, rb, movedLinks);
        body.Tag = link;
        rb.Link = link;
        // The new body is noted (its transform's version is not the one it synced with) before the next sort makes room.
        movedLinks.Reserve(links.Count + 1);
        rb.Transform.SetPendingSource(link);
        rb.CopySettingsTo(link);
        bodyLinks.Add(rb, link);
        links.Add(link);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        // The body has no shapes yet; the next flush moves the colliders at or below this object
        // onto it.
        topologyDirty = true;
    }

    /// <summary>
    /// The transform and the joints let go while the link is still whole, before the body leaves
    /// the solver. Clearing the links of the colliders and of the rigidbody lets the next flush
    /// find those colliders another body, farther up or static.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!bodyLinks.Remove(rb, out var link)) return;
        LetGoOfTransform(link);
        DetachJointsOf(link);
        foreach (var c in link.Colliders) { ForgetShapes(c); c.Link = null; }
        link.Colliders.Clear();
        links.Remove(link);
        world.Remove(link.Body);
        rb.Link = null;
        topologyDirty = true;
    }

    /// <summary>The last pose the body left lands in its transform, which no longer takes poses from it.</summary>
    static void LetGoOfTransform(BodyLink link)
    {
        // Only a link that is still the transform's source may clear it, so a source set since
        // then stays.
        if (ReferenceEquals(link.Transform.PendingSource, link)) link.Transform.SetPendingSource(null);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        if (rb.Link is { } link) link.ShapesDirty = true;
        topologyDirty = true;
    }

    readonly List<MeshCollider> meshColliders = new();

    internal void AddCollider(Collider c)
    {
        if (shutDown) return;
        c.Registered = true;
        colliders.Add(c);
        // The list, unlike the set above, would keep duplicates, so a repeated add is checked for.
        if (c is MeshCollider mesh && !meshColliders.Contains(mesh)) meshColliders.Add(mesh);
        topologyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        c.Registered = false;
        colliders.Remove(c);
        if (c is MeshCollider mesh) meshColliders.Remove(mesh);
        // The body left behind is marked too, because its mass distribution and centre of mass
        // were worked out with this collider.
        if (c.Link is { } link) { link.Colliders.Remove(c); link.ShapesDirty = true; }
        ForgetShapes(c);
        c.Link = null;
        if (staticLinks.Remove(c, out var own)) RemoveStaticLink(own);
        ForgetPairsOf(c);
        // As in the engine the game was written for, ignore rules end when a collider leaves the simulation.
        ForgetIgnoreRules(c);
        topologyDirty = true;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.Link is { } link) link.ShapesDirty = true;
        topologyDirty = true;
    }

    /// <summary>Mesh assets edited since their collider was built make that collider rebuild.</summary>
    void CheckEditedMeshes()
    {
        // This only marks the collider; BuildShapes records the new version during the rebuild,
        // which ends the mismatch. A collider without a link is skipped, as it is built when it
        // gets one.
        foreach (var m in meshColliders)
            if (m.SharedMesh is { } mesh && mesh.Version != m.BuiltMeshVersion && m.Link is not null) OnColliderChanged(m);
    }

    void FlushTopology()
    {
        // Lowered first, so a change raised during the flush asks for another one.
        topologyDirty = false;
        filterRecordsDirty = true;
        foreach (var c in colliders)
        {
            // Stays null for a collider that is not simulated, which takes it off its present body
            // below.
            BodyLink? wanted = null;
            if (c.IsSimulated)
            {
                var rb = FindBodyFor(c);
                // The look-up finds an entry because FindBodyFor returns only bodies with a Link,
                // and Link is set and cleared together with bodyLinks.
                wanted = rb is not null ? bodyLinks[rb] : GetOrCreateStaticLink(c);
            }
            if (ReferenceEquals(c.Link, wanted)) continue;
            if (c.Link is { } old) { old.Colliders.Remove(c); old.ShapesDirty = true; ForgetShapes(c); }
            c.Link = wanted;
            if (wanted is not null) { wanted.Colliders.Add(c); wanted.ShapesDirty = true; }
        }
        // Static bodies of colliders that now belong to a rigid body, or went away.
        List<Collider>? emptied = null;
        // A static body lasts only while its collider still points to it. When a rigidbody is
        // added to a wall, the loop above moves the wall's collider to the new link, and the old
        // static body is dropped here.
        foreach (var (c, link) in staticLinks)
            if (!ReferenceEquals(c.Link, link)) (emptied ??= new()).Add(c);
        if (emptied is not null)
            foreach (var c in emptied) { RemoveStaticLink(staticLinks[c]); staticLinks.Remove(c); }

        // Runs after all colliders have moved, so a body that lost one and gained two is rebuilt
        // once, with its final list.
        foreach (var link in links)
            if (link.ShapesDirty) RebuildShapes(link);
        SortWriteOrder();
    }

    Rigidbody? FindBodyFor(Collider c)
    {
        // Starts at the collider's own object, so the nearest rigidbody wins. One without a link
        // is passed over, and the search goes on upward.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Link is not null) return rb;
        }
        return null;
    }

    BodyLink GetOrCreateStaticLink(Collider c)
    {
        if (staticLinks.TryGetValue(c, out var link)) return link;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.BeginCollide += beginCollide;
        link = new BodyLink(body, c.Transform, null, movedLinks);
        body.Tag = link;
        staticLinks.Add(c, link);
        links.Add(link);
        return link;
    }

    /// <summary>
    /// Leaves the staticLinks entry to the caller. A collider's Link is cleared only if it still
    /// names this link, since a flush may already have given it another.
    /// </summary>
    void RemoveStaticLink(BodyLink link)
    {
        foreach (var c in link.Colliders) { ForgetShapes(c); if (ReferenceEquals(c.Link, link)) c.Link = null; }
        link.Colliders.Clear();
        links.Remove(link);
        world.Remove(link.Body);
    }

    /// <summary>The collider a solver shape belongs to; a body with one collider answers without a look-up.</summary>
    Collider? OwnerOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is BodyLink { Colliders.Count: 1 } link && link.Colliders[0].Shapes.Count == 1) return link.Colliders[0];
        return shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            // The shape may already be off its body, or the body out of the world, so both are
            // checked. Preserve leaves the mass alone; a rebuild sets it once at the end.
            if (s.RigidBody is { } owner && owner.World is not null && owner.Shapes.Contains(s)) owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Works in two passes: the first collects the parts in the body's frame, the second adds them
    /// relative to the centre of mass, which is known only when all parts are.
    /// </summary>
    void RebuildShapes(BodyLink link)
    {
        link.ShapesDirty = false;
        foreach (var c in link.Colliders) ForgetShapes(c);
        link.Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bodyRotation = link.Transform.Rotation;
        var bodyOrigin = link.Transform.Position;
        var inverse = Quaternion.Inverse(bodyRotation);
        var placed = new List<(Collider owner, RigidBodyShape shape, Vector3 offset, Quaternion rotation)>();
        foreach (var c in link.Colliders)
        {
            partsScratch.Clear();
            if (c is MeshCollider mesh)
            {
                // Must be set before BuildShapes, which reads it to choose between hull and
                // triangles.
                mesh.OnDynamicBody = link.IsDynamic;
                // Add returns true only the first time, so rebuilds do not repeat the warning.
                if (link.IsDynamic && !mesh.Convex && reportedNonFinite.Add(mesh.InstanceId))
                    Runtime.Log.Write(LogType.Warning, $"[Physics] mesh collider on '{mesh.Name}' belongs to a moving body: it collides as its convex hull", mesh);
            }
            try
            {
                c.BuildShapes(partsScratch, c.Transform.LossyScale);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                // Bad geometry (degenerate mesh, non-finite sizes) leaves this collider out rather than the whole body.
                ReportNonFinite(c, $"or invalid geometry ({e.Message})");
                continue;
            }
            var cr = c.Transform.Rotation;
            var cp = c.Transform.Position;
            foreach (var part in partsScratch)
            {
                var worldPoint = cp + Vector3.Transform(part.Offset, cr);
                // From world space into the body's frame: with the body at (10, 0, 0) turned 90
                // degrees about Y, a part at (10, 0, 2) gets offset (-2, 0, 0).
                var offset = Vector3.Transform(worldPoint - bodyOrigin, inverse);
                // Read right to left: the part's own turn, then the collider's, then back out of
                // the body's.
                var rotation = Quaternion.Normalize(inverse * cr * part.Rotation);
                if (!IsFinite(offset) || !Core.Rotation.IsFinite(rotation))
                {
                    ReportNonFinite(c, "collider placement");
                    continue;
                }
                placed.Add((c, part.Shape, offset, rotation));
            }
        }

        link.CenterOfMass = link.Rigidbody is { } rb ? CenterOfMassOf(rb, placed) : Vector3.Zero;
        foreach (var (owner, shape, offset, rotation) in placed)
        {
            var local = offset - link.CenterOfMass;
            // A part within 1e-6 of the centre and practically unturned goes in without a wrapper.
            // The absolute value is taken because a quaternion and its negative are the same
            // rotation.
            RigidBodyShape final = local.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f
                ? shape
                : new TransformedShape(shape, local, JMatrix.CreateFromQuaternion(rotation));
            link.Body.AddShape(final, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(final);
            // The id comes from the shape actually added, which is the wrapper when there is one.
            shapeOwners[final.ShapeId] = owner;
        }

        // Mass and extent are read from the body's shapes, so this follows the adding. The pose
        // comes last because the centre of mass may have moved.
        ApplyBodySettings(link);
        TeleportToTransform(link);
    }

    static Vector3 CenterOfMassOf(Rigidbody rb, List<(Collider owner, RigidBodyShape shape, Vector3 offset, Quaternion rotation)> placed)
    {
        // A set centre replaces the computed one; it is in unscaled local units, hence the scale.
        if (rb.CenterOfMassOverride is { } set) return set * rb.Transform.LossyScale;
        float total = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (var (owner, shape, offset, rotation) in placed)
        {
            // Triggers and bare triangles carry no weight in the balance point.
            if (owner.IsTrigger || shape is TriangleShape) continue;
            shape.CalculateMassInertia(out _, out var com, out var m);
            // Written as a negated test so that NaN is rejected too.
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            total += m;
            // Weighted by mass: 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. With nothing to weigh,
            // the result is the body's origin.
            sum += m * (offset + Vector3.Transform(com, rotation));
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void ApplyBodySettings(BodyLink link)
    {
        var body = link.Body;
        // A new contact reads its bounce from the bodies (the larger value) before any per-pair hook runs;
        // the pair's combined values replace it from then on.
        RefreshBounce(link);
        // Colliders without a rigidbody stop here, with only their bounce and static type set.
        if (link.Rigidbody is not { } rb) { body.MotionType = MotionType.Static; return; }
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            SetMass(body, rb.Mass);
        }
        body.AffectedByGravity = rb.UseGravity;
        // Continuous bodies get predicted contacts step by step, while they move fast (see ApplyPendingMotion).
        link.Extent = ExtentOf(body);
        SetCcd(link, false);
        ApplyConstraints(link, rb.Constraints);
    }

    /// <summary>Distance from the centre of mass to the farthest point of the body's shapes (for how far a spin moves it).</summary>
    static float ExtentOf(RigidBody body)
    {
        float extent = 0f;
        foreach (var s in body.Shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            // Measured to the box's two opposite corners: a centred box with half sizes 1, 2, 2
            // gives 3, and a body without shapes 0.
            extent = MathF.Max(extent, MathF.Max(((Vector3)box.Max).Length(), ((Vector3)box.Min).Length()));
        }
        return extent;
    }

    internal static void SetCcd(BodyLink link, bool on)
    {
        if (link.CcdOn == on) return;
        link.CcdOn = on;
        link.Body.EnableCcd = on;
    }

    internal static void RefreshBounce(BodyLink link)
    {
        float bounce = 0f;
        foreach (var c in link.Colliders) bounce = MathF.Max(bounce, c.SharedMaterial?.Bounciness ?? 0f);
        link.Body.Restitution = bounce;
    }

    static void SetMass(RigidBody body, float mass)
    {
        // One shape with usable mass is enough for the solver to derive the inertia from the
        // shapes and scale it to the given mass.
        bool solid = false;
        foreach (var s in body.Shapes)
        {
            s.CalculateMassInertia(out _, out _, out var m);
            if (m > 1e-12f && float.IsFinite(m)) { solid = true; break; }
        }
        if (solid)
        {
            body.SetMassInertia(mass);
            return;
        }
        // No solid shape: a small ball's inertia keeps the body turnable.
        var inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        // A solid ball has inertia 0.4 * m * r * r, so 0.1 * m matches radius 0.5: mass 2 gives
        // 0.2 about each axis.
        body.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    internal static void ApplyConstraints(BodyLink link, RigidbodyConstraints c)
    {
        // Starts from full freedom each time, so lifting a constraint gives its axis back.
        // Freezing rotation X and Z leaves all three linear axes and the turn about Y.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        // Other motion types are left alone; ApplyBodySettings sets the type first and then calls
        // this, so the axes take effect when a body becomes dynamic.
        if (link.Body.MotionType == MotionType.Dynamic) link.Body.AllowedMotion = axes;
    }
}
