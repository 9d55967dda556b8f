using Engine.Core;

namespace Platform;

/// <summary>The device's vibration motor.</summary>
public interface IVibratorDevice
{
    bool HasVibrator { get; }
    void Vibrate(long milliseconds);
    void VibrateDefault();
}

/// <summary>A desktop has no motor: it says so, and logs each pulse so the game's haptic timing can be watched.</summary>
public sealed class LogOnlyVibrator : IVibratorDevice
{
    public bool HasVibrator => false;
    public void Vibrate(long milliseconds) => Debug.Log($"[Vibrator] pulse {milliseconds} ms");
    public void VibrateDefault() => Debug.Log("[Vibrator] pulse default");
}
