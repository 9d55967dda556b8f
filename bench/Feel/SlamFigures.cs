using System.Numerics;
using Engine.Animation;

namespace Feel.Bench;

/// <summary>
/// The other side of the break thresholds, per level: a deliberate slam into the level's hazard (swung three
/// times, the hardest hit counted) must reach the
/// threshold, and the same path taken at a walk (1 m/s, pressed home and held) must stay under it. Breaking is
/// switched off on the measured ragdoll so each load is read whole; joint forces are read over each joint's
/// breakForceScale, as the engine compares them.
/// </summary>
static class SlamFigures
{
    /// <summary>The part swung and the points it is swung through: up, then into the hazard.</summary>
    sealed record Slam(HumanBodyBones Part, Vector3[] Points, int FramesPerPoint = 30);

    static Vector3 P(float x, float y) => new(x, y, 0f);

    static readonly Dictionary<int, Slam> Slams = new()
    {
        [1] = new(HumanBodyBones.Head, [P(-2f, 3.5f), P(2.2f, 1.6f)]),
        [2] = new(HumanBodyBones.Head, [P(0f, 4.5f), P(2.1f, 2.4f)]),
        [4] = new(HumanBodyBones.Head, [P(-1.5f, 4f), P(1.2f, 0.2f)]),
        [5] = new(HumanBodyBones.Head, [P(-2.5f, 4f), P(0f, 0.8f)]),
        [6] = new(HumanBodyBones.Head, [P(-1f, 5.5f), P(2.4f, 1.6f)]),
        [7] = new(HumanBodyBones.Head, [P(0f, 5.5f), P(2.2f, 2.6f)]),
        [8] = new(HumanBodyBones.Head, [P(-1.9f, 5.5f), P(-1.9f, 2.2f)], 40),
        [9] = new(HumanBodyBones.Head, [P(-1.5f, 1.5f), P(0f, 5.5f)]),
        [10] = new(HumanBodyBones.Head, [P(1f, 4f), P(-2.6f, 2.5f)]),
        [11] = new(HumanBodyBones.LeftLowerArm, [P(2.5f, 4f), P(-2.5f, 0.5f)], 20),
        [12] = new(HumanBodyBones.Head, [P(-0.5f, 1.5f), P(0f, 5.8f)]),
        [13] = new(HumanBodyBones.Chest, [P(-2.6f, 5f), P(2.5f, 0.6f)]),
    };

    public static void Run(Report report)
    {
        foreach (int level in LoadFigures.ShippedLevels())
        {
            if (!Slams.TryGetValue(level, out var slam)) continue;
            foreach (bool walk in new[] { false, true })
            {
                using var s = new FeelSession(level);
                var ragdoll = s.Ragdoll;
                var impacts = ragdoll.joints.Select(j => j.GameObject.AddComponent<ImpactProbe>()).ToArray();
                FeelSession.Unbreakable(ragdoll);
                s.StepSeconds(Scripts.SettleSeconds);
                s.Probe.ResetLoads();
                s.Probe.Only = ragdoll;
                var part = s.Part(slam.Part);
                if (!Scripts.Grab(s, part)) throw new InvalidOperationException($"level {level}: pressing on {slam.Part} did not grab it");
                var from = part.Transform.Position with { Z = 0f };
                // A slam is swung up to three times, as a player tries again; the walk goes once.
                foreach (var to in Enumerable.Repeat(slam.Points, walk ? 1 : 3).SelectMany(p => p))
                {
                    if (walk) from = Scripts.Carry(s, from, to, Vector3.Distance(from, to));
                    else
                    {
                        // A hand flicks the mouse there in a tenth of a second and holds it.
                        Scripts.Carry(s, from, to, 0.1f);
                        from = to;
                    }
                    Scripts.Hold(s, to, walk ? 0.5f : (slam.FramesPerPoint - 6) * FeelSession.Frame);
                }
                s.Release();
                s.StepSeconds(0.5f);

                string name = walk ? "load.slam_path_at_walk" : "load.slam";
                var goal = walk ? Goal.Below : Goal.AtLeast;
                if (ragdoll.breakJoint)
                    report.Figure($"{name}.joint_force", level, s.Probe.MaxScaledJointForce, "N", goal, ragdoll.breakJointForce,
                        $"at {s.Probe.MaxScaledJointForceAt}, over its breakForceScale; breakJointForce");
                if (ragdoll.breakCollision)
                    report.Figure($"{name}.impact_force", level, impacts.Max(p => p.MaxForce), "N", goal, ragdoll.breakCollisionForce, "breakCollisionForce");
            }
        }
    }
}
