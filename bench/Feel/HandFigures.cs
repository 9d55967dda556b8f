using System.Numerics;
using Engine.Animation;
using Engine.Physics;

namespace Feel.Bench;

/// <summary>
/// How the hand follows the pointer with the body hanging from the held part, on level 1 (its ground, away from
/// its block): holding still, a 1 m step, a 1 Hz circle, the kick of a grab and what a release throws.
/// </summary>
static class HandFigures
{
    const int Level = 1;

    public static void Hold(Report report)
    {
        foreach (var (bone, label) in new[] { (HumanBodyBones.Head, "head"), (HumanBodyBones.LeftLowerArm, "forearm") })
        {
            using var s = new FeelSession(Level);
            var goal = Scripts.LiftToHang(s, bone);
            float after1s = float.NaN;
            bool lost = false;
            float low = float.MaxValue, high = float.MinValue;
            Scripts.Hold(s, goal, 10f, t =>
            {
                float e = Scripts.Error(s, goal);
                if (float.IsNaN(e)) lost = true;
                if (MathF.Abs(t - 1f) < FeelSession.Frame / 2) after1s = e;
                if (t >= 2f && !lost) { low = MathF.Min(low, e); high = MathF.Max(high, e); }
            });
            report.Figure($"hold.error_after_1s.{label}", Level, after1s, "m", Goal.AtMost, 0.05f);
            report.Figure($"hold.bob_2_to_10s.{label}", Level, lost ? float.NaN : high - low, "m", Goal.AtMost, 0.02f, lost ? "the hand lost the part (the ragdoll broke)" : "peak-to-peak of the error");
        }
    }

    public static void Step(Report report)
    {
        using var s = new FeelSession(Level);
        var hold = Scripts.LiftToHang(s, HumanBodyBones.Head);
        Scripts.Hold(s, hold, 2f);
        // Away from the block, which stands to the ragdoll's right.
        var goal = hold - new Vector3(1f, 0f, 0f);
        float lastOutside = 0f, overshoot = 0f;
        bool lost = false;
        const float window = 4f;
        Scripts.Hold(s, goal, window, t =>
        {
            if (s.Hand.target is not { } held) { lost = true; return; }
            var p = held.Transform.Position;
            if (Vector3.Distance(goal, p) > 0.05f) lastOutside = t;
            overshoot = MathF.Max(overshoot, goal.X - p.X);
        });
        float settle = lost ? float.NaN : lastOutside >= window - FeelSession.Frame ? float.PositiveInfinity : lastOutside;
        string note = lost ? "the hand lost the part (the ragdoll broke)" : $"1 m to the side, head held, {window:0} s window";
        report.Figure("step.time_to_within_5cm", Level, settle, "s", Goal.AtMost, 0.4f, note);
        report.Figure("step.overshoot", Level, lost ? float.NaN : overshoot, "m", Goal.AtMost, 0.10f);
    }

    public static void Circle(Report report)
    {
        using var s = new FeelSession(Level);
        var centre = Scripts.LiftToHang(s, HumanBodyBones.Head);
        const float radius = 0.5f;
        Scripts.Carry(s, centre, centre + new Vector3(radius, 0f, 0f), 0.3f);
        Scripts.Hold(s, centre + new Vector3(radius, 0f, 0f), 1f);
        float errorSum = 0f, rMin = float.MaxValue, rMax = 0f;
        int samples = 0;
        const float turns = 5f;
        for (int i = 1; i <= FeelSession.Frames(turns); i++)
        {
            float t = i * FeelSession.Frame;
            var goal = centre + radius * new Vector3(MathF.Cos(2f * MathF.PI * t), MathF.Sin(2f * MathF.PI * t), 0f);
            s.Aim(goal);
            s.Step();
            if (t < 1f) continue; // the first turn gets going
            if (s.Hand.target is not { } held) { samples = 0; break; }
            var p = held.Transform.Position;
            errorSum += Vector3.Distance(goal, p);
            float r = new Vector2(p.X - centre.X, p.Y - centre.Y).Length();
            rMin = MathF.Min(rMin, r);
            rMax = MathF.Max(rMax, r);
            samples++;
        }
        if (samples == 0) { rMin = rMax = float.NaN; }
        report.Figure("circle.mean_error", Level, samples == 0 ? float.NaN : errorSum / samples, "m", Goal.AtMost, 0.15f, samples == 0 ? "the hand lost the part (the ragdoll broke)" : "1 Hz, 0.5 m, head held, turns 2-5");
        report.Figure("circle.radius_min", Level, rMin, "m", Goal.AtLeast, 0.35f);
        report.Figure("circle.radius_max", Level, rMax, "m", Goal.AtMost, 0.65f);
    }

