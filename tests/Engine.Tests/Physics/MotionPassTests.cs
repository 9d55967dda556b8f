using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The passes around the solver (gathered forces, kinematic moves, swept-contact switches, drag before it; the pose
/// write-back and the touching pairs gathered beside it after it) give the same steps and callbacks on the worker
/// threads as on one, and read a body's settings as they stand when the step begins.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class MotionPassTests
{
    /// <summary>Writes down every contact callback its object gets: kind, other object, points and impulse.</summary>
    sealed class ContactLog : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public List<string>? Into;
        public void OnCollisionEnter(Collision c) => Note("enter", c);
        public void OnCollisionStay(Collision c) => Note("stay", c);
        public void OnCollisionExit(Collision c) => Note("exit", c);
        void Note(string kind, Collision c)
        {
            var points = string.Join(";", Enumerable.Range(0, c.ContactCount).Select(i => c.GetContact(i).Point));
            Into?.Add($"{Time.FrameCount} {Name} {kind} {c.Collider.GameObject.Name} {c.Impulse} {points}");
        }
    }

    /// <summary>
    /// 160 bodies of every kind the pass treats apart, some nested under others, stepped for 80 frames; the poses and
    /// the swept-body count at the end, and every body's pose after each step in <paramref name="stepPoses"/>, one line
    /// a step. With the broad phase's draw made constant (see <see cref="OrderFreeBroadPhase"/>) the solver is
    /// deterministic across threads, so any difference is the pass's.
    /// </summary>
    static (List<(Vector3 position, Quaternion rotation)> poses, long swept, List<string> contacts) Run(bool multiThreaded, List<string> stepPoses)
    {
        var contacts = new List<string>();
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 160; i++)
        {
            var rb = scene.Ball(new Vector3(i % 16 * 1.2f, 0.6f + i / 16 * 1.1f, 0f), radius: 0.4f, name: $"B{i}");
            switch (i % 6)
            {
                case 2: rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX; break;
                case 3: rb.IsKinematic = true; break;
                case 4: rb.CollisionDetectionMode = CollisionDetectionMode.Continuous; rb.Velocity = new Vector3(0f, -12f, 0f); break;
            }
            if (i % 5 == 0) rb.GameObject.AddComponent<ContactLog>().Into = contacts;
            // Some bodies nested under others, so that the body list (by depth) and the write order (by outermost
            // body) differ.
            if (i % 8 == 7) rb.Transform.SetParent(bodies[i - 3].Transform, worldPositionStays: true);
            bodies.Add(rb);
        }
        // Resting apart on the ground, put to sleep, then pushed awake.
        var sleepers = new List<Rigidbody>();
        for (int i = 0; i < 8; i++) sleepers.Add(scene.Ball(new Vector3(40f + i * 2f, 0.5f, 0f), name: $"S{i}"));
        // Resting on the ground, the even ones nudged by a force too small to move them at every step: each nudge
        // wakes an awake body, which starts its sleep clock again, so only the odd ones fall asleep.
        var nudged = new List<Rigidbody>();
        for (int i = 0; i < 8; i++) nudged.Add(scene.Ball(new Vector3(60f + i * 2f, 0.5f, 0f), name: $"N{i}"));
        for (int frame = 0; frame < 80; frame++)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                switch (i % 6)
                {
                    case 1 or 2:
                        rb.AddForce(new Vector3(MathF.Sin(frame + i) * 30f, 5f, MathF.Cos(frame * 0.5f + i) * 10f));
                        rb.AddTorque(new Vector3(0.5f, MathF.Sin(i) * 2f, 0f));
                        break;
                    case 3: rb.MovePosition(rb.Transform.Position + new Vector3(0.01f, 0f, MathF.Sin(frame * 0.1f) * 0.01f)); break;
                    case 5 when frame == 10:
                        // Changed while the body is in the solver: the next step goes by the new values.
                        rb.Drag = 2f;
                        rb.AngularDrag = 1f;
                        rb.MaxAngularVelocity = 1f;
                        rb.MaxLinearVelocity = 0.5f;
                        break;
                    case 0 when frame == 20 && i % 12 == 0: rb.Sleep(); break;
                    // Moved by code: teleported to the transform in the next step's sync, in body order.
                    case 5 when frame == 30: rb.Transform.Position += new Vector3(0f, 0.3f, 0.1f); break;
                    case 5 when frame == 60 && i == 11: rb.Transform.SetParent(bodies[5].Transform, worldPositionStays: true); break;
                    case 4 when frame == 45 && i == 10: rb.Transform.Position = new Vector3(float.NaN, 1f, 0f); break;
                    // Finite but absurd: the solver overflows within the step and the body is reset to rest, which
                    // drops its contacts before the step's touching pairs are read.
                    case 0 when frame == 50 && i == 30:
                        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
                        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
                        break;
                }
            }
            for (int i = 0; i < nudged.Count; i += 2) nudged[i].AddForce(new Vector3(0f, 1e-4f, 0f));
            foreach (var s in sleepers)
            {
                if (frame == 5) s.Sleep();
                if (frame >= 40) s.AddForce(new Vector3(20f, 0f, 0f));
            }
            scene.Steps(1);
            stepPoses.Add(string.Join("|", bodies.Concat(sleepers).Concat(nudged).Select(b => $"{b.Name} {b.Transform.Position} {b.Transform.Rotation}")));
            for (int i = 0; i < nudged.Count; i += 2) Assert.False(nudged[i].IsSleeping(), $"N{i} fell asleep at frame {frame}");
            if (frame == 39) Assert.All(sleepers, s => Assert.True(s.IsSleeping()));
        }
        for (int i = 1; i < nudged.Count; i += 2) Assert.True(nudged[i].IsSleeping(), $"N{i} is left alone and falls asleep");
        bodies.AddRange(sleepers);
        bodies.AddRange(nudged);
        Assert.Contains(scene.Host.Log.Recent, e => e.Message.Contains("became non-finite"));
        Assert.Contains(scene.Host.Log.Recent, e => e.Message.Contains("non-finite transform pose"));
        return (bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList(), scene.World.SweptBodySteps, contacts);
    }

    [Fact]
    public void OnWorkers_EveryKindOfBodyEndsExactlyWhereOneThreadPutsIt_WithTheSameContactCallbacks()
    {
        var posesSingle = new List<string>();
        var posesMulti = new List<string>();
        var (single, sweptSingle, contactsSingle) = Run(multiThreaded: false, posesSingle);
        var (multi, sweptMulti, contactsMulti) = Run(multiThreaded: true, posesMulti);
        Assert.Contains(contactsSingle, line => line.Contains(" enter ")); // the logged bodies land and touch
        Assert.Contains(contactsSingle, line => line.Contains("B30 exit ")); // and the reset one let go
        // The same callbacks with the same points and impulses; within a step they come in the solver's contact
        // order, which its worker threads build differently.
        var sortedSingle = contactsSingle.Order(StringComparer.Ordinal).ToList();
        var sortedMulti = contactsMulti.Order(StringComparer.Ordinal).ToList();
        if (!sortedSingle.SequenceEqual(sortedMulti)) Assert.Fail(FirstDifference(sortedSingle, sortedMulti, posesSingle, posesMulti));
        Assert.True(sweptSingle > 0, "the fast bodies were swept");
        Assert.Equal(sweptSingle, sweptMulti);
        if (PoseDifference(posesSingle, posesMulti) is { } poses) Assert.Fail(poses);
        for (int i = 0; i < single.Count; i++)
        {
            Assert.True(single[i].position == multi[i].position, $"B{i}: {single[i].position} on one thread, {multi[i].position} on workers");
            Assert.True(single[i].rotation == multi[i].rotation, $"B{i}: rotation {single[i].rotation} on one thread, {multi[i].rotation} on workers");
        }
    }

    /// <summary>The first step after which some poses differ, with the first few of them; null when every step agrees.</summary>
    static string? PoseDifference(List<string> single, List<string> multi)
    {
        int step = Enumerable.Range(0, Math.Min(single.Count, multi.Count)).FirstOrDefault(i => single[i] != multi[i], -1);
        if (step < 0) return null;
        var differing = single[step].Split('|').Zip(multi[step].Split('|')).Where(p => p.First != p.Second).Take(4);
        return $"the poses first differ after step {step} (from 0): " + string.Join("; ", differing.Select(p => $"{p.First} on one thread, {p.Second} on workers"));
    }

    /// <summary>
    /// The first frame whose callbacks differ, its callbacks on each side, and where the poses first differ (before,
    /// at or after it), so that a failure tells a difference in the solver's results from one in the callbacks.
    /// </summary>
    static string FirstDifference(List<string> single, List<string> multi, List<string> posesSingle, List<string> posesMulti)
    {
        static int FrameOf(string line) => int.Parse(line.AsSpan(0, line.IndexOf(' ')));
        var framesSingle = single.ToLookup(FrameOf);
        var framesMulti = multi.ToLookup(FrameOf);
        int frame = framesSingle.Select(g => g.Key).Concat(framesMulti.Select(g => g.Key)).Distinct().Order()
            .First(f => !framesSingle[f].SequenceEqual(framesMulti[f]));
        string poseNote = PoseDifference(posesSingle, posesMulti) ?? "the poses of every step agree";
        return $"callbacks first differ at frame {frame}; {poseNote}\n one thread:\n  "
            + string.Join("\n  ", framesSingle[frame].Except(framesMulti[frame]))
            + "\n workers:\n  " + string.Join("\n  ", framesMulti[frame].Except(framesSingle[frame]));
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("speed limit")]
    [InlineData("kinematic")]
    public void ASettingChangedWhileTheBodyIsSimulated_GovernsTheNextStep(string setting)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        ball.Velocity = new Vector3(4f, 0f, 0f);
        scene.Steps(2);
        switch (setting)
        {
            case "drag": ball.Drag = 5f; break;
            case "speed limit": ball.MaxLinearVelocity = 1f; break;
            case "kinematic": ball.IsKinematic = true; break;
        }
        var before = ball.Transform.Position;
        scene.Steps(1);
        float moved = ball.Transform.Position.X - before.X;
        float expected = setting switch
        {
            "drag" => 4f / (1f + 5f * PhysicsScene.Dt) * PhysicsScene.Dt,
            "speed limit" => 4f * PhysicsScene.Dt, // the limit cuts the speed after the step it was set in
            _ => 0f,
        };
        Assert.Equal(expected, moved, 4);
        if (setting == "speed limit") Assert.Equal(1f, ball.Velocity.Length(), 4);
    }
}
