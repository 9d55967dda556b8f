using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Game.Tests.GameFlow;

/// <summary>
/// Every level played to its clear with the mouse alone: press on a body part where it shows on the screen,
/// swing it through a few points, let go when it has fallen apart. The points are where a player would aim on
/// the screen (the play plane under the pointer); nothing is moved or broken through code.
/// </summary>
public class LevelPlayTests
{
    /// <summary>One grab: the part pressed on, the points it is swung through (looped), frames per point.</summary>
    public sealed record Swing(HumanBodyBones Part, Vector3[] Points, int FramesPerPoint = 24);

    /// <summary>How a level is played: one swing per ragdoll in order (the last one repeats for extra ragdolls).</summary>
    public sealed record Play(int Level, params Swing[] Swings)
    {
        /// <summary>Where a ragdoll takes more than one break: pressed afresh after the held part tears off.</summary>
        public Swing? AfterTear { get; init; }
    }

    static Vector3 P(float x, float y) => new(x, y, 0f);

    internal static readonly Play[] Plays =
    [
        // Up and over, down into the block.
        new(1, new Swing(HumanBodyBones.Head, [P(-2f, 3.5f), P(2.2f, 1.6f)], 30)),
        // Up and down onto one pillar, then the other.
        new(2, new Swing(HumanBodyBones.Head, [P(0f, 4.5f), P(2.1f, 2.4f), P(0f, 4.5f), P(-2.1f, 2.4f)], 30)),
        // Press a hand onto the socket, then pull it off.
        new(3, new Swing(HumanBodyBones.LeftLowerArm, [P(1.8f, 1.6f), P(1.8f, 1.6f), P(-1f, 2.5f)], 30)),
        // Lift high and slam onto the spikes.
        new(4, new Swing(HumanBodyBones.Head, [P(-1.5f, 4f), P(1.2f, 0.2f)], 30)),
        // Each of the pair into the block in the middle, from above and from the side.
        new(5, new Swing(HumanBodyBones.Head, [P(-2.5f, 4f), P(0f, 0.8f), P(-2.5f, 1.5f), P(0.3f, 0.9f)], 30),
               new Swing(HumanBodyBones.Head, [P(2.5f, 4f), P(0f, 0.8f), P(2.5f, 1.5f), P(-0.3f, 0.9f)], 30)),
        // Over the wall of the basket and drop in.
        new(6, new Swing(HumanBodyBones.Head, [P(-1f, 4.5f), P(2.4f, 4.2f), P(2.4f, 2.7f)], 30)),
        // Head first through the hoop.
        new(7, new Swing(HumanBodyBones.Head, [P(0f, 3.5f), P(2.6f, 3.5f)], 40)),
        // Slow moon swings: up into the anvil, down onto the crate.
        new(8, new Swing(HumanBodyBones.Head, [P(0.5f, 0.8f), P(-1.9f, 3.3f), P(1.6f, 3.5f), P(1.6f, 0.5f)], 40)),
        // Up into the overhead pipe.
        new(9, new Swing(HumanBodyBones.Head, [P(-1.5f, 1.5f), P(0f, 5.5f)], 30)),
        // Bumper to bumper.
        new(10, new Swing(HumanBodyBones.Head, [P(-3f, 2.5f), P(3f, 2.5f)], 30)),
        // Pull an arm off hard, then the other.
        new(11, new Swing(HumanBodyBones.LeftLowerArm, [P(2.5f, 4f), P(-2.5f, 0.5f)], 20))
        {
            AfterTear = new Swing(HumanBodyBones.RightLowerArm, [P(-2.5f, 4f), P(2.5f, 0.5f)], 20),
        },
        // Three in a row, each flung up into the beam.
        new(12, new Swing(HumanBodyBones.Head, [P(-0.5f, 1.5f), P(0f, 5.8f)], 30)),
        // The tough one: held by the chest, slammed into the anvil until two joints give.
        new(13, new Swing(HumanBodyBones.Chest, [P(-2.6f, 5f), P(2.5f, 0.6f)], 30)),
    ];

    public static TheoryData<int> Levels => new(Plays.Select(p => p.Level));

