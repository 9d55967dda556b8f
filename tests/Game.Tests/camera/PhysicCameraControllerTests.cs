/*
 * Drives a PhysicCameraController through real physics steps and checks that its PID forces carry
 * the body to the pose fitted around a set of points. Rig builds the camera, body and controller,
 * and a small Stepper behaviour feeds the controller from the engine's fixed update. A test then
 * calls ManualStart, sets a goal with FitByMove and steps the host, which must exist before Rig
 * makes its objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Vorlan;

namespace Game.Tests.Camera;

public class PhysicCameraControllerTests
{
    sealed class Stepper : Behaviour
    {
        public PhysicCameraController? controller;
        protected override void FixedUpdate() => controller?.ManualFixedUpdate(Time.FixedDeltaTime);
    }

    /// <summary>
    /// Gravity is off, so nothing but the controller's forces and the drag moves the body.
    /// ManualStart is left to the test, which can still change the gains first.
    /// </summary>
    static PhysicCameraController Rig()
    {
        var go = new GameObject("camera", typeof(Engine.Rendering.Camera));
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var controller = go.AddComponent<PhysicCameraController>();
        controller.rigidbody = body;
        controller.camera = go.GetComponent<Engine.Rendering.Camera>();
        controller.positionPid = new PidSettings(6f, 0.2f, 4f);
        controller.rotationPid = new PidSettings(8f, 0.1f, 3f);
        go.AddComponent<Stepper>().controller = controller;
        return controller;
    }

    [Fact]
    public void PidForces_BringTheBodyToTheFittedPose()
    {
        using var host = new HeadlessHost();
        var controller = Rig();
        controller.camera!.Aspect = 1f;
        // No integral term here: its wind-up during the long approach would make the settle slow to test.
        controller.positionPid = new PidSettings(6f, 0f, 4f);
        controller.ManualStart();
        var points = new List<Vector3> { new(-2f, 0f, 10f), new(2f, 0f, 10f), new(0f, 1f, 10f), new(0f, -1f, 10f) };
        var forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        controller.FitByMove(forward, 0f, 0f, 0f, 0f, points);

        // 360 frames of 1/60 second give the body six simulated seconds to travel and settle.
        host.Step(360, 1f / 60f);

        var transform = controller.Transform;
        Assert.True(Vector3.Distance(controller.PositionGoal, transform.Position) < 0.05f, $"at {transform.Position}, goal {controller.PositionGoal}");
        // A dot product above 0.999 allows an error of about 2.6 degrees from the diagonal
        // heading.
        Assert.True(Vector3.Dot(transform.Forward, forward) > 0.999f, $"facing {transform.Forward}");
    }

    [Fact]
    public void Converge_StopsTheBodyAtTheGoalAndForgetsThePast()
    {
        using var host = new HeadlessHost();
        var controller = Rig();
        controller.ManualStart();
        controller.FitByMove(Vector3.UnitZ, 0f, 0f, 0f, 0f, new List<Vector3> { new(0f, 0f, 20f), new(3f, 3f, 20f) });
        // Ten frames leave the body under way, with PID history built up for Converge to discard.
        host.Step(10);

        controller.Converge();

        Assert.Equal(Vector3.Zero, controller.rigidbody!.Velocity);
        Assert.Equal(controller.PositionGoal, controller.Transform.Position);
        // An error term left from the approach would push the body off its goal again in this
        // step, so a low speed shows that the history is gone.
        host.Step();
        Assert.True(controller.rigidbody.Velocity.Length() < 0.05f);
    }
}
