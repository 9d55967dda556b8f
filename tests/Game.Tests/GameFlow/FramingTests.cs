using System.Numerics;
using Engine.Core;

namespace Game.Tests.GameFlow;

/// <summary>The shipped levels keep every body part in view and below the HUD's top bar, whatever the pointer does.</summary>
public class FramingTests
{
    /// <summary>Screen pixels by which a part's box corner lies outside the view or behind the top bar (0 when inside).</summary>
    static float WorstOutside(GameSession game, out string where)
    {
        var camera = Engine.Rendering.Camera.Main!;
        float top = PlayArea.TopBarBottom(camera.PixelHeight);
        float worst = 0f;
        where = "";
        foreach (var ragdoll in game.Level.player.ragdolls)
            foreach (var part in ragdoll.joints)
            {
                if (part == null || part.collider == null) continue;
                var b = part.collider.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = camera.WorldToScreenPoint(c);
                    float outside = MathF.Max(MathF.Max(-p.X, p.X - camera.PixelWidth), MathF.Max(-p.Y, p.Y - top));
                    if (outside > worst)
                    {
                        worst = outside;
                        where = $"{part.bone} corner {c} at {p}";
                    }
                }
            }
        return worst;
    }

    const int Frames = 90;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void APartDraggedPastEveryEdge_AndLetGo_StaysInView(int level)
    {
        using var game = new GameSession(savedLevel: level, developmentBuild: false);
        game.Step(60);
        var head = game.Level.player.ragdolls[0].head;
        var hand = game.Level.player.hand;
        game.Host.PointerDown(game.ScreenOf(head.Transform.Position));
        game.Step();
        Assert.True(hand.target != null && hand.target.GameObject == head.GameObject);

        float worst = 0f;
        string worstWhere = "";
        void Check()
        {
            float o = WorstOutside(game, out var where);
            if (o > worst) (worst, worstWhere) = (o, where);
        }
        // Far past the left edge, over the top bar, past the right edge and the bottom, then let go mid-swing.
        var path = new[] { new Vector2(-400f, 900f), new Vector2(200f, 1900f), new Vector2(1500f, 1800f), new Vector2(1500f, -200f), new Vector2(-300f, 1500f) };
        var from = game.ScreenOf(head.Transform.Position);
        float topBar = PlayArea.TopBarBottom(Engine.Rendering.Camera.Main!.PixelHeight);
        var player = game.Level.player;
        int aboveGroundChecks = 0;
        // The player sets the goal before the hand takes in the frame's pointer speed: the speed the goal saw is the last frame's.
        float speedSeen = 0f;
        void CheckGoal()
        {
            var goal = game.ScreenOf(hand.targetPosition);
            Assert.True(goal.X > 0f && goal.X < 1080f && goal.Y > 0f && goal.Y < topBar, $"the hand's goal left the playable area: {goal}");
            // Unless the pointer slams, the goal keeps the held part on the ground's top (at y 0), never in it.
            bool slam = speedSeen >= player.goalGroundSlamSpeed;
            speedSeen = hand.recentGoalSpeed;
            if (slam) return;
            aboveGroundChecks++;
            Assert.True(hand.targetPosition.Y > 0f, $"the hand's goal went into the ground: {hand.targetPosition}");
        }
        foreach (var to in path)
        {
            for (int i = 1; i <= Frames; i++)
            {
                game.Host.MovePointer(Vector2.Lerp(from, to, i / (float)Frames));
                game.Step();
                Check();
                CheckGoal();
            }
            for (int i = 0; i < 30; i++) { game.Step(); Check(); CheckGoal(); }
            from = to;
        }
        Assert.True(player.keepGoalAboveGround && aboveGroundChecks > 0);
        game.Host.PointerUp();
        for (int i = 0; i < 120; i++) { game.Step(); Check(); }
        Assert.True(worst == 0f, $"level {level}: {worstWhere} lies {worst:0} px outside the view or behind the top bar");
    }

    [Fact]
    public void AWiderWindow_MovesTheSideWallsOutToItsEdges()
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: false);
        game.Step(10);
        Engine.Physics.BoxCollider[] Walls() => game.Level.GetComponentsInChildren<Engine.Physics.BoxCollider>().Where(c => c.GameObject.Name == "Wall").ToArray();
        Assert.Equal(5, Walls().Length);
        float right = Walls().Max(w => w.Transform.Position.X);
        game.Host.ScreenSize = new Vector2(1440f, 1920f);
        game.Step(2);
        float wider = Walls().Max(w => w.Transform.Position.X);
        // The view's half width on z = 0 grows by a third.
        Assert.True(wider > right + 0.5f, $"the right wall stayed at x {right:0.00} (now {wider:0.00})");
    }
}