    /// <summary>Pressing a distance from a part (so the hand's error jumps at once) and reading its speed one fixed step on.</summary>
    public static void GrabKick(Report report)
    {
        foreach (var (bone, label) in new[] { (HumanBodyBones.LeftFoot, "foot"), (HumanBodyBones.LeftLowerArm, "forearm") })
            foreach (float distance in new[] { 0.4f, 0.8f })
            {
                using var s = new FeelSession(Level);
                s.StepSeconds(Scripts.SettleSeconds);
                var part = s.Part(bone);
                var name = $"grab.first_step_speed.{label}_{distance:0.0}m";
                // The game picks only within its pick radius: a press at the radius itself goes just inside it.
                float radius = s.Level.player.useHandDistance;
                float at = radius > 0f ? MathF.Min(distance, radius - 0.02f) : distance;
                if (PressPoint(s, part, at) is not { } press)
                {
                    report.Info(name, Level, "no press point this far picks the part");
                    continue;
                }
                float? speed = null;
                int withTarget = 0;
                s.Probe.EachFixedStep = () =>
                {
                    if (s.Hand.target == null || s.Hand.target.GameObject != part.GameObject) return;
                    // The first reading with the part held is before the hand's first push, the second after it.
                    if (++withTarget == 2) speed ??= part.rigidbody!.Velocity.Length();
                };
                s.Press(press);
                for (int i = 0; i < 10 && speed == null; i++) s.Step();
                s.Probe.EachFixedStep = null;
                if (speed is not { } v)
                {
                    report.Info(name, Level, "the press did not grab the part");
                    continue;
                }
                report.Figure(name, Level, v, "m/s", Goal.AtMost, 12f, $"pressed {at:0.00} m from the part");
            }
    }

    /// <summary>A point on the play plane this far from the part from which the game's pick takes that part.</summary>
    static Vector3? PressPoint(FeelSession s, ActiveRagdollJoint part, float distance)
    {
        var at = part.Transform.Position;
        at.Z = 0f;
        float side = MathF.Sign(at.X - s.Ragdoll.hips.Transform.Position.X);
        if (side == 0f) side = 1f;
        var directions = new[] { new Vector3(side, 0f, 0f), Vector3.Normalize(new Vector3(side, -1f, 0f)), new Vector3(0f, -1f, 0f), Vector3.Normalize(new Vector3(side, 1f, 0f)) };
        foreach (var d in directions)
        {
            var point = at + d * distance;
            var nearest = s.Level.targets.Where(t => t != null).MinBy(t => Vector3.Distance(t.Transform.Position, point));
            if (nearest != null && nearest.GameObject == part.GameObject) return point;
        }
        return null;
    }

    public static void Release(Report report)
    {
        // Pressed into the block: a part carried over the block and pushed down into its top for a while, then let go.
        foreach (var (bone, label) in new[] { (HumanBodyBones.Head, "head"), (HumanBodyBones.LeftLowerArm, "forearm"), (HumanBodyBones.LeftFoot, "foot") })
        {
            using var s = new FeelSession(Level);
            // Level 1's ragdoll breaks on its block; here the throw of a whole one is measured.
            FeelSession.Unbreakable(s.Ragdoll);
            var hold = Scripts.LiftToHang(s, bone);
            var block = s.Level.GetComponentsInChildren<Collider>().First(c => c.GameObject.Name == "Block").Bounds;
            var above = new Vector3(block.Center.X, block.Max.Y + 1.2f, 0f);
            var inside = new Vector3(block.Center.X, block.Max.Y - 0.5f, 0f);
            Scripts.Carry(s, hold, above, 1f);
            Scripts.Hold(s, above, 1f);
            Scripts.Carry(s, above, inside, 0.5f);
            Scripts.Hold(s, inside, 2f);
            report.Figure($"release.max_up_speed.pressed_into_block.{label}", Level, UpSpeedAfterRelease(s), "m/s", Goal.AtMost, 1f,
                "pushed 0.5 m into the top for 2 s, breaking off; centre of mass, 2 s after letting go");
        }
        // A swing out and back, held still for half a second, then let go.
        using (var s = new FeelSession(Level))
        {
            var hold = Scripts.LiftToHang(s, HumanBodyBones.Head);
            int frames = FeelSession.Frames(0.6f);
            for (int i = 1; i <= frames; i++)
            {
                float u = i / (float)frames;
                s.Aim(hold + new Vector3(-2f * MathF.Sin(MathF.PI * u), 0f, 0f));
                s.Step();
            }
            Scripts.Hold(s, hold, 0.5f);
            report.Figure("release.max_up_speed.after_swing", Level, UpSpeedAfterRelease(s), "m/s", Goal.AtMost, 1f, "2 m out and back in 0.6 s, still 0.5 s, let go");
        }
        // Let go in the middle of a fast upward swing: what the body carries is the swing's, not the hand's, so
        // this one is a reading of how far a throw flies, with the bound of a hand that never outruns the pointer.
        using (var s = new FeelSession(Level))
        {
            var hold = Scripts.LiftToHang(s, HumanBodyBones.Head);
            Scripts.Carry(s, hold, hold + new Vector3(0f, -1.2f, 0f), 0.6f);
            Scripts.Hold(s, hold + new Vector3(0f, -1.2f, 0f), 0.5f);
            Scripts.Carry(s, hold + new Vector3(0f, -1.2f, 0f), hold + new Vector3(0f, 1.2f, 0f), 2.4f / 6f);
            report.Figure("release.max_up_speed.mid_swing_6mps", Level, UpSpeedAfterRelease(s), "m/s", Goal.AtMost, 6f, "head swung up at 6 m/s, let go at the top; target: no faster than the pointer");
        }
    }

    static float UpSpeedAfterRelease(FeelSession s)
    {
        s.Release();
        float up = 0f;
        // The release reaches the hand in the frame's update, after that frame's fixed steps: the body still held
        // then is the hand's swing, not a throw.
        s.StepSeconds(2f, () => { if (s.Hand.target == null) up = MathF.Max(up, Scripts.CentreVelocity(s.Ragdoll).Y); });
        return up;
    }
}
