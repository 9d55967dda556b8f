using System.Numerics;

namespace Feel.Bench;

/// <summary>
/// Seeded random play on level 1: a random part grabbed, dragged along a random path that includes fast swings,
/// let go mid-swing, then left alone for 144 fixed steps. Each run boots the level afresh, so runs do not depend on each other.
/// FEEL_TRACE=N runs only seeded run N and prints its drag frames and each quiet step, body by body.
/// </summary>
static class RandomRuns
{
    const int Level = 1;
    const int QuietSteps = 144;
    public static int Runs { get; set; } = 500;

    public static void Run(Report report)
    {
        int throughFloor = 0;
        float worstDepth = float.MaxValue, worstSpeed = 0f, worstSpin = 0f, worstGain = float.MinValue;
        int frames = 0, outside = 0, restarts = 0, broken = 0;
        int traceRun = int.TryParse(Environment.GetEnvironmentVariable("FEEL_TRACE"), out int tr) ? tr : -1;
        for (int run = 0; run < Runs; run++)
        {
            if (traceRun >= 0 && run != traceRun) continue;
            var random = new Random(1000 + run);
            using var s = new FeelSession(Level);
            s.StepSeconds(0.5f);
            // The level the run plays: one that ends during the drag (its ragdoll pulled apart, the next level loaded)
            // leaves the quiet steps to measure a fresh level's ragdoll settling from its spawn, which no release did.
            var level = s.Level;
            var targets = s.Level.targets.Where(t => t != null).ToArray();
            var part = targets[random.Next(targets.Length)];
            var start = part.Transform.Position with { Z = 0f };
            var press = start + new Vector3(Range(random, -0.15f, 0.15f), Range(random, -0.15f, 0.15f), 0f);
            s.Press(press);
            s.Step();

            // Speed and spin count only while the ragdoll is whole: a break may throw parts.
            s.Probe.EachFixedStep = () =>
            {
                foreach (var ragdoll in s.Ragdolls)
                {
                    if (ragdoll.killed || ragdoll.joints.Any(j => j.breaked)) continue;
                    foreach (var j in ragdoll.joints)
                    {
                        if (j.rigidbody == null) continue;
                        worstSpeed = MathF.Max(worstSpeed, j.rigidbody.Velocity.Length());
                        worstSpin = MathF.Max(worstSpin, j.rigidbody.AngularVelocity.Length());
                    }
                }
            };
            void CountFrame()
            {
                frames++;
                if (Framing.HoldsEveryPart(s)) return;
                outside++;
                if (Environment.GetEnvironmentVariable("FEEL_DEBUG") == "1") Console.WriteLine($"run {run}: a part outside the view, held {s.Hand.target?.Name ?? "nothing"}{(s.Hand.Releasing ? ", releasing" : "")}");
            }

            // Random waypoints over the play area, the ground under it included (a pointer may sweep over the
            // ground); calm drags (1-3 m/s) and fast swings (5-9 m/s) alternate, and the last leg is a swing let
            // go somewhere past its middle, while the part still flies.
            var at = press;
            int legs = random.Next(2, 5);
            for (int leg = 0; leg < legs; leg++)
            {
                var to = Waypoint(random);
                bool last = leg == legs - 1;
                bool swing = last || leg % 2 == 1;
                float speed = swing ? Range(random, 5f, 9f) : Range(random, 1f, 3f);
                float seconds = MathF.Max(FeelSession.Frame, Vector3.Distance(at, to) / speed);
                if (last)
                {
                    // Cut short at the same speed: the pointer is still moving when it lets go.
                    float cut = Range(random, 0.5f, 1f);
                    to = Vector3.Lerp(at, to, cut);
                    seconds = MathF.Max(FeelSession.Frame, seconds * cut);
                }
                at = Scripts.Carry(s, at, to, seconds, _ =>
                {
                    CountFrame();
                    if (traceRun >= 0) Console.WriteLine($"drag leg {leg}: held {s.Hand.target?.Name}, hand force limit {s.Hand.drive?.MaximumForce ?? 0f:0} N, lowest {s.LowestBelowGround() * 1000f:0} mm");
                });
            }
            s.Release();
            // A run whose level ends (cleared, or restarted from the HUD) before the quiet steps are done would compare
            // the energies of two level instances, or of a level that is not the one played: it is left out.
            int restarted = 0;

            // Left alone and passive (the bench sets the joints' drives to zero, so only the physics acts): the
            // mechanical energy (kinetic of the bodies' motion and of their spin, plus potential above the ground), less
            // the work of the standing rule's upward forces, must not grow. The spin counts: a limb's spin turned into a
            // rise of the body as it hits the ground is no energy made.
            foreach (var ragdoll in s.Ragdolls)
                foreach (var j in ragdoll.joints) j.SetRotationDrive(0f, 0f, 0f);
            float ground = s.GroundTop;
            float g = s.Level.gravity.Length();
            float? start0 = null;
            // Gains are relative to the energy at the release, but at least to that of the bodies lifted 1 m.
            float reference = s.Bodies.Sum(b => b.Mass) * g * 1f;
            float work = 0f, gain = float.MinValue;
            int quiet = 0;
            var previous = new Dictionary<Engine.Physics.Rigidbody, Vector3>();
            // A killed ragdoll lets go of all its joints: that counts as breaking too.
            int Breaks() => s.Ragdolls.Sum(r => r.joints.Count(j => j.breaked) + (r.killed ? 1000 : 0));
            int breaksAtRelease = -1;
            bool broke = false;
            s.Probe.EachFixedStep += () =>
            {
                // The release reaches the hand in the frame's update, after that frame's fixed steps.
                // A release that eases the pull off is the hand's doing until the pull is gone: the quiet steps start then.
                if (quiet >= QuietSteps || s.Hand.target != null || s.Hand.Releasing) return;
                // A break pushes the torn part away from the body on purpose: the gain is read up to it.
                if (breaksAtRelease < 0) breaksAtRelease = Breaks();
                if (Breaks() > breaksAtRelease) broke = true;
                if (broke) { quiet++; return; }
                // The standing forces' work over the step just taken: each force times its body's displacement.
                foreach (var ragdoll in s.Ragdolls)
                    foreach (var j in ragdoll.joints)
                    {
                        if (j.rigidbody is not { } rb) continue;
                        var at = rb.WorldCenterOfMass;
                        if (j.constantForce != null && previous.TryGetValue(rb, out var before))
                        {
                            work += Vector3.Dot(j.constantForce.Force, at - before);
                            if (traceRun >= 0 && j.constantForce.Force != Vector3.Zero) Console.WriteLine($"  force {j.bone} F {j.constantForce.Force.Y:0.0} dy {(at - before).Y * 1000f:0.00} mm w {Vector3.Dot(j.constantForce.Force, at - before):0.00} vy {rb.Velocity.Y:0.000} standUp {ragdoll.standUp} gt {ragdoll.groundTime:0.000}");
                        }
                        previous[rb] = at;
                    }
                float e = Energy(s, ground, g);
                if (traceRun >= 0) Trace(s, ground, g, quiet, e, work);
                if (start0 is not { } e0) { start0 = e; work = 0f; return; }
                quiet++;
                gain = MathF.Max(gain, (e - work - e0) / MathF.Max(e0, reference));
            };
            while (quiet < QuietSteps && restarted == 0)
            {
                s.Step();
                if (Data.level != level) restarted++;
                else CountFrame();
            }
            if (restarted > 0 || Data.level != level) { restarts++; continue; }
            if (broke) broken++;
            s.Probe.EachFixedStep = null;
            worstGain = MathF.Max(worstGain, gain);
            if (Environment.GetEnvironmentVariable("FEEL_DEBUG") == "1") Console.WriteLine($"run {run} gain {gain:0.000} e0 {start0} work {work} killed {s.Ragdoll.killed} broken {s.Ragdolls.Sum(r => r.joints.Count(j => j.breaked))}");

            float depth = s.LowestBelowGround();
            worstDepth = MathF.Min(worstDepth, depth);
            if (depth < -0.5f) throughFloor++;
        }
        string runs = restarts == 0 ? $"{Runs} seeded runs" : $"{Runs} seeded runs ({restarts} whose level ended or restarted before the 144 steps, left out)";
        report.Figure("random.through_floor_runs", Level, throughFloor, "runs", Goal.AtMost, 0f, $"{runs} ending with a body > 0.5 m under the surface (deepest {worstDepth:0.00} m)");
        report.Figure("random.worst_speed", Level, worstSpeed, "m/s", Goal.AtMost, 30f, "any body of a whole ragdoll");
        report.Figure("random.worst_spin", Level, worstSpin, "rad/s", Goal.AtMost, 50f, "any body of a whole ragdoll");
        report.Figure("random.energy_gain_144_steps", Level, worstGain * 100f, "%", Goal.AtMost, 1f, $"worst run, released, drives off; kinetic (linear and spin) + potential (at least the body 1 m up), less the standing forces' work; read up to a break in {broken} runs");
        report.Figure("framing.outside_fraction.random", Level, outside / (float)Math.Max(1, frames), "", Goal.AtMost, 0f, $"over the frames of the {runs}");
    }

