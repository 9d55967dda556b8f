/*
 * Records collision and trigger callbacks in small logging behaviours and compares the logs with
 * what simple mechanics predicts. The loggers are attached before the steps run, so they see a
 * contact from its first callback. Values are copied inside the callback, because the world can
 * hand the same collision object to later callbacks. Order matters throughout: enter comes first,
 * stay repeats while the overlap lasts, exit closes it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    sealed class ContactLog : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<(string kind, string other, Vector3 impulse, int contacts, Vector3 normal)> Entries = new();

        public void OnCollisionEnter(Collision c) => Add("enter", c);
        public void OnCollisionStay(Collision c) => Add("stay", c);
        public void OnCollisionExit(Collision c) => Add("exit", c);

        /// <summary>
        /// A callback without contacts gets a zero normal, since asking for a contact at an index
        /// equal to the count throws.
        /// </summary>
        void Add(string kind, Collision c) =>
            Entries.Add((kind, c.GameObject.Name, c.Impulse, c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero));
    }

    sealed class TriggerLog : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> Entries = new();
        public void OnTriggerEnter(Collider other) => Entries.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Entries.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Entries.Add("exit " + other.Name);
    }

    [Fact]
    public void DroppedBall_ReportsEnterWithLandingImpulse_ThenStay_ThenExitWhenLifted()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        const float h = 2f, m = 3f;
        var ball = scene.Ball(new Vector3(0f, 0.5f + h, 0f), mass: m);
        var log = ball.GameObject.AddComponent<ContactLog>();
        scene.Steps(60);

        var enter = Assert.Single(log.Entries, e => e.kind == "enter");
        Assert.Equal("enter", log.Entries[0].kind);
        Assert.Equal("Ground", enter.other);
        // The landing speed is sqrt(2gh) = sqrt(2 * 9.81 * 2), about 6.26 m/s, so stopping 3 kg
        // takes about 18.8 N s. The 10% margin leaves room for stepwise integration.
        float expected = m * MathF.Sqrt(2f * 9.81f * h);
        Assert.InRange(enter.impulse.Length(), expected * 0.9f, expected * 1.1f);
        Assert.True(enter.impulse.Y > 0f, "impulse on the ball points up");
        Assert.True(enter.contacts > 0 && enter.normal.Y > 0.9f, $"normal {enter.normal} should point from the ground to the ball");
        // Nothing but stays may follow the enter: a bounce or a flickering contact would show up
        // here as an exit or a second enter.
        Assert.All(log.Entries.Skip(1), e => Assert.Equal("stay", e.kind));

        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(5);
        Assert.Equal("exit", log.Entries[^1].kind);
        Assert.Single(log.Entries, e => e.kind == "exit");
    }

    [Fact]
    public void GroundObject_GetsTheMirroredCallback()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var log = ground.AddComponent<ContactLog>();
        scene.Ball(new Vector3(0f, 1.5f, 0f));
        scene.Steps(40);
        var enter = Assert.Single(log.Entries, e => e.kind == "enter");
        Assert.Equal("Ball", enter.other);
        // Impulse and normal are given from the receiver's side, so the ground sees both pointing
        // down where the ball sees them pointing up.
        Assert.True(enter.impulse.Y < 0f);
        Assert.True(enter.normal.Y < -0.9f);
    }

    [Fact]
    public void Trigger_SendsEnterOnce_StayEveryStep_ExitOnce_ToBothSides()
    {
        using var scene = new PhysicsScene();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        // The zone spans -1 to 1 in height. With a radius of 0.25 the ball overlaps it from 1.25
        // down to -1.25, the 2.5 units counted below.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();

        var ball = scene.Ball(new Vector3(0f, 4f, 0f), radius: 0.25f);
        // Without gravity the speed stays at 5 units/s, which makes the number of stays
        // predictable.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, -5f, 0f);
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();
        scene.Steps(120);

        Assert.Equal("enter Ball", zoneLog.Entries[0]);
        Assert.Single(zoneLog.Entries, e => e == "enter Ball");
        Assert.Single(zoneLog.Entries, e => e == "exit Ball");
        Assert.Equal("exit Ball", zoneLog.Entries[^1]);
        int stays = zoneLog.Entries.Count(e => e == "stay Ball");
        // 2.5 units of overlap at 5 units/s is 25 steps; allow a step at each end.
        Assert.InRange(stays, 22, 27);
        Assert.Equal(zoneLog.Entries.Count, ballLog.Entries.Count);
        Assert.Equal("enter Zone", ballLog.Entries[0]);
        Assert.True(ball.Transform.Position.Y < -5f, "a trigger does not stop the ball");
    }

    [Fact]
    public void SleepingBodyInsideTrigger_KeepsStaying()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        box.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();
        var rb = scene.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Steps(250);
        // Sleep is asserted first, because a stay from a body still awake would prove nothing
        // about sleeping ones.
        Assert.True(rb.IsSleeping(), $"awake at {rb.Transform.Position} v={rb.Velocity} w={rb.AngularVelocity}");
        Assert.DoesNotContain("exit Box", log.Entries);
        Assert.Equal("stay Box", log.Entries[^1]);
    }

    /// <summary>
    /// Keeps the collision object itself next to values copied during the callback, so the two can
    /// be compared after the run.
    /// </summary>
    sealed class KeepsCollisions : Behaviour, ICollisionEnterHandler
    {
        public readonly List<(Collision kept, string other, Vector3 impulse, int contacts)> Seen = new();
        public void OnCollisionEnter(Collision c) => Seen.Add((c, c.GameObject.Name, c.Impulse, c.ContactCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReusedCollision_ShowsEachCallbackItsOwnValues_AndOnlyAnUnreusedOneKeepsThemAfterwards(bool reuse)
    {
        using var scene = new PhysicsScene();
        scene.World.ReuseCollisionCallbacks = reuse;
        var ground = scene.Ground();
        var log = ground.AddComponent<KeepsCollisions>();
        scene.Ball(new Vector3(-2f, 1.5f, 0f), mass: 1f, name: "Light");
        // Starting higher makes the heavy ball land later, at about 0.78 s against 0.45 s, which
        // fixes the order of the log. Its impulse is about 4 * 7.7 = 31 against 1 * 4.4, far
        // beyond the factor of two asserted.
        scene.Ball(new Vector3(2f, 3.5f, 0f), mass: 4f, name: "Heavy");
        scene.Steps(60);

        Assert.Equal(["Light", "Heavy"], log.Seen.Select(e => e.other));
        Assert.All(log.Seen, e => Assert.True(e.contacts > 0 && e.impulse.Y < 0f, $"{e.other}: {e.impulse}, {e.contacts} contacts"));
        Assert.True(log.Seen[1].impulse.Length() > 2f * log.Seen[0].impulse.Length(), "the heavy ball, falling from higher, lands harder");
        var (first, second) = (log.Seen[0].kept, log.Seen[1].kept);
        Assert.Equal(reuse, ReferenceEquals(first, second));
        // With reuse on, both entries hold one object, so the first landing's values can only be
        // expected from it when reuse is off.
        if (!reuse)
        {
            Assert.Equal("Light", first.GameObject.Name);
            Assert.Equal(log.Seen[0].impulse, first.Impulse);
            Assert.Equal(log.Seen[0].contacts, first.Contacts.Length);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => second.GetContact(second.ContactCount));
    }
}
