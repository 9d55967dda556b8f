using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Collision rules: the layer matrix, ignored collider pairs, jointed bodies, and triggers.</summary>
public sealed partial class PhysicsWorld
{
    readonly int[] layerIgnoreMasks = new int[PhysicsLayers.Count];
    readonly HashSet<PairKey> ignoredPairs = new();
    readonly HashSet<(ulong, ulong)> jointedBodies = new();
    readonly TriggerFilter triggerFilterInstance;

    internal readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b) =>
            a.InstanceId < b.InstanceId ? new(a.InstanceId, b.InstanceId) : new(b.InstanceId, a.InstanceId);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        bool changed = ignore ? ignoredPairs.Add(PairKey.Of(a, b)) : ignoredPairs.Remove(PairKey.Of(a, b));
        if (changed) { WakeCollider(a); WakeCollider(b); }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey.Of(a, b));

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerIgnoreMasks[layer1] |= 1 << layer2;
            layerIgnoreMasks[layer2] |= 1 << layer1;
        }
        else
        {
            layerIgnoreMasks[layer1] &= ~(1 << layer2);
            layerIgnoreMasks[layer2] &= ~(1 << layer1);
        }
        foreach (var link in links) if (link.IsDynamic) link.Body.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerIgnoreMasks[layer1] & (1 << layer2)) != 0;
    }

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    static void WakeCollider(Collider c)
    {
        if (c.Link is { Rigidbody: not null } link) link.Body.SetActivationState(true);
    }

    internal void SetJointCollision(BodyLink a, BodyLink? b, bool collide)
    {
        if (b is null) return;
        var key = BodyPair(a, b);
        if (collide) jointedBodies.Remove(key);
        else jointedBodies.Add(key);
    }

    static (ulong, ulong) BodyPair(BodyLink a, BodyLink b) =>
        a.Body.RigidBodyId < b.Body.RigidBodyId ? (a.Body.RigidBodyId, b.Body.RigidBodyId) : (b.Body.RigidBodyId, a.Body.RigidBodyId);

    bool ShouldCollide(Collider a, Collider b)
    {
        int la = a.GameObject.Layer, lb = b.GameObject.Layer;
        if ((uint)la < PhysicsLayers.Count && (uint)lb < PhysicsLayers.Count && (layerIgnoreMasks[la] & (1 << lb)) != 0) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey.Of(a, b))) return false;
        if (jointedBodies.Count > 0 && a.Link is { } x && b.Link is { } y && jointedBodies.Contains(BodyPair(x, y))) return false;
        return true;
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!owner.shapeOwners.TryGetValue(sa.ShapeId, out var a) || !owner.shapeOwners.TryGetValue(sb.ShapeId, out var b)) return true;
            return owner.ShouldCollide(a, b);
        }
    }

    /// <summary>Trigger pairs are recorded for this step's enter / stay / exit and never produce a contact.</summary>
    sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public readonly object Gate = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!owner.shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !owner.shapeOwners.TryGetValue(shapeB.ShapeId, out var b)) return true;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            if (penetration >= 0f)
                lock (Gate) owner.triggerPairsNow.TryAdd(PairKey.Of(a, b), (a, b));
            return false;
        }
    }
}
