using System.Numerics;
using Engine.Animation;

namespace Game.Tests.GameFlow;

/// <summary>A foot slammed into the ground by the pointer: how far the hand goes on pulling it in.</summary>
public class SlamTests
{
    /// <summary>
    /// Slams the right foot from a metre up into the ground at 12 m/s and keeps the pointer half a metre inside
    /// it for a second; returns the lowest goal over the frames the foot touched the ground.
    /// </summary>
    static (float lowestGoal, int touchingFrames) Slam(bool slamEndsOnGroundContact)
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: false);
        game.Step(60);
        var player = game.Level.player;
        player.slamEndsOnGroundContact = slamEndsOnGroundContact;
        var foot = player.ragdolls[0].joints.First(j => j.bone == HumanBodyBones.RightFoot);
        var hand = player.hand;
        var start = foot.Transform.Position with { Z = 0f };
        game.Host.PointerDown(game.ScreenOf(start));
        game.Step();
        Assert.True(hand.target != null && hand.target.GameObject == foot.GameObject, "pressing on the foot did not grab it");
        var up = start + new Vector3(0.5f, 1f, 0f);
        var down = new Vector3(start.X + 1f, -0.5f, 0f);
        for (int i = 1; i <= 30; i++) { game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(start, up, i / 30f))); game.Step(); }
        float lowestGoal = float.MaxValue;
        int touching = 0;
        for (int i = 1; i <= 60; i++)
        {
            game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(up, down, MathF.Min(1f, i / 8f))));
            game.Step();
            if (!foot.ground) continue;
            touching++;
            lowestGoal = MathF.Min(lowestGoal, hand.targetPosition.Y);
        }
        game.Host.PointerUp();
        game.Step();
        return (lowestGoal, touching);
    }

    [Fact]
    public void ASlamEndsWhenTheHeldPartTouchesTheGround_OnlyWithTheSetting()
    {
        // Level 1's ground top is at y 0. By default a slam keeps pulling the foot toward the pointer in the ground.
        var plain = Slam(slamEndsOnGroundContact: false);
        Assert.True(plain.touchingFrames > 0, "the slammed foot never touched the ground");
        Assert.True(plain.lowestGoal < -0.2f, $"without the setting the goal stays in the ground ({plain.lowestGoal:0.00})");

        // With it, the goal comes back above the ground once the foot is on it.
        var ends = Slam(slamEndsOnGroundContact: true);
        Assert.True(ends.touchingFrames > 0, "the slammed foot never touched the ground");
        Assert.True(ends.lowestGoal > 0f, $"the goal stayed in the ground after the foot touched it ({ends.lowestGoal:0.00})");
    }
}