    const int PlayFrames = 20 * 60;

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_IsClearedByPointerPlayAlone(int levelNumber)
    {
        // Kept as Replays/LevelNN.json when PULLAPART_WRITE_REPLAYS names a folder (ReplayTests plays them back).
        using var game = new GameSession(savedLevel: levelNumber) { ReplayName = $"Level{levelNumber:00}" };
        game.Step(30);
        var ragdolls = game.Level.player.ragdolls;
        int frames = PlayLevel(game, Plays.Single(p => p.Level == levelNumber));

        Assert.True(game.StepUntil(() => Data.user.level > levelNumber, seconds: 4f + MathF.Max(0f, PlayFrames - frames) / 60f),
            $"level {levelNumber} was not cleared within 20 s of play (ragdolls killed: {string.Join(", ", ragdolls.Select(r => r.killed))})");
        Assert.Empty(game.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RagdollsLeftAlone_StayWholeAndOnTheirFeet(int levelNumber)
    {
        using var game = new GameSession(savedLevel: levelNumber);
        game.Step(10 * 60);
        var level = game.Level;
        Assert.Equal(0, level.breakCount);
        Assert.False(level.clearLevel);
        foreach (var ragdoll in level.player.ragdolls)
        {
            Assert.False(ragdoll.killed);
            // Strugglers may kick themselves over; the idle ones keep their heads up where they stood.
            if (ragdoll.virtualAnimator?.DefaultClip != "Struggle")
                Assert.True(ragdoll.head.Transform.Position.Y > 1.4f, $"a ragdoll sank to {ragdoll.head.Transform.Position.Y:0.00} m");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WalkingARagdollGentlyIntoTheBlock_BreaksNothing()
    {
        // The held chest pressed on at a walk: the hardest of the gentle contacts a player makes.
        using var game = new GameSession(savedLevel: 1);
        game.Step(30);
        var ragdoll = game.Level.player.ragdolls.Single();
        var chest = ragdoll.joints.First(j => j.bone == HumanBodyBones.Chest).Transform;
        var start = chest.Position;
        const float BlockFace = 1.2f;
        game.Host.PointerDown(game.ScreenOf(start));
        game.Step();
        for (int f = 1; f <= 4 * 60; f++)
        {
            // One metre a second until the pointer is a hand's width inside the block's face, then held there.
            game.Host.MovePointer(game.ScreenOf(start + new Vector3(MathF.Min(BlockFace - start.X + 0.2f, f / 60f), 0f, 0f)));
            game.Step();
        }
        game.Host.PointerUp();
        game.Step(60);
        Assert.Equal(0, game.Level.breakCount);
        Assert.False(ragdoll.killed);
    }

    /// <summary>Plays the level's swings, ragdoll by ragdoll, until it is over or 20 s have passed; answers the frames used.</summary>
    internal static int PlayLevel(GameSession game, Play play, Action? afterFrame = null)
    {
        void Step(int count = 1)
        {
            for (int n = 0; n < count; n++) { game.Step(); afterFrame?.Invoke(); }
        }

        var level = game.Level;
        var ragdolls = level.player.ragdolls;
        int frames = 0;
        for (int i = 0; i < ragdolls.Length && frames < PlayFrames && level.loop; i++)
        {
            var ragdoll = ragdolls[i];
            if (ragdoll.killed) continue;
            var swings = new List<Swing> { play.Swings[Math.Min(i, play.Swings.Length - 1)] };
            if (play.AfterTear is { } again) swings.Add(again);
            for (int w = 0; w < swings.Count && !ragdoll.killed && frames < PlayFrames && level.loop; w++)
            {
                var swing = swings[w];
                bool lastSwing = w == swings.Count - 1;
                // A body lying across the play plane or in a heap may not answer the press where its part shows:
                // let go and press on a part nearer the hips, which stay on the plane.
                Transform? part = null;
                foreach (var bone in new[] { swing.Part, HumanBodyBones.Chest, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg })
                {
                    part = ragdoll.joints.First(j => j.bone == bone).Transform;
                    game.Host.PointerDown(game.ScreenOf(part.Position));
                    Step();
                    frames++;
                    if (level.player.hand.target?.GetComponentInParent<ActiveRagdoll>() == ragdoll) break;
                    game.Host.PointerUp();
                    Step(2);
                    frames += 2;
                }
                Assert.True(ragdoll == level.player.hand.target?.GetComponentInParent<ActiveRagdoll>(),
                    $"pressing on ragdoll {i + 1}'s {part!.GameObject.Name} at {part.Position} took {level.player.hand.target?.GameObject.Name ?? "nothing"}");

                var from = part!.Position;
                // A torn-off part in the hand pulls nothing more off the body: let go and press on the next part.
                bool TornOff() => level.player.hand.target?.GetComponent<ActiveRagdollJoint>()?.gray == true;
                for (int k = 0; !ragdoll.killed && level.loop && frames < PlayFrames && !(TornOff() && !lastSwing); k++)
                {
                    var to = swing.Points[k % swing.Points.Length];
                    for (int f = 0; f < swing.FramesPerPoint && !ragdoll.killed && level.loop && !(TornOff() && !lastSwing); f++, frames++)
                    {
                        // A hand moves the mouse there in about a tenth of a second and holds it.
                        float t = MathF.Min(1f, (f + 1) / 6f);
                        game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(from, to, t)));
                        Step();
                    }
                    from = to;
                }
                game.Host.PointerUp();
                Step(10);
                frames += 10;
            }
        }
        return frames;
    }
}
