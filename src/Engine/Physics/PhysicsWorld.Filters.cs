using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Collision rules: the layer matrix, ignored collider pairs, jointed bodies, and triggers.</summary>
public sealed partial class PhysicsWorld
{
    readonly int[] layerIgnoreMasks = new int[PhysicsLayers.Count];

    /// <summary>
    /// Every ignored collider pair by instance ids, so the broad phase answers with one hash look-up however many
    /// rules a collider has (a ragdoll's bones each ignore all the others). Changed only between steps, read by the
    /// solver's worker threads during one.
    /// </summary>
    readonly HashSet<long> ignoredPairs = new();

    static long IgnoreKey(Collider a, Collider b) => PairId(a.InstanceId, b.InstanceId);

    static long PairId(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    internal readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b) =>
            a.InstanceId < b.InstanceId ? new(a.InstanceId, b.InstanceId) : new(b.InstanceId, a.InstanceId);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        bool known = ignoredPairs.Contains(IgnoreKey(a, b));
        if (ignore == known) return;
        if (ignore)
        {
            a.Ignored.Add(b);
            if (!ReferenceEquals(a, b)) b.Ignored.Add(a);
            ignoredPairs.Add(IgnoreKey(a, b));
        }
        else
        {
            a.Ignored.Remove(b);
            b.Ignored.Remove(a);
            ignoredPairs.Remove(IgnoreKey(a, b));
        }
        filterRecordsDirty = true;
        WakeCollider(a);
        WakeCollider(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(IgnoreKey(a, b));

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

    /// <summary>Records (collide = false) or forgets one joint's "these two do not collide" rule.</summary>
    internal static void SetJointCollision(BodyLink a, BodyLink? b, bool collide)
    {
        if (b is null) return;
        if (collide)
        {
            a.NoCollisionWith.Remove(b);
            b.NoCollisionWith.Remove(a);
        }
        else
        {
            a.NoCollisionWith.Add(b);
            b.NoCollisionWith.Add(a);
        }
    }

    /// <summary>Whether two layers are set to ignore each other; layers out of range never are.</summary>
    bool LayersIgnored(int la, int lb) =>
        (uint)la < PhysicsLayers.Count && (uint)lb < PhysicsLayers.Count && (layerIgnoreMasks[la] & (1 << lb)) != 0;

    bool ShouldCollide(Collider a, Collider b)
    {
        int la = a.GameObject.Layer, lb = b.GameObject.Layer;
        if (LayersIgnored(la, lb)) return false;
        if (a.Link is { } x && b.Link is { } y && x.NoCollisionWith.Count > 0 && HasReference(x.NoCollisionWith, y)) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(IgnoreKey(a, b));
    }

    /// <summary>Drops a collider's ignore rules when it leaves the simulation.</summary>
    void ForgetIgnoreRules(Collider c)
    {
        foreach (var other in c.Ignored)
        {
            ignoredPairs.Remove(IgnoreKey(c, other));
            if (!ReferenceEquals(other, c)) other.Ignored.Remove(c);
        }
        if (c.Ignored.Count > 0) filterRecordsDirty = true;
        c.Ignored.Clear();
    }

    /// <summary>List.Contains without the engine objects' equality (destroyed-equals-null) on this hot path.</summary>
    static bool HasReference<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody?.Tag is BodyLink { SoleCollider: not null } x && sb.RigidBody?.Tag is BodyLink { SoleCollider: not null } y)
                return owner.ShouldCollide(x, y);
            var a = owner.OwnerOf(sa);
            var b = owner.OwnerOf(sb);
            return a is null || b is null || owner.ShouldCollide(a, b);
        }
    }

    /// <summary>Trigger pairs are recorded for this step's enter / stay / exit and never produce a contact.</summary>
    sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public readonly object Gate = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = owner.OwnerOf(shapeA);
            var b = owner.OwnerOf(shapeB);
            if (a is null || b is null || (!a.IsTrigger && !b.IsTrigger))
                return next is null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (penetration >= 0f)
                lock (Gate) owner.triggerPairsNow.TryAdd(PairKey.Of(a, b), (a, b));
            return false;
        }
    }
}
