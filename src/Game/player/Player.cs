using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// The player's side of a level: picks the body part to grab, feeds the hand its goal point, steps the
/// ragdolls and clears the level three seconds after every ragdoll is dead.
/// </summary>
public class Player : Behaviour
{
    public bool usePlayerHips;
    public bool useCameraHips;
    public bool useCameraHead;
    public float useHandDistance = 2f;
    /// <summary>The hand's goal stays inside the playable screen area (below the top bar), however far the pointer goes.</summary>
    public bool keepGoalInView;
    /// <summary>World units between the goal and the playable area's edges when <see cref="keepGoalInView"/> is set.</summary>
    public float goalViewMargin = 0.3f;
    /// <summary>
    /// The hand's goal stays above the ground (the colliders named "Ground") by as much as the held part reaches
    /// below its centre, and <see cref="goalGroundClearance"/> more: a pointer swept over the ground drags the part
    /// along its surface instead of pulling it into it against the contact.
    /// </summary>
    public bool keepGoalAboveGround;
    /// <summary>Metres between the held part's lowest point and the ground's top when <see cref="keepGoalAboveGround"/> is set.</summary>
    public float goalGroundClearance = 0.02f;
    /// <summary>
    /// Pointer speed, in metres per second, from which (as the hand remembers its recent speed) the goal is not
    /// kept above the ground: a slam aimed into the ground lands with the hand still pulling. 0 keeps it always.
    /// </summary>
    public float goalGroundSlamSpeed;
    /// <summary>
    /// A slam ends once the held part itself touches the ground: from then on the goal is kept above the ground
    /// again, as in a gentle drag. The hit has landed by then; pulling on into the ground only pressed the part
    /// into it (a foot slammed at full force sank 16 cm and sprang out when let go).
    /// </summary>
    public bool slamEndsOnGroundContact;
    [NonSerializedField] public PlayerHand hand = null!;
    [NonSerializedField] public ActiveRagdoll[] ragdolls = [];
    [NonSerializedField] public Collider[] grounds = [];
    ManualCoroutine? coClear;

    const float CameraMemberRadius = 0.6f;

    public void StartLevel()
    {
        hand = this.Get<PlayerHand>()!;
        hand.StartLevel();
        ragdolls = this.Gets<ActiveRagdoll>();
        grounds = Data.level!.GetComponentsInChildren<Collider>().Where(c => c.GameObject.Name.Contains("Ground")).ToArray();
        foreach (var ragdoll in ragdolls)
            if (!ragdoll.initialized) ragdoll.Initialize();

        var group = Data.level!.camera.cameraTarget;
        if (usePlayerHips)
        {
            group!.AddMember(ragdolls[0].hips.Transform, 1f, CameraMemberRadius);
            group.AddMember(ragdolls[0].head.Transform, 1f, CameraMemberRadius);
        }
        if (useCameraHips)
            foreach (var ragdoll in ragdolls) group!.AddMember(ragdoll.hips.Transform, 1f, CameraMemberRadius);
        if (useCameraHead)
            foreach (var ragdoll in ragdolls) group!.AddMember(ragdoll.head.Transform, 1f, CameraMemberRadius);
    }

    public void ManualUpdate()
    {
        var input = Data.input;
        var level = Data.level!;
        if (input.justPointerDown)
        {
            if (useHandDistance > 0f) PickByDistance(level);
            else PickByRay(level);
        }
        if (input.pointerDown && hand.target != null)
        {
            var goal = keepGoalInView ? level.camera.RaycastXYInView(0f, goalViewMargin) : level.camera.RaycastXY(0f);
            bool slam = goalGroundSlamSpeed > 0f && hand.recentGoalSpeed >= goalGroundSlamSpeed;
            if (slam && slamEndsOnGroundContact && hand.target.GetComponent<ActiveRagdollJoint>() is { ground: true }) slam = false;
            hand.targetPosition = keepGoalAboveGround && !slam ? AboveGround(goal, hand.target) : goal;
        }
        if (input.justPointerUp) hand.SetTarget(null);
        // A pull that eases off after a release follows the pointer's last motion, but no further than the held goal could go.
        if (hand.Releasing && keepGoalInView) hand.KeepReleaseGoal(level.camera.KeepInView(hand.releaseGoal, 0f, goalViewMargin));

        bool allKilled = true;
        foreach (var ragdoll in ragdolls)
        {
            ragdoll.ManualUpdate();
            if (!ragdoll.killed) allKilled = false;
        }
        if (allKilled && coClear == null) coClear = new ManualCoroutine(CoClear(), true);
        coClear?.MoveNext();
    }

    /// <summary>The goal lifted, where it lies over the ground, until the held part would rest on the ground's top.</summary>
    Vector3 AboveGround(Vector3 goal, PlayerHandTarget held)
    {
        float top = float.NegativeInfinity;
        foreach (var ground in grounds)
        {
            if (ground == null || !ground.Enabled) continue;
            var bounds = ground.Bounds;
            if (goal.X >= bounds.Min.X && goal.X <= bounds.Max.X) top = MathF.Max(top, bounds.Max.Y);
        }
        if (float.IsNegativeInfinity(top)) return goal;
        // How far the part reaches below its centre as it lies now (a forearm on end reaches further than flat).
        var centre = held.Transform.Position;
        float reach = 0f;
        // Walked in place: this runs every frame the part is held, and an array of its colliders would be garbage.
        foreach (var component in held.GameObject.Components)
            if (component is Collider collider && !collider.IsDestroyed) reach = MathF.Max(reach, centre.Y - collider.Bounds.Min.Y);
        float lowest = top + reach + goalGroundClearance;
        return goal.Y < lowest ? goal with { Y = lowest } : goal;
    }

    void PickByDistance(Level level)
    {
        var point = level.camera.RaycastXY(0f);
        PlayerHandTarget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var target in level.targets)
        {
            if (target == null) continue;
            float d = Vector3.Distance(target.Transform.Position, point);
            if (d < bestDistance && d < useHandDistance)
            {
                best = target;
                bestDistance = d;
            }
        }
        hand.SetTarget(best);
    }

    void PickByRay(Level level)
    {
        foreach (var hit in Physics.RaycastAll(level.camera.GetRay()))
        {
            var target = hit.Collider.GetComponentInParent<PlayerHandTarget>();
            if (target != null)
            {
                hand.SetTarget(target);
                return;
            }
        }
    }

    IEnumerator CoClear()
    {
        yield return 3;
        hand.SetTarget(null);
        Data.level!.clearLevel = true;
    }
}
