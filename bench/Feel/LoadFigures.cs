using Engine.Animation;

namespace Feel.Bench;

/// <summary>
/// The loads plain play puts on a ragdoll, on every shipped level, against that level's break thresholds: the
/// largest joint force (what the engine compares with a joint's break force) and the hardest collision force
/// (what a part compares with its collision break force; ground hits count only where the level says so).
/// Breaking is switched off on the measured ragdoll, so a load over the threshold is read whole.
/// </summary>
static class LoadFigures
{
    public static IEnumerable<int> ShippedLevels()
    {
        var folder = Path.Combine(GameAssets.ResourcesRoot, "Levels");
        return Directory.GetFiles(folder, "Level*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Level".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Order();
    }

    public static void Run(Report report)
    {
        foreach (int level in ShippedLevels())
        {
            var breaks = new List<string>();
            string thresholds = "";
            foreach (var scenario in new[] { "landing_1m", "landing_2m", "hanging" })
            {
                using var s = new FeelSession(level);
                var ragdoll = s.Ragdoll;
                if (thresholds.Length == 0) thresholds = Thresholds(s);
                var impacts = ragdoll.joints.Select(j => j.GameObject.AddComponent<ImpactProbe>()).ToArray();
                // Nothing breaks while measuring, so the load that would break a part is seen whole.
                FeelSession.Unbreakable(ragdoll);
                s.StepSeconds(Scripts.SettleSeconds);
                s.Probe.ResetLoads();
                s.Probe.Only = ragdoll;
                foreach (var p in impacts) { p.MaxForce = 0f; p.MaxGroundForce = 0f; }
                switch (scenario)
                {
                    case "landing_1m": FeelSession.Lift(ragdoll, 1f, ClearOfProps(level)); s.StepSeconds(2.5f); break;
                    case "landing_2m": FeelSession.Lift(ragdoll, 2f, ClearOfProps(level)); s.StepSeconds(2.5f); break;
                    default:
                        // LiftToHang settles again; the loads of that second are the standing ones, kept in.
                        var hold = Scripts.LiftToHang(s, HumanBodyBones.Head);
                        Scripts.Hold(s, hold, 3f);
                        break;
                }
                float joint = s.Probe.MaxJointForce;
                float impact = impacts.Max(p => ragdoll.breakCollisionGround ? MathF.Max(p.MaxForce, p.MaxGroundForce) : p.MaxForce);
                string name = $"load.{scenario}";
                if (ragdoll.breakJoint)
                {
                    // Each joint breaks at its own share of the ragdoll's force: compared in that share.
                    joint = s.Probe.MaxScaledJointForce;
                    report.Figure($"{name}.joint_force", level, joint, "N", Goal.Below, ragdoll.breakJointForce, $"at {s.Probe.MaxScaledJointForceAt}, over its breakForceScale; breakJointForce");
                }
                else
                    report.Info($"{name}.joint_force", level, $"{joint,9:0} N     (joints do not break on this level; at {s.Probe.MaxJointForceAt})");
                if (ragdoll.breakCollision)
                    report.Figure($"{name}.impact_force", level, impact, "N", Goal.Below, ragdoll.breakCollisionForce, $"breakCollisionForce{(ragdoll.breakCollisionGround ? " (ground counts)" : "")}");
                else
                    report.Info($"{name}.impact_force", level, $"{impact,9:0} N     (collisions do not break on this level)");
                bool over = (ragdoll.breakJoint && joint >= ragdoll.breakJointForce) || (ragdoll.breakCollision && impact >= ragdoll.breakCollisionForce);
                if (over) breaks.Add(scenario);
            }
            report.Info("load.verdict", level, (breaks.Count == 0 ? "falls of 1-2 m and hanging break nothing" : "BREAKS on " + string.Join(", ", breaks)) + $"   [{thresholds}]");
        }
    }

    /// <summary>
    /// Level 13's ragdoll stands under a shelf: lifted straight up its arms would be put inside it, and the push
    /// out of the shelf read as an impact. It is lifted into the open beside the anvil instead.
    /// </summary>
    static float ClearOfProps(int level) => level == 13 ? 3.2f : 0f;

    static string Thresholds(FeelSession s) =>
        string.Join("; ", s.Ragdolls.Select(r =>
            $"breakJoint {(r.breakJoint ? r.breakJointForce.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " N" : "off")}, " +
            $"breakCollision {(r.breakCollision ? r.breakCollisionForce.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " N" + (r.breakCollisionGround ? " incl. ground" : "") : "off")}")
            .Distinct());
}
