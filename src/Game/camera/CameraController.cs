/*
 * Moves a camera toward goals set by a caller or by a fitting method. The constructor seeds both
 * the goals and the chased pose from the camera's transform, so the chase starts with its goals
 * already met. The fitting methods write only the position and target goals; UpdateInterpolation
 * then steps toward them, or Converge jumps there. The pose goes to controlTransform, while the
 * field of view is chased on the camera itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vorlan;

/// <summary>
/// Drives a camera transform toward goal values (position, look-at target, up vector, field of view) with a
/// first-order chase; the fitting operations compute the goals from what must be seen.
/// </summary>
public class CameraController
{
    public Vector3 PositionGoal { get; set; }
    public Vector3 TargetGoal { get; set; }
    public float FieldOfViewGoal { get; set; }
    /// <summary>Chase rate per second; k = Stiffness × deltaTime is not limited to 1, so large steps overshoot.</summary>
    public float Stiffness { get; set; }
    public Vector3 UpVectorGoal { get; set; }

    readonly Transform controlTransform;
    readonly Camera camera;
    /// <summary>
    /// The chased pose is held here and not read back from the transform, so the next update
    /// overwrites any outside move.
    /// </summary>
    Vector3 position;
    Vector3 target;
    Vector3 upVector;
    readonly List<Vector3> tmpPoints;

    public CameraController(Camera camera, Transform controlTransform)
    {
        this.camera = camera;
        this.controlTransform = controlTransform;
        tmpPoints = new List<Vector3>();
        var own = camera.Transform;
        PositionGoal = position = own.Position;
        TargetGoal = target = own.Position + own.Forward;
        UpVectorGoal = upVector = own.Up;
        FieldOfViewGoal = camera.FieldOfView;
        Stiffness = 1f;
    }

    public Vector3 Position => position;
    public Vector3 Target => target;
    public Vector3 UpVector => upVector;

    public void FitByMoveSphere(Vector3 forward, Vector3 center, float radius, float topMargin, float bottomMargin)
    {
        float tY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = camera.Aspect;
        var look = CameraFit.LookFrame(center, forward);
        // Half the view height at the centre's distance when height decides the fit; the two
        // margins must sum to less than 1. Radius 1, topMargin 0.2 and bottomMargin 0 give l =
        // 1.25 and o = 0.25: the view spans -1 to 1.5 around the centre, leaving 0.5 of 2.5 free
        // at the top.
        float l = radius / (1f - bottomMargin - topMargin);
        float o = (topMargin - bottomMargin) * l;
        // The larger distance wins, so a narrow view backs off until the radius also fits
        // sideways.
        float d = MathF.Max(l / tY, radius / (tY * aspect));
        PositionGoal = Vector3.Transform(new Vector3(0f, o, -d), look);
        TargetGoal = Vector3.Transform(new Vector3(0f, o, 0f), look);
    }

    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, List<Vector3> points)
    {
        PositionGoal = CameraFit.FitPoints(camera, camera.Transform.Position, forward, topMargin, bottomMargin, leftMargin, rightMargin, points);
        TargetGoal = PositionGoal + forward;
    }

    public void ManualUpdate(float deltaTime) => UpdateInterpolation(deltaTime);

    public void UpdateInterpolation(float deltaTime)
    {
        float k = Stiffness * deltaTime;
        var oldPosition = position;
        position += (PositionGoal - position) * k;

        // Uses the position from before the move, so direction and distance describe the old view.
        // They are chased separately, which swings the target round the camera; both lengths must
        // be nonzero because they divide.
        var current = target - oldPosition;
        var goal = TargetGoal - PositionGoal;
        float currentLength = current.Length();
        float goalLength = goal.Length();
        var currentDirection = current / currentLength;
        var turn = Rotation.FromToRotation(currentDirection, goal / goalLength);
        var partial = Quaternion.Slerp(Quaternion.Identity, turn, Math.Clamp(k, 0f, 1f));
        var direction = Vector3.Transform(currentDirection, partial).NormalizedOrZero();
        float distance = currentLength + (goalLength - currentLength) * k;
        target = position + direction * distance;

        upVector += (UpVectorGoal - upVector) * k;
        controlTransform.Position = position;
        controlTransform.LookAt(target, upVector);
        camera.FieldOfView += (FieldOfViewGoal - camera.FieldOfView) * k;
    }

    /// <summary>A cut: jump to the goals at once, turned with the world up.</summary>
    public void Converge()
    {
        position = PositionGoal;
        target = TargetGoal;
        upVector = UpVectorGoal;
        camera.FieldOfView = FieldOfViewGoal;
        controlTransform.Position = position;
        controlTransform.LookAt(target, Vector3.UnitY);
    }
}
