namespace Vorlan.HyperCasual;

/// <summary>Vibration as the game sees it: whether a motor exists, the player's switch, and two pulses.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    bool VibrationEnabled { get; }
    void SetEnableVibration(bool enabled);
    void VibrateWeak();
    void VibrateStrong();
}
