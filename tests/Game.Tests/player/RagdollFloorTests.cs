/*
 * Tests how the shipped ragdoll, and a single limb, meet the floor of level 1, and what happens
 * below the kill depth. The ragdoll tests share a setup that puts ground, ragdoll and kill depth
 * under one level object; they let the ragdoll settle, move its bodies directly and then step the
 * host at 60 frames a second. Heights are measured from the capsule colliders, not from the
 * joints' positions, so a part that sinks in shows up. Each caller of the setup owns the returned
 * host and must dispose of it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Templates;

namespace Game.Tests.player;

/// <summary>The shipped ragdoll against the shipped floor and the levels' kill depth, on the real physics world.</summary>
public class RagdollFloorTests
{
    static (HeadlessHost host, GameObject level, ActiveRagdoll ragdoll) OnLevelOneGround()
    {
        var host = new HeadlessHost();
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        // Ground and ragdoll become children of the object that carries the kill depth, so the
        // three form one level.
        var level = new GameObject("Level");
        level.AddComponent<LevelKillDepth>();
        var ground = Object.Instantiate(Resources.Load<GameObject>("Levels/Level01")!.Transform.Find("Ground")!.GameObject, level.Transform);
        ground.Name = "Ground";
        var ragdoll = Object.Instantiate(Resources.Load<GameObject>("Characters/Ragdoll")!, level.Transform).GetComponent<ActiveRagdoll>()!;
        return (host, level, ragdoll);
    }

    /// <summary>
    /// Takes the lower of each capsule's two end centres, less the radius, and the minimum over the
    /// joints. The radius is used unscaled, so the result holds for colliders at scale 1, and a
    /// joint without a capsule collider makes the cast or the read fail.
    /// </summary>
    static float LowestPoint(ActiveRagdoll ragdoll) => ragdoll.joints.Min(j =>
    {
        var c = (CapsuleCollider)j.collider!;
        // Half the height minus the radius is the distance from the centre to an end centre:
        // height 0.3 and radius 0.06 give 0.09. The lower limit of 0 turns a capsule shorter than
        // its own diameter into a sphere.
        var axis = c.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * MathF.Max(0f, c.Height * 0.5f - c.Radius);
        return MathF.Min(c.Transform.TransformPoint(c.Center + axis).Y, c.Transform.TransformPoint(c.Center - axis).Y) - c.Radius;
    });

    /// <summary>
    /// Moves all the bodies by the same amount, which keeps the pose and the joints' relative
    /// positions, and clears their velocities so that the fall starts from rest.
    /// </summary>
    static void Lift(ActiveRagdoll ragdoll, float height)
    {
        foreach (var j in ragdoll.joints)
        {
            j.rigidbody!.Position += new Vector3(0f, height, 0f);
            j.rigidbody.Velocity = Vector3.Zero;
            j.rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void ALanding_StopsAtTheGroundsSurface(float height)
    {
        var (host, _, ragdoll) = OnLevelOneGround();
        using var _h = host;
        // One second to settle, so the drop starts from a standing pose and not from the
        // template's.
        host.Step(60, 1f / 60f);
        Lift(ragdoll, height);
        float deepest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            host.Step(1f / 60f);
            deepest = MathF.Min(deepest, LowestPoint(ragdoll));
        }
        // The surface is taken to be at y = 0, so a negative depth is a part below it; up to 3 cm
        // is allowed. The minimum is kept over all 240 steps because the deepest moment of an
        // impact is brief.
        Assert.True(deepest > -0.03f, $"after a {height} m fall a part went {-deepest * 100f:0.0} cm into the ground");
    }

    /// <summary>Drops around 6 m end in different poses (knees locked straight, or folding): each must get up in time.</summary>
    [Theory]
    [InlineData(5.6f)]
    [InlineData(6f)]
    [InlineData(6.4f)]
    public void AfterALongFall_TheShippedRagdollIsBackOnItsFeetWithinThreeSeconds(float height)
    {
        var (host, _, ragdoll) = OnLevelOneGround();
        using var _h = host;
        host.Step(60, 1f / 60f);
        var head = ragdoll.head.Transform;
        // Measured while the ragdoll stands, so that the head's height is compared with its own
        // standing height and not with a fixed number.
        float ground = LowestPoint(ragdoll);
        float standing = head.Position.Y - ground;
        Lift(ragdoll, height);
        int frame = 0;
        // The grounded flag may still be set from before the lift, so at least 30 frames must pass
        // before it counts as a landing.
        while (!ragdoll.ground || frame < 30) { host.Step(1f / 60f); frame++; }
        float lastDown = 0f;
        for (int i = 1; i <= 8 * 60; i++)
        {
            host.Step(1f / 60f);
            // Keeps the last moment the head was low, not the first time it was up, so a ragdoll
            // that rises and falls over again is not counted as recovered. Frame 120 after
            // landing, for example, gives 2 s.
            if (head.Position.Y - ground < 0.9f * standing) lastDown = i / 60f;
        }
        Assert.True(lastDown <= 3f, $"after a {height} m fall the head was below 0.9 of its height {lastDown:0.00} s after landing");
    }

    [Fact]
    public void ABodyBelowTheKillDepth_IsFrozenWhereItIs()
    {
        var (host, level, ragdoll) = OnLevelOneGround();
        using var _h = host;
        host.Step(10, 1f / 60f);
        float depth = level.GetComponent<LevelKillDepth>()!.depth;
        // Off the side of the stage, already falling.
        foreach (var j in ragdoll.joints) j.rigidbody!.Position += new Vector3(40f, depth - 2f, 0f);
        host.Step(30, 1f / 60f);
        // Half a second is given for the freeze to take hold, and the heights must then stay
        // exactly equal for another second.
        var heights = ragdoll.joints.Select(j => j.rigidbody!.Position.Y).ToArray();
        host.Step(60, 1f / 60f);
        Assert.All(ragdoll.joints, j => Assert.True(j.rigidbody!.IsKinematic, $"{j.Name} still falls"));
        Assert.Equal(heights, ragdoll.joints.Select(j => j.rigidbody!.Position.Y).ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(13)]
    public void EveryShippedLevel_HasAKillDepthBelowItsGround(int level)
    {
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        // Reads the template without instantiating it or creating a host, since only its stored
        // depth matters here.
        var template = Resources.Load<GameObject>($"Levels/Level{level:00}")!;
        var killDepth = template.GetComponent<LevelKillDepth>();
        Assert.NotNull(killDepth);
        Assert.InRange(killDepth.depth, -20f, -3f);
    }

    /// <summary>
    /// A limb pressed into the floor right at the foot of level 1's block (its centre below the block's bottom
    /// edge, as the hand leaves a part it dragged into that corner) is let go: it must come out slowly, not be
    /// squeezed out between the block and the floor at metres per second.
    /// </summary>
    [Theory]
    [InlineData(1.17f, -0.04f)]
    [InlineData(1.19f, -0.02f)]
    public void ALimbPressedIntoTheFloorAtABlocksFoot_ComesOutSlowly(float x, float y)
    {
        using var host = new HeadlessHost();
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        var template = Resources.Load<GameObject>("Levels/Level01")!.Transform;
        var level = new GameObject("Level");
        // Only the two pieces that form the corner are cloned, so nothing else touches the limb.
        foreach (var name in new[] { "Ground", "Block" })
            Object.Instantiate(template.Find(name)!.GameObject, level.Transform).Name = name;
        var limb = new GameObject("Limb");
        limb.Transform.Position = new Vector3(x, y, 0f);
        // The capsule lies along z with a radius of 0.06, so at y = -0.04 it reaches from -0.10 up
        // to 0.02 and starts mostly under the surface.
        var capsule = limb.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Direction) = (0.06f, 0.3f, 2);
        var body = limb.AddComponent<Rigidbody>();
        body.Mass = 2f;
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
            // The highest speed over the whole second is kept, because a burst out of the corner
            // could be over by the last frame.
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(fastest < 1f, $"the limb left the corner at {fastest:0.00} m/s");
    }
}