    static readonly Dictionary<string, float> lastBodyEnergy = new();

    /// <summary>
    /// One quiet step of a traced run (FEEL_TRACE=run): the energy and the standing forces' work so far, the
    /// ragdoll's momentum, and per body its energy change, speed, spin, joint stretch and load, depth and height
    /// above the ground. What a gain comes from (a part pressed into the ground, a stretched joint) shows here.
    /// </summary>
    static void Trace(FeelSession s, float ground, float g, int quiet, float e, float work)
    {
        var line = new System.Text.StringBuilder();
        var momentum = Vector3.Zero;
        foreach (var ragdoll in s.Ragdolls)
            foreach (var j in ragdoll.joints)
            {
                if (j.rigidbody is not { } rb) continue;
                momentum += rb.Mass * rb.Velocity;
                float be = 0.5f * rb.Mass * rb.Velocity.LengthSquared() + rb.RotationalKineticEnergy + rb.Mass * g * (rb.WorldCenterOfMass.Y - ground);
                string bone = j.bone.ToString();
                lastBodyEnergy.TryGetValue(bone, out float was);
                lastBodyEnergy[bone] = be;
                float stretch = j.joint is { ConnectedBody: { } cb } joint
                    ? Vector3.Distance(j.Transform.TransformPoint(joint.Anchor), cb.Transform.TransformPoint(joint.ConnectedAnchor)) : 0f;
                line.Append($" {bone}: dE {be - was:0.0} J, v {rb.Velocity.Length():0.0}, w {rb.AngularVelocity.Length():0}, stretch {stretch * 1000f:0} mm, load {j.joint?.CurrentForce.Length() ?? 0f:0} N, bottom {(FeelSession.Bottom(j) - ground) * 1000f:0} mm;");
            }
        Console.WriteLine($"quiet {quiet}: E {e:0.0} J, work {work:0.0} J, ground {s.Ragdoll.ground}, momentum {momentum.X:0.0} {momentum.Y:0.0} {momentum.Z:0.0} |{line}");
    }

    static float Energy(FeelSession s, float ground, float g)
    {
        float e = 0f;
        foreach (var ragdoll in s.Ragdolls)
            foreach (var j in ragdoll.joints)
            {
                if (j.rigidbody is not { } rb) continue;
                e += 0.5f * rb.Mass * rb.Velocity.LengthSquared() + rb.RotationalKineticEnergy + rb.Mass * g * (rb.WorldCenterOfMass.Y - ground);
            }
        return e;
    }

    /// <summary>
    /// A random point over the play area, the ground under it included (a pointer may sweep over the ground), but
    /// never behind the HUD's top bar: a release over the retry button would restart the level mid-run.
    /// </summary>
    static Vector3 Waypoint(Random random)
    {
        float top = PlayArea.TopBarBottom(FeelSession.Camera.PixelHeight);
        while (true)
        {
            var to = new Vector3(Range(random, -3f, 3f), Range(random, -1.5f, 4.5f), 0f);
            if (FeelSession.ScreenOf(to).Y < top) return to;
        }
    }

    static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
