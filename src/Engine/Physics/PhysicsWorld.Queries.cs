/*
 * Casts rays through the solver's dynamic tree and turns what they meet into RaycastHit values.
 * Both casts start with Prepare, which syncs the solver with the scene and stores the mask,
 * trigger setting and ray in fields. The filter callbacks, bound in the constructor, read those
 * fields during the cast. As the fields and the hit list are shared, queries on one world must not
 * overlap.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray queries against the colliders of this world.</summary>
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    readonly List<RaycastHit> hitScratch = new();
    int queryMask;
    bool queryHitsTriggers;
    Vector3 queryOrigin, queryDirection;

    /// <summary>Whether ray queries hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!Prepare(ray, maxDistance, layerMask)) return false;
        bool found = world.DynamicTree.RayCast(ray.Origin, ray.Direction, Reach(maxDistance), rayPre, null, out var proxy, out var normal, out var lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(ray.GetPoint(lambda), Vector3.Normalize(normal), lambda, collider);
        return true;
    }

    /// <summary>Every collider on the ray, in the order the broad phase finds them (not sorted by distance).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        if (!Prepare(ray, maxDistance, layerMask)) return [];
        hitScratch.Clear();
        // The outputs are discarded because the post filter gathers each hit and then rejects it,
        // so the cast never settles on a nearest one.
        world.DynamicTree.RayCast(ray.Origin, ray.Direction, Reach(maxDistance), rayPre, rayPostAll, out _, out _, out _);
        var result = hitScratch.ToArray();
        // Emptied again so the list does not keep colliders alive between queries.
        hitScratch.Clear();
        return result;
    }

    bool Prepare(Ray ray, float maxDistance, int layerMask)
    {
        // A zero distance passes, as does infinity; NaN needs its own test because NaN < 0 is
        // false.
        if (shutDown || ray.Direction == Vector3.Zero || !IsFinite(ray.Origin) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        Sync();
        queryMask = layerMask;
        queryHitsTriggers = QueriesHitTriggers;
        queryOrigin = ray.Origin;
        queryDirection = ray.Direction;
        return true;
    }

    static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.IsTrigger && !queryHitsTriggers) return false;
        int layer = c.GameObject.Layer;
        // The cast turns layer -1 into 4294967295, which fails the range test. Unchecked, layer 32
        // would shift by 0 and test layer 0's bit. Layer 3 needs mask bit 8.
        return (uint)layer < 32 && (queryMask & (1 << layer)) != 0;
    }

    bool RayPostCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape shape && shapeOwners.TryGetValue(shape.ShapeId, out var c))
        {
            JVector n = result.Normal;
            Vector3 normal = n;
            // A normal shorter than about 1e-6 stays as it is, since normalizing a zero vector
            // gives NaN.
            if (normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
            hitScratch.Add(new RaycastHit(queryOrigin + queryDirection * result.Lambda, normal, result.Lambda, c));
        }
        return false; // keep looking: every hit is wanted
    }
}
