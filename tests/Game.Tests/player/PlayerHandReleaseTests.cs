/*
 * Plays the shipped level 1 through pointer events: it lets the level settle, grabs the first
 * ragdoll's head, drags it up, flicks right and lets go. While the hand is still releasing, the
 * goal is checked on screen before each step. The count of those steps then bounds the ease-off at
 * 6 to 12 frames.
 */
using System.Numerics;
using Engine.Animation;
using Game.Tests.GameFlow;

namespace Game.Tests.player;

/// <summary>The eased release on the shipped level 1, played through the pointer.</summary>
public class PlayerHandReleaseTests
{
    [Fact]
    public void AFlickLetGoTowardTheEdge_EasesOffWithinItsTime_AndItsGoalStaysInView()
    {
        using var game = new GameSession(savedLevel: 1);
        game.Step(60);
        var level = game.Level;
        var hand = level.player.hand;
        var head = level.player.ragdolls[0].joints.First(j => j.bone == HumanBodyBones.Head).Transform.Position;
        var from = game.ScreenOf(head with { Z = 0f });
        game.Host.PointerDown(from);
        game.Step();
        Assert.NotNull(hand.target);
        // Up, then a flick to the right edge, let go as it gets there.
        var up = from + new Vector2(0f, -300f);
        for (int i = 1; i <= 20; i++) { game.Host.MovePointer(Vector2.Lerp(from, up, i / 20f)); game.Step(); }
        // Stops 10 pixels short of the edge, and covers the way in 4 frames where the lift took
        // 20, so the pointer is still moving fast when it is released.
        var right = up with { X = game.Host.ScreenSize.X - 10f };
        for (int i = 1; i <= 4; i++) { game.Host.MovePointer(Vector2.Lerp(up, right, i / 4f)); game.Step(); }
        game.Host.PointerUp();
        game.Step();
        Assert.Null(hand.target);
        Assert.True(hand.Releasing, "the pull eases off after letting go");

        int frames = 0;
        var screen = game.Host.ScreenSize;
        while (hand.Releasing)
        {
            var goal = Engine.Rendering.Camera.Main!.WorldToScreenPoint(hand.releaseGoal);
            Assert.InRange(goal.X, 0f, screen.X);
            Assert.InRange(goal.Y, 0f, screen.Y);
            game.Step();
            // The count also ends the loop: a release that never finished fails on the 13th frame.
            Assert.True(++frames <= 12, "the eased pull is gone within its time");
        }
        Assert.True(frames >= 6, $"the pull eased off over {frames} frames");
        Assert.Empty(game.Errors);
    }
}
