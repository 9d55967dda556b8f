using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Touching pairs and trigger overlaps of each step, compared with the step before into enter / stay / exit.
/// Impulses are summed over the substeps, so a callback sees the whole step's impulse.
/// </summary>
public sealed partial class PhysicsWorld
{
    sealed class PairState(Collider a, Collider b)
    {
        public Collider A = a, B = b;
        public Vector3 ImpulseOnA;
        /// <summary>Points and impulse gathered this step (an enter, or a stay someone listens to).</summary>
        public bool Detailed;
        // Room for the solver's four points of a pair of shapes from the start: a pooled state that had never held
        // points (a pair kept touching by nearness) would otherwise allocate them when it next serves a pair in contact.
        public readonly List<(Vector3 point, Vector3 normalTowardA, float separation)> Points = new(capacity: 4);
    }

    readonly Dictionary<ArbiterKey, Vector3> stepImpulses = new();
    Dictionary<PairKey, PairState> touching = new(), touchingBefore = new();
    readonly Stack<PairState> pairPool = new();
    readonly Dictionary<PairKey, (Collider a, Collider b)> triggerPairsNow = new();
    readonly Dictionary<PairKey, (Collider a, Collider b)> triggerPairs = new();
    readonly List<PairKey> keyScratch = new();

    /// <summary>A new touching pair gets its combined material before the solver first sees it.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        cd.Friction = PhysicMaterial.PairFriction(a.SharedMaterial, b.SharedMaterial);
        cd.Restitution = PhysicMaterial.PairBounciness(a.SharedMaterial, b.SharedMaterial);
    }

    /// <summary>
    /// Each active contact's impulse summed over the substeps so far, by its place in the solver's active list
    /// (which holds still within a step); moved into <see cref="stepImpulses"/> after the last substep, so a step
    /// costs one look-up per contact rather than one per contact and substep.
    /// </summary>
    ArbiterKey[] substepKeys = [];
    Vector3[] substepSums = [];
    int substepContacts, substepsDone;

    void BeginContactStep()
    {
        stepImpulses.Clear();
        triggerPairsNow.Clear();
        substepContacts = 0;
        substepsDone = 0;
    }

    void OnPostSubStep(TimeStep step)
    {
        var active = world.RawData.ActiveContacts;
        bool first = substepsDone == 0;
        if (first)
        {
            if (substepKeys.Length < active.Length)
            {
                substepKeys = new ArbiterKey[active.Length * 2];
                substepSums = new Vector3[active.Length * 2];
            }
            substepContacts = active.Length;
        }
        for (int i = 0; i < active.Length; i++)
        {
            ref var cd = ref active[i];
            if (first)
            {
                substepKeys[i] = cd.Key;
                substepSums[i] = Vector3.Zero;
            }
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // Summed point by point, substep after substep, as the solver reports them.
            if (i < substepContacts && substepKeys[i].Equals(cd.Key)) AddImpulse(ref substepSums[i], ref cd);
            else AddImpulse(ref CollectionsMarshal.GetValueRefOrAddDefault(stepImpulses, cd.Key, out _), ref cd);
        }
        if (++substepsDone < world.SubstepCount) return;
        for (int i = 0; i < substepContacts; i++)
            if (substepSums[i] != Vector3.Zero) CollectionsMarshal.GetValueRefOrAddDefault(stepImpulses, substepKeys[i], out _) += substepSums[i];
        substepContacts = 0;
    }

    static void AddImpulse(ref Vector3 sum, ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) sum += (Vector3)cd.Contact0.Normal * cd.Contact0.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) sum += (Vector3)cd.Contact1.Normal * cd.Contact1.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) sum += (Vector3)cd.Contact2.Normal * cd.Contact2.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) sum += (Vector3)cd.Contact3.Normal * cd.Contact3.Impulse;
    }

    /// <summary>
    /// A pair touches while the solver used one of its points in this step, even if the point broke when the bodies
    /// moved on (a sliding point drifts past the solver's threshold and is found again at the next step). Reading
    /// only the points left after the step made sliding and resting contacts end and begin again every few steps.
    /// </summary>
    const uint SolvedOrCurrent = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    /// <summary>
    /// Gathers the pairs touching in this step into the map that held the pairs of two steps ago; the last step's
    /// pairs stay in <see cref="touching"/> until <see cref="CommitTouchingPairs"/>. Reads the solver's contacts and
    /// bodies and writes only these maps, the near-pair lists and the pair pool, so it may run on a worker beside the
    /// pose write-back; <see cref="PullPosesOnWorkers"/> runs its parts so, with the near-pair tests split up.
    /// </summary>
    void GatherTouchingPairs()
    {
        GatherSolverPairs();
        TestNearCandidates(0, nearCandidates.Count);
        KeepNearPairsTouching(touchingBefore);
    }

    /// <summary>The pairs the solver's contacts hold, and the pairs of the last step they lack, to be tested for nearness.</summary>
    void GatherSolverPairs()
    {
        var now = touchingBefore;
        var before = touching;
        foreach (var state in now.Values) pairPool.Push(state);
        now.Clear();

        foreach (ref var cd in world.RawData.Contacts)
        {
            if ((cd.UsageMask & SolvedOrCurrent) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            cd.Friction = PhysicMaterial.PairFriction(a.SharedMaterial, b.SharedMaterial);
            cd.Restitution = PhysicMaterial.PairBounciness(a.SharedMaterial, b.SharedMaterial);
            var listened = ListenedBy(a) | ListenedBy(b);
            if ((listened & Callbacks.Collision) == 0) continue;

            stepImpulses.TryGetValue(cd.Key, out var impulse);
            var key = PairKey.Of(a, b);
            if (!now.TryGetValue(key, out var state))
            {
                bool touchedBefore = before.ContainsKey(key);
                if (impulse == Vector3.Zero && !touchedBefore) continue; // not touching yet
                state = RentPair(a, b);
                // A pair that went on touching only needs its points and impulse for a stay listener.
                state.Detailed = !touchedBefore || (listened & Callbacks.CollisionStay) != 0;
                now.Add(key, state);
            }
            if (!state.Detailed) continue;
            // The solver's normal points from the first shape's body toward the second's.
            state.ImpulseOnA -= impulse;
            AddPoints(state, ref cd);
        }
        FindNearCandidates(now, before);
    }

    /// <summary>The gathered pairs become this step's, and their enter, stay and exit callbacks are queued.</summary>
    void CommitTouchingPairs()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        QueueContactEvents();
    }

    /// <summary>Drops what <see cref="GatherTouchingPairs"/> gathered, leaving the maps as they were before it ran.</summary>
    void DropGatheredPairs()
    {
        foreach (var state in touchingBefore.Values) pairPool.Push(state);
        touchingBefore.Clear();
    }

    /// <summary>
    /// Shapes closer than this still count as touching once they have touched, as in the engine the game was
    /// written for (each collider's contact offset, 1 cm, summed for the pair).
    /// </summary>
    public const float ContactOffset = 0.02f;

    /// <summary>
    /// A pair that touched in the step before and has no solver point now ends only once its shapes are more than
    /// <see cref="ContactOffset"/> apart: a foot resting almost unloaded on the floor loses and regains its point
    /// every few steps, and a touch that flickered like that restarted everything timed on it. With a crowd standing
    /// on the floor these distance tests are most of the gathering, so they are listed first and tested apart.
    /// </summary>
    readonly List<PairState> nearCandidates = new();
    readonly List<PairKey> nearCandidateKeys = new();
    bool[] nearCandidateHolds = [];

    void FindNearCandidates(Dictionary<PairKey, PairState> now, Dictionary<PairKey, PairState> before)
    {
        nearCandidates.Clear();
        nearCandidateKeys.Clear();
        foreach (var (key, was) in before)
        {
            if (now.ContainsKey(key) || !was.A.IsSimulated || !was.B.IsSimulated) continue;
            nearCandidates.Add(was);
            nearCandidateKeys.Add(key);
        }
        if (nearCandidateHolds.Length < nearCandidates.Count) nearCandidateHolds = new bool[nearCandidates.Capacity];
    }

    /// <summary>Tests candidates [start, end) for nearness; touches nothing but their results, so ranges may run apart.</summary>
    void TestNearCandidates(int start, int end)
    {
        for (int i = start; i < end; i++) nearCandidateHolds[i] = WithinContactOffset(nearCandidates[i].A, nearCandidates[i].B);
    }

    /// <summary>The candidates still near go on touching, in the last step's order.</summary>
    void KeepNearPairsTouching(Dictionary<PairKey, PairState> now)
    {
        for (int i = 0; i < nearCandidates.Count; i++)
        {
            if (!nearCandidateHolds[i]) continue;
            var was = nearCandidates[i];
            var state = RentPair(was.A, was.B);
            // Still touching, with no points this step: a stay listener hears of it, whatever the pooled state held.
            state.Detailed = ((ListenedBy(was.A) | ListenedBy(was.B)) & Callbacks.CollisionStay) != 0;
            now.Add(nearCandidateKeys[i], state);
        }
        // The states are the last step's, which go back to the pool at the next gathering.
        nearCandidates.Clear();
    }

    /// <summary>A cleared pair state for a and b, from the pool when it has one.</summary>
    PairState RentPair(Collider a, Collider b)
    {
        var state = pairPool.Count > 0 ? pairPool.Pop() : new PairState(a, b);
        state.A = a;
        state.B = b;
        state.ImpulseOnA = Vector3.Zero;
        state.Points.Clear();
        return state;
    }

    static bool WithinContactOffset(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            if (sa.RigidBody is not { } ba) continue;
            foreach (var sb in b.Shapes)
            {
                if (sb.RigidBody is not { } bb) continue;
                ref var da = ref ba.Data;
                ref var db = ref bb.Data;
                // Most of these pairs rest a few millimetres apart: simple shapes settle it without the search.
                if (DistanceUpperBound(sa, ref da, sb, ref db) < ContactOffset - NearBoundSlack) return true;
                if (!Jitter2.Collision.NarrowPhase.Distance(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position,
                        out _, out _, out _, out float distance)) return true; // overlapping
                if (distance < ContactOffset) return true;
            }
        }
        return false;
    }

    static void AddPoints(PairState state, ref ContactData cd)
    {
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        // Points still valid, else the ones the solver used this step.
        uint used = (cd.UsageMask & ContactData.MaskContactAll) != 0 ? cd.UsageMask : cd.UsageMask >> 4;
        if ((used & ContactData.MaskContact0) != 0) AddPoint(state, ref cd.Contact0, ref b1, ref b2);
        if ((used & ContactData.MaskContact1) != 0) AddPoint(state, ref cd.Contact1, ref b1, ref b2);
        if ((used & ContactData.MaskContact2) != 0) AddPoint(state, ref cd.Contact2, ref b1, ref b2);
        if ((used & ContactData.MaskContact3) != 0) AddPoint(state, ref cd.Contact3, ref b1, ref b2);
    }

    static void AddPoint(PairState state, ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2)
    {
        Vector3 p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
        Vector3 n = -(Vector3)c.Normal;
        state.Points.Add(((p1 + p2) * 0.5f, n, Vector3.Dot(p1 - p2, n)));
    }

    void QueueContactEvents()
    {
        foreach (var (key, state) in touching)
        {
            if (!touchingBefore.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.CollisionEnter, state.A, state.B, state));
            else if (state.Detailed) events.Add(new PhysicsEvent(EventKind.CollisionStay, state.A, state.B, state));
        }
        foreach (var (key, state) in touchingBefore)
        {
            if (touching.ContainsKey(key)) continue;
            if (state.A.IsSimulated && state.B.IsSimulated)
                events.Add(new PhysicsEvent(EventKind.CollisionExit, state.A, state.B, null));
        }
    }

    void CollectTriggers()
    {
        keyScratch.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (triggerPairsNow.ContainsKey(key)) continue;
            // The solver skips pairs whose bodies all sleep or none of which is dynamic: they still overlap.
            if (pair.a.IsSimulated && pair.b.IsSimulated && !IsTested(pair.a, pair.b)) { triggerPairsNow.Add(key, pair); continue; }
            keyScratch.Add(key);
        }
        foreach (var (key, pair) in triggerPairsNow)
        {
            if (!triggerPairs.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair.a, pair.b, null));
            else if (HasListener(pair.a, Callbacks.TriggerStay) || HasListener(pair.b, Callbacks.TriggerStay))
                events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.a, pair.b, null));
        }
        foreach (var key in keyScratch)
        {
            var pair = triggerPairs[key];
            if (pair.a.IsSimulated && pair.b.IsSimulated)
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.a, pair.b, null));
        }
        triggerPairs.Clear();
        foreach (var (key, pair) in triggerPairsNow) triggerPairs.Add(key, pair);
    }

    static bool IsTested(Collider a, Collider b)
    {
        var x = a.Link?.Body;
        var y = b.Link?.Body;
        if (x is null || y is null) return false;
        bool xMoves = x.MotionType == MotionType.Dynamic && x.IsActive;
        bool yMoves = y.MotionType == MotionType.Dynamic && y.IsActive;
        return xMoves || yMoves;
    }

    void ForgetPairsOf(Collider c)
    {
        RemoveWhere(touching, c);
        RemoveWhere(touchingBefore, c);
        keyScratch.Clear();
        foreach (var (key, pair) in triggerPairs)
            if (ReferenceEquals(pair.a, c) || ReferenceEquals(pair.b, c)) keyScratch.Add(key);
        foreach (var key in keyScratch) triggerPairs.Remove(key);
    }

    void RemoveWhere(Dictionary<PairKey, PairState> map, Collider c)
    {
        keyScratch.Clear();
        foreach (var (key, state) in map)
            if (ReferenceEquals(state.A, c) || ReferenceEquals(state.B, c)) keyScratch.Add(key);
        foreach (var key in keyScratch) map.Remove(key);
    }

    internal static bool HasListener(Collider c, Callbacks kind) => (ListenedBy(c) & kind) != 0;

    /// <summary>The callbacks listened to on a collider's object and on its body's object.</summary>
    static Callbacks ListenedBy(Collider c)
    {
        var mask = c.GameObject.ListenedCallbacks;
        var rb = c.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.GameObject, c.GameObject)) mask |= rb.GameObject.ListenedCallbacks;
        return mask;
    }
}
