using System.Numerics;
using Engine.Animation;
using Engine.Physics;

namespace Feel.Bench;

/// <summary>
/// The ground: how deep bodies sink after landings and under a pointer held over the ground; getting up. Drops are
/// on level 6 (the same ground as level 1, nothing near the ragdoll, its ceiling wall high enough for a standing
/// ragdoll lifted 6 m; level 1's at 7.1 m is not), the rest on level 1.
/// </summary>
static class FloorFigures
{
    const int Level = 1;
    const int DropLevel = 6;

    public static void Landings(Report report)
    {
        foreach (float height in new[] { 2f, 4f, 6f })
        {
            using var s = new FeelSession(DropLevel);
            s.StepSeconds(Scripts.SettleSeconds);
            FeelSession.Lift(s.Ragdoll, height);
            float lowest = float.MaxValue;
            s.StepSeconds(4f, () => lowest = MathF.Min(lowest, s.LowestBelowGround()));
            report.Figure($"floor.lowest_after_landing_{height:0}m", DropLevel, lowest, "m", Goal.AtLeast, -0.03f, "lowest capsule bottom over 4 s, standing pose dropped");
        }
    }

    /// <summary>The head dragged with the pointer aimed half a metre inside the ground, sweeping left and right.</summary>
    public static void Dragging(Report report)
    {
        using var s = new FeelSession(Level);
        s.StepSeconds(Scripts.SettleSeconds);
        var head = s.Part(HumanBodyBones.Head);
        if (!Scripts.Grab(s, head)) throw new InvalidOperationException("pressing on the head did not grab it");
        float ground = s.GroundTop;
        var start = head.Transform.Position with { Z = 0f };
        var left = new Vector3(-2.5f, ground - 0.5f, 0f);
        var right = new Vector3(0.5f, ground - 0.5f, 0f);
        float lowest = float.MaxValue;
        void Track(Vector3 _) => lowest = MathF.Min(lowest, s.LowestBelowGround());
        Scripts.Carry(s, start, left, 0.6f, Track);
        for (int i = 0; i < 3; i++)
        {
            Scripts.Carry(s, left, right, 1f, Track);
            Scripts.Carry(s, right, left, 1f, Track);
        }
        report.Figure("floor.lowest_while_dragging", Level, lowest, "m", Goal.AtLeast, -0.03f, "head dragged, pointer 0.5 m inside the ground, 3 m sweeps");
    }

    /// <summary>FEEL_STAND=1 prints each fixed step of the 6 m landing: the ground flag, and per body its height, vertical speed, joint stretch and load.</summary>
    static readonly bool StandTrace = Environment.GetEnvironmentVariable("FEEL_STAND") == "1";

    public static void Standing(Report report)
    {
        var (stood, flipsIn5s) = FallAndStand(6f);
        report.Figure("stand.time_to_head_0.9_after_6m_fall", DropLevel, stood, "s", Goal.AtMost, 3f, "from the first ground contact until it stays up (10 s window)");
        report.Figure("stand.ground_contact_flips", DropLevel, flipsIn5s, "flips", Goal.AtMost, 1f, "changes of the ragdoll's ground flag, 5 s after landing");
        // One drop height is one sample of a chaotic landing (whether the knees end locked straight or folding): the
        // worst of the same fall from a little higher or lower is the figure a player meets.
        if (report.Wants("stand.time_to_head_0.9_after_fall_5.6_6.4m"))
        {
            var times = new[] { 5.6f, 5.8f, 6.2f, 6.4f }.Select(h => FallAndStand(h).stood).Append(stood).Order().ToArray();
            report.Figure("stand.time_to_head_0.9_after_fall_5.6_6.4m", DropLevel, times[^1], "s", Goal.AtMost, 3f,
                $"worst over drops of 5.6, 5.8, 6, 6.2, 6.4 m (median {Shown(times[times.Length / 2])} s, best {Shown(times[0])} s)");
        }
        using (var s = new FeelSession(Level))
        {
            s.StepSeconds(Scripts.SettleSeconds);
            var ragdoll = s.Ragdoll;
            Vector3 Feet() => (ragdoll.leftFoot.Transform.Position + ragdoll.rightFoot.Transform.Position) / 2f;
            var before = Feet();
            // Away from the block, which stands to the ragdoll's right on the screen.
            ragdoll.joints.First(j => j.bone == HumanBodyBones.Chest).rigidbody!.AddForce(new Vector3(-40f, 0f, 0f), ForceMode.Impulse);
            s.StepSeconds(3f);
            var after = Feet();
            report.Figure("stand.feet_slide_after_40Ns_shove", Level, MathF.Abs(after.X - before.X), "m", Goal.Below, 0.3f, "sideways at the chest, feet 3 s later");
        }
    }

    /// <summary>The settled ragdoll dropped from a height: time from landing until the head stays above 0.9 of its standing height, and ground flag flips in the first 5 s.</summary>
    static (float stood, int flipsIn5s) FallAndStand(float height)
    {
        using var s = new FeelSession(DropLevel);
        s.StepSeconds(Scripts.SettleSeconds);
        var ragdoll = s.Ragdoll;
        var head = ragdoll.head.Transform;
        float ground = s.GroundTop;
        float standing = head.Position.Y - ground;
        FeelSession.Lift(ragdoll, height);
        // The ground flag of the standing pose outlives the lift by a step or two: landing is the first contact
        // after the ragdoll has been seen in the air.
        bool landed = false, wasGround = false, airborne = false;
        int flips = 0;
        s.Probe.EachFixedStep = () =>
        {
            if (ragdoll.ground != wasGround && landed) flips++;
            wasGround = ragdoll.ground;
            if (!ragdoll.ground) airborne = true;
            else if (airborne) landed = true;
            if (StandTrace && s.LowestBelowGround() < 0.3f)
                Console.WriteLine($"stand: ground {ragdoll.ground} groundTime {ragdoll.groundTime:0.00} airTime {ragdoll.airTime:0.00} head {head.Position.Y - ground:0.000} hips vy {ragdoll.hips.rigidbody!.Velocity.Y:0.00} lowest {s.LowestBelowGround():0.000} on ground: {string.Join(",", ragdoll.joints.Where(j => j.ground).Select(j => j.bone))} | bottoms {string.Join(" ", ragdoll.joints.Select(j => $"{j.bone}:{(FeelSession.Bottom(j) - ground) * 1000f:0}/{j.rigidbody!.Velocity.Y:0.0}/{(j.joint is { ConnectedBody: { } cb } jt ? Vector3.Distance(j.Transform.TransformPoint(jt.Anchor), cb.Transform.TransformPoint(jt.ConnectedAnchor)) * 1000f : 0f):0}mm/{j.joint?.CurrentForce.Length() ?? 0f:0}N"))}");
        };
        while (!landed) s.Step();
        // Back up for good: the last time the head was below 0.9 of its standing height, within 10 s of landing.
        const float window = 10f;
        float lastDown = 0f;
        int flipsIn5s = 0;
        for (int i = 1; i <= FeelSession.Frames(window); i++)
        {
            s.Step();
            float t = i * FeelSession.Frame;
            if (head.Position.Y - ground < 0.9f * standing) lastDown = t;
            if (t <= 5f) flipsIn5s = flips;
        }
        s.Probe.EachFixedStep = null;
        float stood = lastDown >= window - FeelSession.Frame ? float.PositiveInfinity : lastDown;
        return (stood, flipsIn5s);
    }

    static string Shown(float seconds) => float.IsPositiveInfinity(seconds) ? "never" : seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
