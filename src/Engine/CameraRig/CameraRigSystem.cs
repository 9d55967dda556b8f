/*
 * Chooses which virtual camera drives the main camera and adds shake on top. Virtual cameras
 * register themselves when enabled and unregister when disabled, while impulse sources queue
 * displacements stamped with unscaled time. AfterLateUpdate picks the camera, snaps or advances
 * its pose, then writes pose plus shake to the main camera; the shake never feeds back into the
 * stored pose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.CameraRig;

/// <summary>
/// After LateUpdate: the active virtual camera (highest priority, the latest enabled on ties) advances its pose
/// and the main camera takes it, plus the shake of live impulses when it has an impulse listener.
/// </summary>
public sealed class CameraRigSystem : RuntimeSystem
{
    readonly List<VirtualCamera> cameras = new();
    readonly List<(Vector3 displacement, float startTime)> impulses = new();
    VirtualCamera? active;

    public override int Order => 100;

    public VirtualCamera? Active => active;

    internal void Register(VirtualCamera camera)
    {
        // Removing first prevents duplicates and moves the camera to the end of the list, which
        // the tie-break in AfterLateUpdate depends on.
        cameras.Remove(camera);
        cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera)
    {
        cameras.Remove(camera);
        // Forgetting the active camera makes it snap, not glide, if it is chosen again later.
        if (ReferenceEquals(active, camera)) active = null;
    }

    internal void AddImpulse(Vector3 displacement) => impulses.Add((displacement, Runtime.Time.UnscaledTime));

    public override void AfterLateUpdate()
    {
        var main = Camera.Main;
        float aspect = main?.Aspect ?? 9f / 16f;
        VirtualCamera? best = null;
        // With >= a later entry wins a tie: priorities 10, 20, 20 select the third.
        foreach (var c in cameras)
            if (c != null && c.IsActiveAndEnabled && (best is null || c.Priority >= best.Priority)) best = c;
        if (best is null) return;
        if (!ReferenceEquals(best, active))
        {
            active = best;
            best.Snap(aspect);
        }
        else best.UpdatePose(Runtime.Time.DeltaTime, aspect);
        if (main is null) return;
        main.FieldOfView = best.FieldOfView;
        var listener = main.GetComponent<ImpulseListener>();
        var shake = Shake(listener);
        if (listener?.Limit is { } limit && shake != Vector3.Zero) shake = limit(shake, best.PosePosition, best.PoseRotation);
        main.Transform.SetPositionAndRotation(best.PosePosition + shake, best.PoseRotation);
    }

    Vector3 Shake(ImpulseListener? listener)
    {
        if (listener is null || impulses.Count == 0) return Vector3.Zero;
        float now = Runtime.Time.UnscaledTime;
        var sum = Vector3.Zero;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = impulses.Count - 1; i >= 0; i--)
        {
            float t = now - impulses[i].startTime;
            if (t > listener.Duration)
            {
                impulses.RemoveAt(i);
                continue;
            }
            // The 0.5 radian phase gives a new impulse an immediate push: at t = 0 the factor is
            // sin(0.5), about 0.48. After one Decay the exponential has fallen to about 0.37.
            float envelope = MathF.Exp(-t / listener.Decay) * MathF.Sin(2f * MathF.PI * listener.Frequency * t + 0.5f);
            sum += impulses[i].displacement * envelope * listener.Gain;
        }
        float max = listener.MaxDisplacement;
        // Shortens the sum but keeps its direction: length 2 with a limit of 0.5 is scaled by
        // 0.25.
        if (max > 0f && sum.LengthSquared() > max * max) sum *= max / sum.Length();
        return sum;
    }
}
