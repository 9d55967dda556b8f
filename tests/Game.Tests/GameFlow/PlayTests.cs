using System.Numerics;

namespace Game.Tests.GameFlow;

/// <summary>Levels played through the pointer, the way a player does, on the real physics.</summary>
[Collection(WholeGameCollection.Name)]
public class PlayTests
{
    [Fact]
    public void GrabbingTheHead_AndSlammingItIntoTheBlock_BreaksTheRagdoll_AndClearsTheLevel()
    {
        using var game = new GameSession();
        game.Step(30);
        var ragdoll = game.Level.player.ragdolls.Single();
        var head = ragdoll.head.Transform;

        game.Host.PointerDown(game.ScreenOf(head.Position));
        game.Step();
        Assert.Same(ragdoll.head.GetComponent<PlayerHandTarget>(), game.Level.player.hand.target);

        // Swing over and down into the block, back and again, until something gives.
        var swing = new[] { new Vector3(-2.5f, 3.5f, 0f), new Vector3(3.2f, 1.2f, 0f) };
        for (int i = 0; i < 12 && !ragdoll.killed; i++)
        {
            game.Host.MovePointer(game.ScreenOf(swing[i % 2]));
            game.Step(25);
        }
        game.Host.PointerUp();
        Assert.True(ragdoll.killed, "no joint broke against the block");
        Assert.True(game.Level.breakCount > 0);
        Assert.True(game.StepUntil(() => Data.user.level == 2, seconds: 7f), "the level was not cleared after the ragdoll died");
    }

    [Fact]
    public void ATouchFarFromEveryBodyPart_GrabsNothing()
    {
        using var game = new GameSession();
        game.Step(30);
        game.Host.PointerDown(game.ScreenOf(new Vector3(3f, 7f, 0f)));
        game.Step(2);
        Assert.Null(game.Level.player.hand.target);
    }
}
