/*
 * Drives a rigid body toward a goal pose and copies the body's pose onto the controlled transform.
 * The owner makes the calls: ManualStart first, since it builds the two controllers, then
 * ManualFixedUpdate for each physics step. FitByMove only stores a new goal; the body travels
 * there over later steps, or at once through Converge.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vorlan;

/// <summary>
/// The fitting camera as a rigid body: a vector PID force pushes it toward its goal position and a rotation
/// PID torque turns it toward its goal rotation, each physics step.
/// </summary>
public class PhysicCameraController : Behaviour, ICollisionEnterHandler
{
    public Rigidbody? rigidbody;
    public PidSettings positionPid = new(1f, 0.1f, 0.05f);
    public PidSettings rotationPid = new(1f, 0.1f, 0.05f);
    public Camera? camera;
    public Transform? controlTransform;
    public Vector3 upVectorHint = Vector3.UnitY;

    [NonSerialized] Vector3 positionGoal;
    [NonSerialized] Quaternion rotationGoal = Quaternion.Identity;
    [NonSerialized] List<Vector3>? tmpPoints;
    [NonSerialized] PidController3? positionController;
    [NonSerialized] PidControllerRotation? rotationController;

    public Vector3 PositionGoal => positionGoal;
    public Quaternion RotationGoal => rotationGoal;

    Transform CameraTransform => camera != null ? camera.Transform : Transform;
    /// <summary>
    /// Receives the resulting pose: controlTransform if set, else the camera's transform, else this
    /// object's own. Goals are still computed from CameraTransform, even when another transform is
    /// moved.
    /// </summary>
    Transform Controlled => controlTransform != null ? controlTransform : CameraTransform;

    /// <summary>
    /// Takes the current camera pose as the goal, so the first steps don't pull toward the world
    /// origin. Calling it again replaces both controllers and so drops any overridden settings.
    /// </summary>
    public void ManualStart()
    {
        tmpPoints = new List<Vector3>();
        positionGoal = CameraTransform.Position;
        rotationGoal = CameraTransform.Rotation;
        positionController = new PidController3(positionPid);
        rotationController = new PidControllerRotation(rotationPid, Quaternion.Identity);
    }

    /// <summary>
    /// Without a camera the previous goal stays in force. The fit starts from the camera's present
    /// position, not from the last goal.
    /// </summary>
    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, List<Vector3> points)
    {
        if (camera == null) return;
        positionGoal = CameraFit.FitPoints(camera, CameraTransform.Position, forward, topMargin, bottomMargin, leftMargin, rightMargin, points);
        rotationGoal = Rotation.LookRotation(forward, upVectorHint);
    }

    public void ManualFixedUpdate(float deltaTime)
    {
        if (rigidbody == null || positionController == null || rotationController == null) return;
        var force = positionController.Update(rigidbody.Position, positionGoal, deltaTime);
        var torque = rotationController.Update(rigidbody.Rotation, rotationGoal, deltaTime, 1f);
        rigidbody.AddForce(force, ForceMode.Force);
        rigidbody.AddTorque(torque, ForceMode.Force);
        Controlled.SetPositionAndRotation(rigidbody.Position, rigidbody.Rotation);
    }

    /// <summary>A cut: the body stops at the goal pose and both controllers forget their past.</summary>
    public void Converge()
    {
        // The body is optional here: without one, the controlled transform still jumps to the
        // goal.
        if (rigidbody != null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
            rigidbody.Position = positionGoal;
            rigidbody.Rotation = rotationGoal;
        }
        positionController?.Reset();
        rotationController?.Reset();
        Controlled.SetPositionAndRotation(positionGoal, rotationGoal);
    }

    public void SetUpVectorHint(Vector3 v) => upVectorHint = v;

    /// <summary>
    /// Changes only the live controllers, so it has no effect before ManualStart. The positionPid
    /// and rotationPid fields stay as they are, for ResetPidSettings to put back.
    /// </summary>
    public void OverridePidSettings(PidSettings position, PidSettings rotation)
    {
        positionController?.SetSettings(position);
        rotationController?.SetSettings(rotation);
    }

    public void ResetPidSettings()
    {
        positionController?.SetSettings(positionPid);
        rotationController?.SetSettings(rotationPid);
    }

    public void OnCollisionEnter(Collision collision) =>
        Debug.Log("PhysicCamera Collision " + collision.GameObject.Name);
}
