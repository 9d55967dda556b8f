/*
 * Collects points from the active children of `subjects` each frame, fits the current camera mode
 * to them and lets that mode move the camera. Start fits once and converges, so the first view is
 * already framed. After that the chase advances in Update, whereas the physic mode gets its goals
 * in Update but is stepped in FixedUpdate. Both modes share one point list, and a mode switch
 * hands the rigidbody over before the new mode starts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vorlan;

/// <summary>
/// Sandbox driver for the fitting cameras: frames the moving points and spheres under `subjects`, first with
/// <see cref="CameraController"/> and then with <see cref="PhysicCameraController"/>, switching every
/// `switchSeconds`.
/// </summary>
public class CameraSandbox : Behaviour
{
    public Camera? camera;
    public PhysicCameraController? physicCamera;
    public Transform? subjects;
    public Vector3 forward = new(0f, -0.35f, 1f);
    public float topMargin = 0.12f;
    public float bottomMargin = 0.12f;
    public float leftMargin = 0.08f;
    public float rightMargin = 0.08f;
    public float stiffness = 2f;
    public float switchSeconds = 8f;

    [NonSerialized] CameraController? controller;
    [NonSerialized] readonly List<Vector3> points = new();
    [NonSerialized] float clock;
    [NonSerialized] bool physicMode;

    public bool PhysicMode => physicMode;

    protected override void Start()
    {
        if (camera == null) return;
        if (physicCamera?.rigidbody is { } body) body.IsKinematic = true;
        StartChase();
        // Fit has to come before Converge, which jumps to whatever goals are set at that moment.
        Fit();
        controller?.Converge();
    }

    protected override void Update()
    {
        if (camera == null) return;
        clock += Time.DeltaTime;
        // A switchSeconds of zero or less keeps the chase running for good.
        if (switchSeconds > 0f && clock >= switchSeconds)
        {
            clock = 0f;
            // Without a physicCamera this stays false, and each switch just restarts the chase.
            physicMode = !physicMode && physicCamera != null;
            // The chase moves the transform itself; only the physic mode lets the body move it.
            if (physicCamera?.rigidbody is { } body)
            {
                body.IsKinematic = !physicMode;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            if (physicMode) physicCamera!.ManualStart();
            else StartChase();
        }
        // Fitting first lets the chase step toward this frame's goals, not the previous frame's.
        Fit();
        if (!physicMode) controller?.ManualUpdate(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (physicMode && physicCamera != null) physicCamera.ManualFixedUpdate(Time.FixedDeltaTime);
    }

    void StartChase()
    {
        // A new controller starts from the camera's present pose, so returning from the physic
        // mode causes no jump. Stiffness is copied here, so a changed field takes effect only at
        // the next chase start.
        controller = new CameraController(camera!, camera!.Transform) { Stiffness = stiffness };
    }

    void Fit()
    {
        CollectPoints();
        // Must not be zero length. Unit length puts the chase's target goal exactly one unit ahead
        // of its position goal.
        var direction = Vector3.Normalize(forward);
        if (physicMode) physicCamera?.FitByMove(direction, topMargin, bottomMargin, leftMargin, rightMargin, points);
        else controller?.FitByMove(direction, topMargin, bottomMargin, leftMargin, rightMargin, points);
    }

    /// <summary>Points count as themselves; a sphere (a capsule renderer) by the six ends of its axes.</summary>
    void CollectPoints()
    {
        points.Clear();
        // With no points the chase's fit returns the camera's own position, so only its direction
        // is still driven.
        if (subjects == null) return;
        foreach (var child in subjects.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            var sphere = child.GetComponent<CapsuleRenderer>();
            var centre = child.Position;
            if (sphere == null)
            {
                points.Add(centre);
                continue;
            }
            // Only the X scale counts, so scaling should be uniform: radius 0.5 at scale 2 gives r
            // = 1. The six ends lie along world axes, whatever the child's rotation.
            float r = sphere.radius * child.LossyScale.X;
            points.Add(centre + new Vector3(r, 0f, 0f));
            points.Add(centre - new Vector3(r, 0f, 0f));
            points.Add(centre + new Vector3(0f, r, 0f));
            points.Add(centre - new Vector3(0f, r, 0f));
            points.Add(centre + new Vector3(0f, 0f, r));
            points.Add(centre - new Vector3(0f, 0f, r));
        }
    }
}
