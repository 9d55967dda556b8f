using System.Numerics;
using Engine.Core;

namespace Engine.CameraRig;

/// <summary>Fires camera-shake impulses that every impulse listener feels.</summary>
public sealed class ImpulseSource : Behaviour
{
    /// <summary>Scales the velocity into a displacement of the camera, in metres per (m/s).</summary>
    public float Amplitude = 0.04f;

    public void GenerateImpulse(Vector3 velocity) =>
        Runtime.Current?.GetSystem<CameraRigSystem>().AddImpulse(velocity * Amplitude);

    public void GenerateImpulse() => GenerateImpulse(Vector3.UnitY);
}

/// <summary>On the main camera: shakes it with the impulses fired this moment, decaying quickly.</summary>
public sealed class ImpulseListener : Behaviour
{
    public float Frequency = 14f;
    public float Decay = 0.12f;
    public float Duration = 0.6f;
    public float Gain = 1f;
    /// <summary>
    /// Largest displacement, in metres, of all live impulses together; 0 for no limit. Impulses fired at one
    /// moment (a body torn apart at once) add up, and without a limit a dozen of them threw the view a metre and
    /// more off the scene it frames.
    /// </summary>
    public float MaxDisplacement;
    /// <summary>
    /// When set, called each frame a shake runs with the shake about to be applied and the camera's framed pose;
    /// what it returns is applied instead. The game uses it to keep what it frames from being shaken out of view.
    /// </summary>
    [NonSerializedField] public ShakeLimit? Limit;
}

/// <summary>The shake to apply in place of <paramref name="shake"/>, for a camera framed at the given pose.</summary>
public delegate Vector3 ShakeLimit(Vector3 shake, Vector3 framedPosition, Quaternion framedRotation);
