/*
 * Stands one shipped ragdoll on level 1's ground in a headless host and checks its pose after four
 * simulated seconds. The helper registers the assets and sets the resource root before it loads
 * anything, then hands the host over to the test, which disposes of it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Game.Tests.player;

/// <summary>The shipped ragdoll template on the real physics world, without the rest of the game.</summary>
public class RagdollBodyTests
{
    static (HeadlessHost host, ActiveRagdoll ragdoll) StandOnGround()
    {
        var host = new HeadlessHost();
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        // Only the ground is cloned out of the level template, so no other part of the level can
        // hold the ragdoll up.
        var ground = Object.Instantiate(Resources.Load<GameObject>("Levels/Level01")!.Transform.Find("Ground")!.GameObject);
        ground.Name = "Ground";
        var ragdoll = Object.Instantiate(Resources.Load<GameObject>("Characters/Ragdoll")!).GetComponent<ActiveRagdoll>()!;
        return (host, ragdoll);
    }

    [Fact]
    public void TheShippedRagdoll_StandsOnTheGround_ForSeconds()
    {
        var (host, ragdoll) = StandOnGround();
        using var _ = host;
        host.Step(240, 1f / 60f);
        var hips = ragdoll.hips.Transform.Position;
        var head = ragdoll.head.Transform.Position;
        Assert.True(float.IsFinite(hips.Y) && float.IsFinite(head.Y));
        // Hips at standing height alone could also fit a bent body, so the head must be 0.4 above
        // them too.
        Assert.InRange(hips.Y, 0.8f, 1.2f);
        Assert.True(head.Y > hips.Y + 0.4f, $"the head ({head.Y:F2}) should be well above the hips ({hips.Y:F2})");
        Assert.False(ragdoll.killed);
        Assert.Equal(0f, hips.Z, 0.01f);
    }
}
