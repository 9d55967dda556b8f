using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Xunit.Abstractions;

namespace Game.Tests.GameFlow;

/// <summary>
/// Each level's break thresholds against what its ragdolls really carry: a fall, a hang from the hand and a
/// gentle walk into the props break nothing; the level's own slam (its scripted play) breaks.
/// </summary>
public class BreakThresholdTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => LevelPlayTests.Levels;

    /// <summary>
    /// Raised straight up, except on level 13, where a shelf hangs over the ragdoll: there it is carried sideways
    /// into the open first, so the lift does not put its arms inside the shelf.
    /// </summary>
    static void Lift(ActiveRagdoll ragdoll, float height, int level)
    {
        float sideways = level == 13 ? 3.2f : 0f;
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>())
        {
            if (body.IsKinematic) continue;
            body.Position += new Vector3(sideways, height, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    static string Thresholds(ActiveRagdoll r) =>
        $"breakJoint {(r.breakJoint ? r.breakJointForce.ToString("0") : "off")}, breakCollision {(r.breakCollision ? r.breakCollisionForce.ToString("0") : "off")}";

    [Theory]
    [MemberData(nameof(Levels))]
    public void FallsAndHanging_BreakNothing(int levelNumber)
    {
        using var game = new GameSession(savedLevel: levelNumber);
        game.Step(60);
        var ragdolls = game.Level.player.ragdolls;
        var loads = ragdolls.Select(BreakLoads.Watch).ToArray();
        foreach (float height in new[] { 1f, 2f })
        {
            foreach (var l in loads) l.Reset();
            foreach (var r in ragdolls) Lift(r, height, levelNumber);
            game.Step(150);
            output.WriteLine($"level {levelNumber} {height} m landing: {loads.MaxBy(l => l.maxJointForce)}  [{Thresholds(ragdolls[0])}]\n   {loads[0].ByBone()}");
        }
        foreach (var l in loads) l.Reset();
        var head = ragdolls[0].head.Transform;
        game.Host.PointerDown(game.ScreenOf(head.Position));
        game.Step();
        var start = head.Position;
        for (int f = 1; f <= 180; f++)
        {
            game.Host.MovePointer(game.ScreenOf(start + new Vector3(0f, MathF.Min(1.5f, f / 30f), 0f)));
            game.Step();
        }
        game.Host.PointerUp();
        game.Step(120);
        output.WriteLine($"level {levelNumber} hang by the head: {loads[0]}\n   {loads[0].ByBone()}");

        Assert.Equal(0, game.Level.breakCount);
        Assert.All(ragdolls, r => Assert.False(r.killed));
    }

    /// <summary>A deliberate slam per level: its scripted play, except where that play only scores a goal.</summary>
    static LevelPlayTests.Play Slam(int level) => level switch
    {
        // High over the basket and hard down onto its floor.
        6 => new(6, new LevelPlayTests.Swing(HumanBodyBones.Head, [new(-1f, 5.5f, 0f), new(2.4f, 1.6f, 0f)], 30)),
        // High over the hoop and down through it onto its lower bar.
        7 => new(7, new LevelPlayTests.Swing(HumanBodyBones.Head, [new(0f, 5.5f, 0f), new(2.2f, 2.6f, 0f)], 30)),
        _ => LevelPlayTests.Plays.Single(p => p.Level == level),
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ADeliberateSlam_Breaks_AndBleedsOnTheHazardsThatHurt(int levelNumber)
    {
        using var game = new GameSession(savedLevel: levelNumber);
        game.Step(30);
        var ragdolls = game.Level.player.ragdolls;
        var loads = ragdolls.Select(BreakLoads.Watch).ToArray();
        bool hurts = game.Level.GetComponentsInChildren<PlayerDamage>().Length > 0;
        bool bled = false;
        LevelPlayTests.PlayLevel(game, Slam(levelNumber), () =>
            bled |= ragdolls.Any(r => r.GetComponentsInChildren<Engine.Rendering.ParticleSystem>().Any(p => p.GameObject.Name.StartsWith("Bloods"))));
        output.WriteLine($"level {levelNumber} slam: {loads.MaxBy(l => l.maxImpact)} / {loads.MaxBy(l => l.maxJointForce)}  [{Thresholds(ragdolls[0])}]  breaks {game.Level.breakCount}\n   {loads[0].ByBone()}");

        Assert.True(game.Level.breakCount > 0, $"the slam broke nothing on level {levelNumber}");
        Assert.Equal(hurts, bled);

        // Each part that came loose comes to rest within three seconds of tearing (on the moon a part thrown up
        // takes as much longer to come down as its gravity is weaker). Where a crowd struggles on, a part at rest
        // may be knocked on again later: that is not endless rolling.
        int restFrames = (int)(180 * MathF.Sqrt(9.81f / MathF.Abs(game.Level.gravity.Y)));
        var level = game.Level;
        var tornAt = new Dictionary<ActiveRagdollJoint, int>();
        var rested = new HashSet<ActiveRagdollJoint>();
        var moving = new List<string>();
        bool Still(Rigidbody b) => b.Velocity.Length() <= 0.2f && b.AngularVelocity.Length() <= 2f;
        for (int frame = 0; frame < 8 * 60 && Data.level == level; frame++)
        {
            foreach (var joint in ragdolls.SelectMany(r => r.joints).Where(j => j.breaked))
            {
                tornAt.TryAdd(joint, frame);
                var bodies = joint.GetComponentsInChildren<Rigidbody>();
                if (bodies.All(Still)) rested.Add(joint);
                if (frame - tornAt[joint] == restFrames && !rested.Contains(joint))
                    moving.AddRange(bodies.Where(b => !Still(b))
                        .Select(b => $"{b.GameObject.Name} {b.Velocity.Length():0.00} m/s {b.AngularVelocity.Length():0.0} rad/s"));
            }
            game.Step();
        }
        output.WriteLine($"level {levelNumber} still moving: " + string.Join(", ", moving.Distinct()));
        Assert.Empty(moving);
    }

    /// <summary>Every level but the socket's, where touching and letting go is the kill itself.</summary>
    public static TheoryData<int> LevelsThatBreakOnLoads => new(LevelPlayTests.Plays.Select(p => p.Level).Where(l => l != 3));

    [Theory]
    [MemberData(nameof(LevelsThatBreakOnLoads))]
    public void TheSlamsPathAtAWalk_BreaksNothing(int levelNumber)
    {
        using var game = new GameSession(savedLevel: levelNumber);
        game.Step(30);
        var ragdolls = game.Level.player.ragdolls;
        var loads = ragdolls.Select(BreakLoads.Watch).ToArray();
        var swing = Slam(levelNumber).Swings[0];
        var part = ragdolls[0].joints.First(j => j.bone == swing.Part).Transform;
        game.Host.PointerDown(game.ScreenOf(part.Position));
        game.Step();
        var pointer = part.Position;
        foreach (var to in swing.Points)
        {
            // One metre a second, the pace of a player steering a body into place, then a moment's rest there.
            while (Vector3.Distance(pointer, to) > 0.01f)
            {
                var step = to - pointer;
                pointer += step.Length() > 1f / 60f ? Vector3.Normalize(step) / 60f : step;
                game.Host.MovePointer(game.ScreenOf(pointer));
                game.Step();
            }
            game.Step(30);
        }
        game.Host.PointerUp();
        game.Step(60);
        output.WriteLine($"level {levelNumber} walk: {loads.MaxBy(l => l.maxImpact)} / {loads.MaxBy(l => l.maxJointForce)}  [{Thresholds(ragdolls[0])}]  breaks {game.Level.breakCount}");
        Assert.Equal(0, game.Level.breakCount);
    }
}
