using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What the broad phase needs to judge a pair, kept next to each solver body so that one verdict reads two small
/// records and no lists. Colliders that all ignore each other and nothing else (a ragdoll's bones) share an
/// ignore group: two colliders of one group never collide, and one without other rules needs no pair look-up.
/// The records are rebuilt between steps when a rule, a layer or a body's colliders changed.
/// </summary>
public sealed partial class PhysicsWorld
{
    bool filterRecordsDirty = true;
    int nextIgnoreGroup;

    /// <summary>A layer, an ignore rule or a body's colliders changed: judge pairs afresh before the next step.</summary>
    internal void InvalidateFilterRecords() => filterRecordsDirty = true;

    /// <summary>The records keep each body's layer.</summary>
    public override void LayerChanged(GameObject go) => InvalidateFilterRecords();

    void RefreshFilterRecords()
    {
        if (!filterRecordsDirty) return;
        filterRecordsDirty = false;
        AssignIgnoreGroups();
        foreach (var link in links) RefreshFilterRecord(link);
    }

    void AssignIgnoreGroups()
    {
        foreach (var c in colliders)
        {
            c.IgnoreGroup = 0;
            c.HasOtherIgnoreRules = false;
            // Colliders out of the simulation can still be named in rules made before they joined it.
            foreach (var m in c.Ignored) { m.IgnoreGroup = 0; m.HasOtherIgnoreRules = false; }
        }
        nextIgnoreGroup = 0;
        foreach (var c in colliders)
        {
            if (c.IgnoreGroup != 0 || c.HasOtherIgnoreRules || c.Ignored.Count == 0) continue;
            if (IsClosedClique(c)) { int group = ++nextIgnoreGroup; c.IgnoreGroup = group; foreach (var m in c.Ignored) m.IgnoreGroup = group; }
            else c.HasOtherIgnoreRules = true;
        }
        // Colliders named in a rule of a collider outside any group keep their pair look-up too.
        foreach (var c in colliders)
            if (c.HasOtherIgnoreRules)
                foreach (var m in c.Ignored) if (m.IgnoreGroup == 0) m.HasOtherIgnoreRules = true;
    }

    /// <summary>
    /// Whether c and the colliders it ignores all ignore each other and nothing else. Self rules are left out:
    /// colliders of one body never meet anyway.
    /// </summary>
    bool IsClosedClique(Collider c)
    {
        int size = CountOthers(c);
        foreach (var m in c.Ignored)
        {
            if (ReferenceEquals(m, c)) continue;
            if (m.IgnoreGroup != 0 || CountOthers(m) != size) return false;
            foreach (var n in c.Ignored)
                if (!ReferenceEquals(n, m) && !ReferenceEquals(n, c) && !ignoredPairs.Contains(IgnoreKey(m, n))) return false;
        }
        return size > 0;
    }

    static int CountOthers(Collider c)
    {
        int n = 0;
        foreach (var m in c.Ignored) if (!ReferenceEquals(m, c)) n++;
        return n;
    }

    /// <summary>A body with exactly one single-shape collider carries that collider's rules itself.</summary>
    static void RefreshFilterRecord(BodyLink link)
    {
        var sole = link.Colliders.Count == 1 && link.Colliders[0].Shapes.Count == 1 ? link.Colliders[0] : null;
        link.SoleCollider = sole;
        if (sole is null) return;
        link.FilterLayer = sole.IsAttached ? sole.GameObject.Layer : 0;
        link.FilterGroup = sole.IgnoreGroup;
        link.FilterLookUp = sole.HasOtherIgnoreRules;
        link.FilterId = sole.InstanceId;
    }

    /// <summary>The verdict for two bodies' single colliders from their records alone.</summary>
    bool ShouldCollide(BodyLink x, BodyLink y)
    {
        if (x.FilterGroup != 0 && x.FilterGroup == y.FilterGroup) return false;
        int la = x.FilterLayer, lb = y.FilterLayer;
        if (LayersIgnored(la, lb)) return false;
        if (x.NoCollisionWith.Count > 0 && HasReference(x.NoCollisionWith, y)) return false;
        return !(x.FilterLookUp && y.FilterLookUp) || !ignoredPairs.Contains(PairId(x.FilterId, y.FilterId));
    }
}
