using System.Numerics;
using Engine.Physics;

namespace Game.Tests.GameFlow;

/// <summary>How the hips are kept on the play plane: moved back every frame, or locked there by the solver.</summary>
public class HipsOnPlaneTests
{
    /// <summary>
    /// Level 1, the head dragged down onto the ground and held with the pointer half a metre inside it for two
    /// seconds: the bodies moved by code per frame, the hips' largest depth off the plane, and the lowest body point.
    /// </summary>
    static (float teleportsPerFrame, float hipsOffPlane, float lowest) PressIntoGround(bool hipsLockedToPlane)
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: false);
        Assert.True(game.StepUntil(() => Data.level?.player?.ragdolls.Length > 0, 5f), "level 1 did not start");
        var ragdoll = game.Level.player.ragdolls[0];
        // The shipped ragdoll locks its hips from its first frame on: the plain way takes the lock off again.
        ragdoll.hipsLockedToPlane = hipsLockedToPlane;
        if (!hipsLockedToPlane) ragdoll.hips.rigidbody!.Constraints &= ~RigidbodyConstraints.FreezePositionZ;
        game.Step(60);
        var head = ragdoll.head;
        var hand = game.Level.player.hand;
        var start = head.Transform.Position with { Z = 0f };
        game.Host.PointerDown(game.ScreenOf(start));
        game.Step();
        Assert.True(hand.target != null && hand.target.GameObject == head.GameObject, "pressing on the head did not grab it");
        var into = new Vector3(start.X - 1f, -0.5f, 0f);
        for (int i = 1; i <= 60; i++) { game.Host.MovePointer(game.ScreenOf(Vector3.Lerp(start, into, i / 60f))); game.Step(); }
        var physics = game.Host.Runtime.GetSystem<PhysicsWorld>();
        long teleportsBefore = physics.Teleports;
        float offPlane = 0f, lowest = float.MaxValue;
        const int Frames = 120;
        for (int i = 0; i < Frames; i++)
        {
            game.Host.MovePointer(game.ScreenOf(into));
            game.Step();
            offPlane = MathF.Max(offPlane, MathF.Abs(ragdoll.hips.Transform.Position.Z));
            foreach (var part in ragdoll.joints) lowest = MathF.Min(lowest, part.collider!.Bounds.Min.Y);
        }
        return ((physics.Teleports - teleportsBefore) / (float)Frames, offPlane, lowest);
    }

    [Fact]
    public void LockedHips_StayOnThePlane_WithoutMovingTheRagdollEveryFrame_AndThePressedBodyStaysOnTheGround()
    {
        // By default the hips are put back on the plane by code, carrying every body of the ragdoll along.
        var moved = PressIntoGround(hipsLockedToPlane: false);
        Assert.True(moved.teleportsPerFrame > 1f, $"{moved.teleportsPerFrame:0.0} bodies moved by code per frame");
        Assert.True(moved.hipsOffPlane < 0.01f, $"the hips left the plane by {moved.hipsOffPlane:0.000} m");

        var locked = PressIntoGround(hipsLockedToPlane: true);
        Assert.True(locked.teleportsPerFrame < 0.1f, $"{locked.teleportsPerFrame:0.0} bodies moved by code per frame");
        Assert.True(locked.hipsOffPlane < 1e-3f, $"the hips left the plane by {locked.hipsOffPlane:0.000} m");
        // Level 1's ground top is at y 0.
        Assert.True(locked.lowest > -0.03f, $"a body sank {-locked.lowest:0.000} m into the ground");
    }
}
