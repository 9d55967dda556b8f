using System.Numerics;
using Engine.Core;

namespace Engine.CameraRig;

/// <summary>
/// A camera pose the main camera takes. With a target group that has members it keeps every member's sphere
/// in view along its authored viewing direction, with damping; otherwise it holds its authored pose.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;
    public TargetGroup? Follow;
    /// <summary>Seconds the framing takes to settle.</summary>
    public float Damping = 0.6f;
    /// <summary>Extra room around the members, as a fraction of the needed distance.</summary>
    public float Padding = 0.1f;
    public float MinimumDistance = 4f;
    public float MaximumDistance = 80f;
    public float FieldOfView = 40f;

    Vector3 authoredPosition;
    Quaternion authoredRotation = Quaternion.Identity;
    Vector3 velocity;
    bool captured;

    public Vector3 PosePosition { get; private set; }
    public Quaternion PoseRotation { get; private set; } = Quaternion.Identity;

    protected override void OnEnable()
    {
        Capture();
        Runtime.Current?.GetSystem<CameraRigSystem>().Register(this);
    }

    protected override void OnDisable() => Runtime.Current?.FindSystem<CameraRigSystem>()?.Unregister(this);

    void Capture()
    {
        authoredPosition = Transform.Position;
        authoredRotation = Transform.Rotation;
        PosePosition = authoredPosition;
        PoseRotation = authoredRotation;
        velocity = Vector3.Zero;
        captured = true;
    }

    /// <summary>Advances the pose by one frame (called by the rig after LateUpdate).</summary>
    public void UpdatePose(float deltaTime, float aspect)
    {
        if (!captured) Capture();
        var group = Follow ?? GetComponentInChildren<TargetGroup>();
        var goal = group is null ? null : Frame(group, aspect);
        var target = goal ?? authoredPosition;
        PosePosition = deltaTime > 0f ? SmoothDamp(PosePosition, target, deltaTime) : PosePosition;
        PoseRotation = authoredRotation;
    }

    /// <summary>The camera position that keeps every member sphere in view, or null for an empty group.</summary>
    public Vector3? Frame(TargetGroup group, float aspect)
    {
        var center = group.WeightedCenter();
        if (center is null) return null;
        var forward = Vector3.Transform(Vector3.UnitZ, authoredRotation);
        var right = Vector3.Transform(Vector3.UnitX, authoredRotation);
        var up = Vector3.Transform(Vector3.UnitY, authoredRotation);
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * MathF.Max(aspect, 0.01f);
        float distance = MinimumDistance;
        // By index: the camera frames every frame, and an iterator would be garbage each time.
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!TargetGroup.IsLive(m)) continue;
            var offset = m.Target.Position - center.Value;
            float depth = Vector3.Dot(offset, forward);
            float needX = (MathF.Abs(Vector3.Dot(offset, right)) + m.Radius) / tanX - depth + m.Radius;
            float needY = (MathF.Abs(Vector3.Dot(offset, up)) + m.Radius) / tanY - depth + m.Radius;
            distance = MathF.Max(distance, MathF.Max(needX, needY));
        }
        distance = MathF.Min(distance * (1f + Padding), MaximumDistance);
        return center.Value - forward * distance;
    }

    Vector3 SmoothDamp(Vector3 current, Vector3 target, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, Damping, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, Damping, dt),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, Damping, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Jumps to the goal at once (a level start should not sweep in from the last level).</summary>
    public void Snap(float aspect)
    {
        var group = Follow ?? GetComponentInChildren<TargetGroup>();
        PosePosition = (group is null ? null : Frame(group, aspect)) ?? authoredPosition;
        velocity = Vector3.Zero;
    }
}
