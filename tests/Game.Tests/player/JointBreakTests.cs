/*
 * Drops the shipped ragdoll onto a single named prop and checks which landings break its joints
 * and what a break does to the character. DropOnto holds the whole scenario: it resets the shared
 * game data, builds prop and ragdoll, runs the landing and returns the ragdoll afterwards. Each
 * test creates its HeadlessHost first and then only reads the flags, materials and joints left
 * behind.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Templates;


namespace Game.Tests.player;

/// <summary>The shipped ragdoll dropped hard onto props of different names, on the real physics.</summary>
public class JointBreakTests
{
    static ActiveRagdoll DropOnto(HeadlessHost host, string propName, bool breakOnGround, float speed, float height = 2.5f, float closingSpeed = 0f, float force = 400f)
    {
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        // Data is static, so each drop starts with fresh objects, and with no level, to keep one
        // test's state out of the next.
        Data.game = new GameData();
        Data.user = new UserData();
        Data.level = null;

        var prop = new GameObject(propName);
        prop.Transform.Position = new Vector3(0f, -0.5f, 0f);
        prop.Transform.LocalScale = new Vector3(12f, 1f, 4f);
        prop.AddComponent<BoxCollider>();

        var template = Resources.Load<GameObject>("Characters/Ragdoll")!;
        var ragdoll = Object.Instantiate(template, new Vector3(0f, height, 0f), Quaternion.Identity).GetComponent<ActiveRagdoll>()!;
        ragdoll.breakCollision = true;
        ragdoll.breakCollisionForce = force;
        ragdoll.breakCollisionGround = breakOnGround;
        ragdoll.breakCollisionSpeed = closingSpeed;
        host.Step();
        // The speed is given after the first step and to the whole body at once, so the parts
        // arrive together instead of pulling on each other. Kinematic bodies are skipped because
        // velocity doesn't drive them.
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>())
            if (!body.IsKinematic) body.Velocity = new Vector3(0f, -speed, 0f);
        // Long enough for the legs to absorb the landing and settle.
        host.Step(150, 1f / 60f);
        return ragdoll;
    }

    /// <summary>
    /// The prop's name decides the outcome. "StoneWall" shows that the wall name need not stand
    /// alone, and "Ground01" breaks joints only because breakOnGround is on.
    /// </summary>
    [Theory]
    [InlineData("Block", false, true)]
    [InlineData("Wall", false, false)]
    [InlineData("StoneWall", false, false)]
    [InlineData("Ground", false, false)]
    [InlineData("Ground01", true, true)]
    public void AHardLanding_BreaksJoints_UnlessTheSurfaceIsAWallOrTheGround(string surface, bool breakOnGround, bool breaks)
    {
        using var host = new HeadlessHost();
        var ragdoll = DropOnto(host, surface, breakOnGround, speed: 12f);
        Assert.Equal(breaks, ragdoll.joints.Any(j => j.breaked));
        Assert.Equal(breaks, ragdoll.killed);
        Assert.False(ragdoll.hips.breaked, "the hips never break on impact");
        if (surface.Contains("Ground")) Assert.True(ragdoll.joints.Any(j => j.ground) || ragdoll.killed,
            string.Join(", ", ragdoll.joints.Select(j => $"{j.GameObject.Name}@{j.Transform.Position.Y:F2}")));
    }

    [Fact]
    public void ABrokenJoint_LoosensItsPart_AndGreysTheWholeCharacter()
    {
        using var host = new HeadlessHost();
        var ragdoll = DropOnto(host, "Block", breakOnGround: false, speed: 14f);
        var broken = ragdoll.joints.First(j => j.breaked);
        // The joint is compared with == first because a destroyed component can equal null while
        // its reference is still set, which Assert.Null alone would reject.
        Assert.Null(broken.joint == null ? null : broken.joint);
        foreach (var part in broken.GetComponentsInChildren<ActiveRagdollJoint>())
        {
            Assert.True(part.gray);
            Assert.Equal(0.6f, part.collider!.SharedMaterial!.StaticFriction, 0.001f);
        }
        // Each joint's materials are indices into the renderer's slots. Checking those of all
        // joints, not just the broken part's, shows that the grey reaches the whole body.
        var slots = ragdoll.renderer!.Materials;
        Assert.All(ragdoll.joints.SelectMany(j => j.materials), i => Assert.Equal(0.9f, slots[i]!.Color.R, 0.001f));
    }

    [Fact]
    public void ASoftLanding_BreaksNothing()
    {
        using var host = new HeadlessHost();
        var ragdoll = DropOnto(host, "Block", breakOnGround: false, speed: 0f, height: 0f);
        Assert.DoesNotContain(ragdoll.joints, j => j.breaked);
        Assert.False(ragdoll.killed);
    }

    /// <summary>
    /// Rows one and two share speed and force, so only the closing speed separates them. Falling
    /// 0.3 m from 2 m/s gives about 3.1 m/s, still under 3.5, while 9 m/s is well over it.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]
    [InlineData(3.5f, 2f, false)]
    [InlineData(3.5f, 9f, true)]
    public void AHit_BreaksOnlyWhenItComesInFasterThanTheClosingSpeed(float closingSpeed, float speed, bool breaks)
    {
        using var host = new HeadlessHost();
        // Dropped from just above the block, so the bodies meet it at the speed given them.
        var ragdoll = DropOnto(host, "Block", breakOnGround: false, speed, height: 0.3f, closingSpeed, force: 100f);
        Assert.Equal(breaks, ragdoll.joints.Any(j => j.breaked));
    }
}
