using System.Numerics;

namespace Game.Tests.GameFlow;

/// <summary>Levels played through the pointer, the way a player does, on the real physics.</summary>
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

        // Swing over and down into the top of the block, back and again, until something gives. The pointer
        // gets to each point in a tenth of a second, as a hand moves it: the body keeps pace with the finger.
        var swing = new[] { new Vector3(-2.5f, 3.5f, 0f), new Vector3(2.2f, 1.6f, 0f) };
        var from = head.Position;
        for (int i = 0; i < 12 && !ragdoll.killed; i++)
        {
            for (int f = 1; f <= 25 && !ragdoll.killed; f++)
            {
                game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(from, swing[i % 2], MathF.Min(1f, f / 6f))));
                game.Step();
            }
            from = swing[i % 2];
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
