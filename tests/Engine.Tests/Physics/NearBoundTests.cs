using System.Numerics;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The near test of a resting pair takes a shortcut for simple shapes: it must never call a pair near that the
/// solver's distance search calls far, or touches would last longer than they did.
/// </summary>
public class NearBoundTests
{
    static readonly Func<RigidBodyShape>[] Kinds =
    [
        () => new SphereShape(0.1f),
        () => new CapsuleShape(0.06f, 0.25f),
        () => new BoxShape(0.3f, 0.1f, 0.5f),
        () => new TransformedShape(new CapsuleShape(0.05f, 0.3f), new JVector(0.02f, -0.1f, 0.05f),
            JMatrix.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.7f, 0.6f)))),
        () => new TransformedShape(new BoxShape(0.2f, 0.4f, 0.1f), new JVector(-0.05f, 0.1f, 0f),
            JMatrix.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(-0.4f, 0.1f, 0.2f, 0.9f)))),
        () => new TransformedShape(new SphereShape(0.08f), new JVector(0.1f, 0f, -0.03f), JMatrix.Identity),
    ];

    static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));

    [Fact]
    public void Bound_IsNeverBelowTheSearchedDistance_AndSettlesOnlyPairsTheSearchCallsNear()
    {
        using var world = new World();
        var random = new Random(7);
        int settled = 0, compared = 0; float worst = 0f;
        for (int ka = 0; ka < Kinds.Length; ka++)
            for (int kb = 0; kb < Kinds.Length; kb++)
            {
                var a = world.CreateRigidBody();
                var b = world.CreateRigidBody();
                var sa = Kinds[ka]();
                var sb = Kinds[kb]();
                a.AddShape(sa);
                b.AddShape(sb);
                for (int i = 0; i < 400; i++)
                {
                    a.Position = new Vector3(random.NextSingle() * 4f - 2f, random.NextSingle() * 2f, random.NextSingle() * 4f - 2f);
                    a.Orientation = RandomRotation(random);
                    // Mostly within a few shape sizes of the first, so that near and touching pairs come up often.
                    b.Position = (Vector3)a.Position + Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f))
                        * (random.NextSingle() * 0.6f);
                    b.Orientation = RandomRotation(random);
                    ref var da = ref a.Data;
                    ref var db = ref b.Data;
                    float bound = PhysicsWorld.DistanceUpperBound(sa, ref da, sb, ref db);
                    bool separated = NarrowPhase.Distance(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position,
                        out _, out _, out _, out float distance);
                    if (float.IsPositiveInfinity(bound)) continue;
                    compared++;
                    // Around the offset the search overshoots the true distance by far less than the slack (near zero it
                    // may call a slight overlap separated, which decides the same: near either way).
                    if (separated && distance > 0.01f && distance < 0.04f) worst = MathF.Max(worst, distance - bound);
                    if (bound < PhysicsWorld.ContactOffset - PhysicsWorld.NearBoundSlack)
                    {
                        settled++;
                        Assert.True(!separated || distance < PhysicsWorld.ContactOffset, $"settled a pair the search finds {distance} apart");
                    }
                }
                world.Remove(a);
                world.Remove(b);
            }
        // Box against box has no bound; every other pairing was compared and settled some pairs.
        Assert.True(compared > 10000 && settled > 1000, $"compared {compared}, settled {settled}");
        Assert.True(worst < PhysicsWorld.NearBoundSlack / 2f, $"the search overshot a bound by {worst}");
    }

    [Theory]
    // A capsule lying on a box, and a sphere over one, at gaps around the contact offset: the shortcut settles the
    // gaps well under it, and the ones near it or above are left to the search.
    [InlineData(false, 0.000f, true)]
    [InlineData(false, 0.010f, true)]
    [InlineData(false, 0.0175f, true)]
    [InlineData(false, 0.0185f, false)]
    [InlineData(false, 0.030f, false)]
    [InlineData(true, 0.005f, true)]
    [InlineData(true, 0.0185f, false)]
    public void RestingCapsuleOrSphere_OverABox_IsSettledOnlyWellUnderTheOffset(bool sphere, float gap, bool settled)
    {
        using var world = new World();
        var floor = world.CreateRigidBody();
        var floorShape = new BoxShape(10f, 1f, 10f);
        floor.AddShape(floorShape);
        floor.Position = new Vector3(0f, -0.5f, 0f);
        var foot = world.CreateRigidBody();
        RigidBodyShape footShape = sphere ? new SphereShape(0.05f) : new CapsuleShape(0.05f, 0.2f);
        foot.AddShape(footShape);
        // Lying along x, its lowest points gap above the floor.
        foot.Orientation = sphere ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foot.Position = new Vector3(0.3f, 0.05f + gap, -0.2f);
        float bound = PhysicsWorld.DistanceUpperBound(footShape, ref foot.Data, floorShape, ref floor.Data);
        Assert.Equal(gap, bound, 1e-5f);
        Assert.Equal(settled, bound < PhysicsWorld.ContactOffset - PhysicsWorld.NearBoundSlack);
    }
}
