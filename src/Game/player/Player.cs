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
    [NonSerializedField] public PlayerHand hand = null!;
    [NonSerializedField] public ActiveRagdoll[] ragdolls = [];
    ManualCoroutine? coClear;

    const float CameraMemberRadius = 0.6f;

    public void StartLevel()
    {
        hand = this.Get<PlayerHand>()!;
        hand.StartLevel();
        ragdolls = this.Gets<ActiveRagdoll>();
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
            hand.targetPosition = keepGoalInView ? level.camera.RaycastXYInView(0f, goalViewMargin) : level.camera.RaycastXY(0f);
        if (input.justPointerUp) hand.SetTarget(null);

        bool allKilled = true;
        foreach (var ragdoll in ragdolls)
        {
            ragdoll.ManualUpdate();
            if (!ragdoll.killed) allKilled = false;
        }
        if (allKilled && coClear == null) coClear = new ManualCoroutine(CoClear(), true);
        coClear?.MoveNext();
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
