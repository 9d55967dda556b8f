using Engine.Core;

/// <summary>The haptics library's preset patterns.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>
/// Preset haptic patterns. A desktop has no vibration motor, so a preset is only logged; the call stays so the
/// game's timing of haptics can be watched.
/// </summary>
public static class Haptics
{
    public static void PlayPreset(HapticPreset preset) => Debug.Log($"[Haptics] {preset}");
}
