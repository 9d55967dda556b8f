/*
 * Checks how two materials' friction and bounce combine, and which pairs of colliders or layers
 * are left out of collision. The friction tests compare a sliding box with the stopping distance
 * from the textbook formula, and PairFriction with Combine directly. The collision tests drop
 * balls on a ground whose surface is at y = 0: a ball that ends below it was ignored, and one that
 * rests at its 0.5 m radius was not.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class MaterialAndRulesTests
{
    /// <summary>
    /// Static and dynamic friction are equal, so one coefficient governs the whole slide.
    /// </summary>
    static PhysicMaterial Material(float friction, PhysicMaterialCombine combine = PhysicMaterialCombine.Average) =>
        new() { StaticFriction = friction, DynamicFriction = friction, FrictionCombine = combine };

    /// <summary>Slides a box at 4 m/s and returns how far it goes before it stops.</summary>
    static float SlideDistance(PhysicMaterial ground, PhysicMaterial box)
    {
        using var scene = new PhysicsScene();
        scene.Ground(material: ground);
        var rb = scene.Box(new Vector3(0f, 0.5f, 0f));
        rb.GetComponent<BoxCollider>()!.SharedMaterial = box;
        // Keeps the box from tipping, so that friction alone takes up its speed.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.AngularDrag = 0f;
        // Settles the contact first; the box is still at x = 0 when it is launched, so its final x
        // is the distance.
        scene.Steps(5);
        rb.Velocity = new Vector3(4f, 0f, 0f);
        // Four seconds are enough for the slipperiest pair: at 0.16 the box slows by 1.57 m/s² and
        // stops after about 2.5 s.
        scene.Steps(200);
        return rb.Transform.Position.X;
    }

    [Theory]
    [InlineData(PhysicMaterialCombine.Minimum, 0.2f)]
    [InlineData(PhysicMaterialCombine.Maximum, 0.8f)]
    [InlineData(PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(PhysicMaterialCombine.Multiply, 0.16f)]
    public void FrictionCombine_SetsHowFarABoxSlides(PhysicMaterialCombine mode, float pairFriction)
    {
        // The ground keeps the Average mode, which gives way to the box's mode. The expected
        // distances run from about 1.0 m at 0.8 to 5.1 m at 0.16.
        float distance = SlideDistance(Material(0.8f), Material(0.2f, mode));
        // v² / (2 μ g)
        float expected = 16f / (2f * pairFriction * 9.81f);
        Assert.InRange(distance, expected * 0.85f, expected * 1.15f);
    }

    /// <summary>
    /// Minimum outranks Average, while Multiply and Maximum both outrank Minimum. The winner stands
    /// on either side, so argument order must not matter.
    /// </summary>
    [Theory]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Minimum)]
    [InlineData(PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Multiply)]
    [InlineData(PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Maximum)]
    public void DifferentCombineModes_UseTheHigherRankedOne(PhysicMaterialCombine a, PhysicMaterialCombine b, PhysicMaterialCombine used)
    {
        var x = Material(0.8f, a);
        var y = Material(0.2f, b);
        Assert.Equal(PhysicMaterial.Combine(0.8f, 0.2f, used), PhysicMaterial.PairFriction(x, y), 5);
    }

    [Fact]
    public void IgnoreCollision_LetsAPairPassThrough_AndCanBeUndone()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 2f, 0f));
        scene.World.IgnoreCollision(ground.GetComponent<Collider>()!, ball.GetComponent<Collider>()!);
        scene.Steps(40);
        // After 40 steps (0.8 s) a free fall from y = 2 has reached about -1.1.
        Assert.True(ball.Transform.Position.Y < 0f, "falls through the ignored ground");

        // A second ball on the same ground shows that the exclusion belongs to the pair and not to
        // the ground.
        var other = scene.Ball(new Vector3(3f, 2f, 0f), name: "Other");
        scene.Steps(60);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void LayerMatrix_LetsLayersPassThrough()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Ground(name: "Wall");
        wall.Layer = LayerMask.NameToLayer("Wall");
        var ragdoll = scene.Ball(new Vector3(0f, 2f, 0f));
        ragdoll.GameObject.Layer = LayerMask.NameToLayer("Ragdoll");
        var plain = scene.Ball(new Vector3(3f, 2f, 0f));
        // The layers were assigned by name and are excluded here by constant, so the two must
        // stand for the same numbers.
        scene.World.IgnoreLayerCollision(PhysicsLayers.Wall, PhysicsLayers.Ragdoll);
        scene.Steps(60);
        Assert.True(ragdoll.Transform.Position.Y < 0f);
        Assert.InRange(plain.Transform.Position.Y, 0.45f, 0.55f);
        // Asked in the opposite order to the one it was set in, because the matrix is symmetric.
        Assert.True(scene.World.GetIgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Wall));
    }

    [Fact]
    public void LayerNames_AndMasks()
    {
        Assert.Equal(8, LayerMask.NameToLayer("Wall"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // The unknown name has to be skipped: shifting by its -1 would set bit 31 in C#. What
        // remains is 1 + 256 = 257.
        Assert.Equal((1 << 0) | (1 << 8), LayerMask.GetMask("Default", "Wall", "Nope"));
    }

    [Fact]
    public void Bounciness_MakesABallBounce()
    {
        using var scene = new PhysicsScene();
        var bouncy = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        scene.Ground(material: bouncy);
        var ball = scene.Ball(new Vector3(0f, 3f, 0f));
        ball.GetComponent<SphereCollider>()!.SharedMaterial = bouncy;
        float highestAfterBounce = 0f;
        bool landed = false;
        for (int i = 0; i < 120; i++)
        {
            scene.Steps(1);
            if (ball.Transform.Position.Y < 0.6f) landed = true;
            // Heights count only after the landing, since the ball starts at 3 m and would pass
            // the 2 m check without bouncing.
            if (landed) highestAfterBounce = MathF.Max(highestAfterBounce, ball.Transform.Position.Y);
        }
        Assert.True(highestAfterBounce > 2f, $"bounced only to {highestAfterBounce}");
    }
}
