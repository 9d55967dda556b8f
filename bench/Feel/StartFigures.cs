using System.Numerics;
using Engine.Core;

namespace Feel.Bench;

/// <summary>
/// A level's first landing: the ragdoll is placed in its standing pose and left alone (no input). Watched from the
/// first fixed step in which the level's ragdoll exists, for 2 s: how far any body sinks below the ground, the
/// fastest spin of any body, and how much mechanical energy the ragdolls gain over what they had when placed.
/// FEEL_START=1 prints each fixed step.
/// </summary>
static class StartFigures
{
    const float Window = 2f;
    static readonly bool Trace = Environment.GetEnvironmentVariable("FEEL_START") == "1";

    public static void Run(Report report)
    {
        foreach (int level in LoadFigures.ShippedLevels())
        {
            float lowest = float.MaxValue, spin = 0f, startEnergy = float.NaN, energyGain = float.NegativeInfinity;
            string spinAt = "", lowestAt = "", maxLoadAt = "";
            float maxLoad = 0f;
            int steps = -1;
            int windowSteps = int.MaxValue;
            void Watch()
            {
                if (windowSteps == int.MaxValue) windowSteps = (int)MathF.Round(Window / Time.FixedDeltaTime);
                if (Data.level is not { player: { ragdolls.Length: > 0 } player } || steps >= windowSteps) return;
                var ragdolls = player.ragdolls;
                if (ragdolls.Any(r => r.joints.Length == 0 || r.joints.Any(j => j == null || j.rigidbody == null))) return;
                steps++;
                float ground = GroundTop(player);
                float energy = 0f;
                foreach (var part in ragdolls.SelectMany(r => r.joints))
                {
                    var body = part.rigidbody!;
                    float below = FeelSession.Bottom(part) - ground;
                    if (below < lowest) { lowest = below; lowestAt = $"{part.bone} at {steps * Time.FixedDeltaTime:0.00} s"; }
                    float w = body.AngularVelocity.Length();
                    if (w > spin) { spin = w; spinAt = $"{part.bone} at {steps * Time.FixedDeltaTime:0.00} s"; }
                    energy += 0.5f * body.Mass * body.Velocity.LengthSquared() + body.RotationalKineticEnergy + body.Mass * 9.81f * body.WorldCenterOfMass.Y;
                }
                if (steps == 0) startEnergy = energy;
                energyGain = MathF.Max(energyGain, energy - startEnergy);
                if (Trace)
                    Console.WriteLine($"start {level,2} step {steps,3}: lowest {(ragdolls.SelectMany(r => r.joints).Min(j => FeelSession.Bottom(j)) - ground) * 1000f:0} mm, energy {energy - startEnergy:0.0} J | {string.Join(" ", ragdolls[0].joints.Select(j => $"{j.bone}:{(FeelSession.Bottom(j) - ground) * 1000f:0}/{j.rigidbody!.AngularVelocity.Length():0.0}/{j.joint?.CurrentForce.Length() ?? 0f:0}N"))}");
            }
            using (var session = new FeelSession(level, probe => probe.EachFixedStep = Watch))
            {
                while (steps < windowSteps) session.Step();
                session.Probe.EachFixedStep = null;
                maxLoad = session.Probe.MaxJointForce;
                maxLoadAt = session.Probe.MaxJointForceAt;
            }
            report.Figure("start.lowest_below_ground", level, lowest, "m", Goal.AtLeast, -0.03f, $"lowest capsule bottom, first {Window:0} s of the level, no input ({lowestAt})");
            report.Figure("start.worst_spin", level, spin, "rad/s", Goal.AtMost, 50f, $"fastest body, first {Window:0} s ({spinAt})");
            report.Info("start.energy_gain", level, $"{energyGain:0.0} J  most kinetic + potential energy above the placed pose, first {Window:0} s");
            report.Info("start.max_joint_load", level, $"{maxLoad:0} N  at {maxLoadAt}, first {Window:0} s");
        }
    }

    /// <summary>The top of the level's ground, read while the level is still starting (no session yet).</summary>
    static float GroundTop(Player player)
    {
        var level = player.GetComponentInParent<Level>() ?? Data.level!;
        var grounds = level.GetComponentsInChildren<Engine.Physics.Collider>().Where(c => c.GameObject.Name.Contains("Ground")).ToArray();
        return grounds.Length == 0 ? 0f : grounds.Max(c => c.Bounds.Max.Y);
    }
}
