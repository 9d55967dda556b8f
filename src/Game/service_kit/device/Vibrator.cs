using Engine.Core;
using Platform;

namespace Vorlan.HyperCasual;

/// <summary>
/// The device's vibrator behind the kit's vibration switch. Pulses closer together than <see cref="minInterval"/>
/// are dropped; failures of the device are logged and handed to <see cref="OnError"/>, never to the caller.
/// </summary>
public sealed class Vibrator
{
    public const double minInterval = 0.125;

    static Vibrator? instance;
    readonly IVibratorDevice device;
    readonly Func<DateTime> clock;
    DateTime lastFireTime = DateTime.MinValue;

    /// <summary>
    /// The vibrator of the device the game runs on. Created on first use; a test that swaps the platform's
    /// device makes its own with the constructor instead.
    /// </summary>
    public static Vibrator Instance => instance ??= new Vibrator(PlatformServices.Current.Vibrator, () => DateTime.Now);

    public Vibrator(IVibratorDevice device, Func<DateTime> clock)
    {
        this.device = device;
        this.clock = clock;
        Enabled = device.HasVibrator;
    }

    public bool Enabled { get; }
    public int AndroidWeakDuration { get; } = 5;
    public int AndroidStrongDuration { get; } = 100;
    public bool IosOldVibratorReplacementEnabled { get; } = false;
    public bool IosHasOldVibrator { get; } = false;
    public Action<Exception>? OnError { get; set; }

    public void VibrateWeak() => Fire(() => device.Vibrate(AndroidWeakDuration));
    public void VibrateStrong() => Fire(() => device.Vibrate(AndroidStrongDuration));
    public void VibrateDefault() => Fire(device.VibrateDefault);

    void Fire(Action pulse)
    {
        var now = clock();
        if ((now - lastFireTime).TotalSeconds < minInterval) return;
        try
        {
            pulse();
            lastFireTime = now;
        }
        catch (Exception e)
        {
            Debug.Log(e);
            OnError?.Invoke(e);
        }
    }
}
