/*
 * Checks that collision and trigger callbacks reach the behaviours that implement the matching
 * handler interface. Each listener class takes a limited set of callback kinds and keeps counts or
 * copies of what it got. A test builds a PhysicsScene, places bodies and listeners, advances a
 * number of steps and then reads the listeners. Ground contact, listeners added late, colliders on
 * child objects and trigger zones are covered.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Each callback kind reaches the behaviours that override it, however the others are set up.</summary>
public class CallbackKindTests
{
    sealed class EnterExitOnly : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<string> Entries = new();
        public Vector3 EnterImpulse;
        public int EnterContacts;

        public void OnCollisionEnter(Collision c)
        {
            Entries.Add("enter " + c.GameObject.Name);
            EnterImpulse = c.Impulse;
            EnterContacts = c.ContactCount;
        }

        public void OnCollisionExit(Collision c) => Entries.Add("exit " + c.GameObject.Name);
    }

    sealed class StayOnly : Behaviour, ICollisionStayHandler
    {
        /// <summary>
        /// Counting the calls that carry contact points separately shows whether a stay ever
        /// arrived without them.
        /// </summary>
        public int Stays, StaysWithContacts;
        public Vector3 LastImpulse;

        public void OnCollisionStay(Collision c)
        {
            Stays++;
            if (c.ContactCount > 0) StaysWithContacts++;
            LastImpulse = c.Impulse;
        }
    }

    sealed class TriggerEnterOnly : Behaviour, ITriggerEnterHandler
    {
        public int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
    }

    sealed class TriggerStayOnly : Behaviour, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void EnterAndExitListener_GetsBothOnce_WithTheLandingImpulse_AndNoStayIsNeededForIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 2.5f, 0f));
        var log = ball.GameObject.AddComponent<EnterExitOnly>();
        scene.Steps(60);
        // A single entry also proves that the ball does not leave the ground and land again within
        // these steps.
        Assert.Equal(["enter Ground"], log.Entries);
        Assert.True(log.EnterImpulse.Y > 1f && log.EnterContacts > 0, $"enter carries the landing: {log.EnterImpulse}, {log.EnterContacts} points");

        // Moving the ball away through its transform must end the contact just as a bounce would,
        // with one exit and no second enter.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(3);
        Assert.Equal(["enter Ground", "exit Ground"], log.Entries);
    }

    [Fact]
    public void StayListener_AddedWhileTouching_GetsStaysWithPointsAndWeight()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f), mass: 2f);
        var enterExit = ball.GameObject.AddComponent<EnterExitOnly>();
        scene.Steps(30);
        // Added once the ball has settled, so this listener never saw the contact begin and must
        // still get its stays.
        var stay = ball.GameObject.AddComponent<StayOnly>();
        ball.WakeUp();
        scene.Steps(5);
        Assert.Equal(5, stay.Stays);
        Assert.Equal(5, stay.StaysWithContacts);
        // Resting: each step's impulse carries the ball's weight for one step.
        Assert.InRange(stay.LastImpulse.Y, 2f * 9.81f * PhysicsScene.Dt * 0.8f, 2f * 9.81f * PhysicsScene.Dt * 1.2f);
        Assert.Equal(["enter Ground"], enterExit.Entries);
    }

    [Fact]
    public void BodyOnAParentObject_HearsItsChildCollidersContacts()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var part = new GameObject("Part");
        // The child has the collider and the parent the Rigidbody. One landing is reported once on
        // each of the two objects.
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        var onBody = body.AddComponent<EnterExitOnly>();
        var onPart = part.AddComponent<EnterExitOnly>();
        scene.Steps(40);
        Assert.Equal(["enter Ground"], onBody.Entries);
        Assert.Equal(["enter Ground"], onPart.Entries);
        Assert.NotNull(rb);
    }

    [Fact]
    public void TriggerKinds_ReachOnlyTheirListeners()
    {
        using var scene = new PhysicsScene();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var enter = zone.AddComponent<TriggerEnterOnly>();
        var stay = zone.AddComponent<TriggerStayOnly>();
        var ball = scene.Ball(Vector3.Zero);
        // Without gravity the ball stays at the centre of the zone for all ten steps, so one enter
        // is expected and no exit can interrupt the stays.
        ball.UseGravity = false;
        scene.Steps(10);
        Assert.Equal(1, enter.Enters);
        // The range leaves room for a step or two at the start that bring no stay.
        Assert.InRange(stay.Stays, 8, 10);
    }
}
