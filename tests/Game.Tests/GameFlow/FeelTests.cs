using System.Numerics;

namespace Game.Tests.GameFlow;

/// <summary>How the ragdolls feel under the pointer, on level 11 (no hard props to break on).</summary>
public class FeelTests
{
    [Fact]
    public void ARagdollPulledOver_GetsBackUp()
    {
        using var game = new GameSession(savedLevel: 11);
        game.Step(60);
        var ragdoll = game.Level.player.ragdolls.Single();
        var head = ragdoll.head.Transform;
        game.Host.PointerDown(game.ScreenOf(head.Position));
        game.Step();
        // A firm drag down over two thirds of a second: the hand keeps pace with the finger, and a flick this far
        // in a frame would slam the body into the ground hard enough to tear a joint on this level.
        var from = head.Position;
        for (int f = 1; f <= 90; f++)
        {
            game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(from, new Vector3(1.8f, 0.3f, 0f), MathF.Min(1f, f / 40f))));
            game.Step();
        }
        Assert.True(head.Position.Y < 0.9f, $"the pull did not bring the head down ({head.Position.Y:0.00} m)");
        game.Host.PointerUp();
        Assert.True(game.StepUntil(() => head.Position.Y > 1.3f, seconds: 8f), $"the ragdoll stayed down (head at {head.Position.Y:0.00} m)");
        Assert.False(ragdoll.killed);
    }

    [Fact]
    public void AGrabbedPart_FollowsThePointerPromptly()
    {
        using var game = new GameSession(savedLevel: 11);
        game.Step(60);
        var ragdoll = game.Level.player.ragdolls.Single();
        var hand = ragdoll.joints.First(j => j.bone == Engine.Animation.HumanBodyBones.LeftLowerArm).Transform;
        game.Host.PointerDown(game.ScreenOf(hand.Position));
        game.Step();
        var goal = hand.Position + new Vector3(0f, 1.5f, 0f);
        game.Host.MovePointer(game.ScreenOf(goal));
        game.Step(30);
        Assert.True(Vector3.Distance(hand.Position, goal) < 0.6f, $"half a second on, the part is {Vector3.Distance(hand.Position, goal):0.00} m from the pointer");
        Assert.All(ragdoll.joints, j => Assert.True(float.IsFinite(j.Transform.Position.Y) && MathF.Abs(j.Transform.Position.Y) < 20f));
    }
}
