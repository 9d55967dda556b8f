/*
 * Builds standing 14-bone figures straight on Jitter2 bodies and constraints, as the baseline the
 * engine's own scene is timed against. The constructor makes the ground and calls Build once per
 * figure, which fills the lists of pushed bodies, hips and sockets. Step walks those lists to
 * push, pin and limit before it advances the world, so a body or socket left out of its list loses
 * that treatment.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Physics.Bench;

/// <summary>The same ragdolls made directly in Jitter2: ball sockets, angular servos, forces, one filter.</summary>
internal sealed class RawScene
{
    readonly World world = new() { SubstepCount = Substeps, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
    // The same world settings as the engine's own physics, so the comparison stays fair.
    const int Substeps = 4;
    /// <summary>
    /// Build adds a figure's head before its feet, so entry 0 is the first figure's head, which
    /// HeadHeight reads; that needs at least one ragdoll.
    /// </summary>
    readonly List<(RigidBody body, JVector force)> pushed = new();
    readonly List<RigidBody> hips = new();
    readonly List<BallSocket> sockets = new();
    readonly bool multiThreaded;

    sealed class SameRagdoll : IBroadPhaseFilter
    {
        /// <summary>
        /// False, meaning no contact, only when both shapes belong to bodies tagged with the same
        /// figure index; the ground carries no tag, so it still meets the bones.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape x || b is not RigidBodyShape y || x.RigidBody.Tag is not int i || y.RigidBody.Tag is not int j || i != j;
    }

    public RawScene(int ragdolls, bool multiThreaded)
    {
        this.multiThreaded = multiThreaded;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.BroadPhaseFilter = new SameRagdoll();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(ragdolls * 2f + 10f, 1f, 10f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int r = 0; r < ragdolls; r++) Build(r, r * 1.5f);
    }

    void Build(int index, float x)
    {
        var bones = RagdollLayout.Bones;
        var origins = RagdollLayout.Origins(x);
        var bodies = new RigidBody[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var body = world.CreateRigidBody();
            body.AddShape(new CapsuleShape(b.Radius, b.Length));
            body.Position = origins[i] + RagdollLayout.CapsuleCentre(b);
            body.SetMassInertia(b.Mass);
            body.Damping = (0f, 0f);
            body.Tag = index;
            bodies[i] = body;
            if (b.Parent < 0) hips.Add(body);
            if (b.Name == "Head") pushed.Add((body, new JVector(0f, RagdollLayout.HeadForce, 0f)));
            if (b.Name.EndsWith("Foot")) pushed.Add((body, new JVector(0f, RagdollLayout.FootForce, 0f)));
            if (b.Parent < 0) continue;
            var parent = bodies[b.Parent];
            var socket = world.CreateConstraint<BallSocket>(parent, body);
            socket.Initialize(origins[i]);
            sockets.Add(socket);
            var servo = world.CreateConstraint<AngularServo>(parent, body);
            servo.Initialize();
            float h = 0.02f / Substeps;
            float inertia = 1f / (parent.Data.InverseInertiaWorld.Trace() + body.Data.InverseInertiaWorld.Trace());
            float k = RagdollLayout.Spring, c = RagdollLayout.Damper;
            // Caps sqrt(k / inertia) at 3 / h = 600 rad/s for the 5 ms substep, so a spring of
            // 3000 is cut once inertia falls below about 0.0083. Scaling c by the root of the same
            // ratio keeps c / sqrt(k), and so the damping ratio. Uncut, the softness is 1 / (60 +
            // 15).
            float kMax = inertia * (3f / h) * (3f / h);
            if (k > kMax) { c *= MathF.Sqrt(kMax / k); k = kMax; }
            servo.Softness = 1f / (c + h * k);
            servo.Bias = 2f * k * 0.02f * servo.Softness;
            servo.MaximumTorque = RagdollLayout.MaxTorque;
        }
    }

    public int ActiveBodies => world.RawData.ActiveRigidBodies.Length;
    public float HeadHeight => pushed[0].body.Position.Y;

    public void Step()
    {
        const float dt = 0.02f;
        foreach (var (body, force) in pushed)
        {
            var impulse = force * dt;
            body.ApplyImpulse(impulse, true);
        }
        // The depth pin the game's hips script makes, done on the body.
        foreach (var body in hips)
            if (MathF.Abs(body.Position.Z) > RagdollLayout.DepthTolerance) body.Position = new JVector(body.Position.X, body.Position.Y, 0f);
        // The warm-start limit the game's joints set: each socket starts the step from at most this load.
        float maxImpulse = RagdollLayout.MaxCarriedJointLoad * dt / Substeps;
        // The limit is 6000 × 0.02 / 4 = 30 N·s. The ref writes into the socket's own data, so the
        // step starts from the scaled impulse: one of 40 N·s is multiplied by 0.75 and keeps its
        // direction.
        foreach (var socket in sockets)
        {
            ref var impulse = ref socket.Data.AccumulatedImpulse;
            float length = impulse.Length();
            if (length > maxImpulse) impulse *= maxImpulse / length;
        }
        world.Step(dt, multiThreaded);
    }
}
