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

    readonly IVibratorDevice device;
    readonly Func<DateTime> clock;
    DateTime lastFireTime = DateTime.MinValue;

    /// <summary>
    /// The vibrator of the device the game runs on, one per running engine. Created on first use from the
    /// platform's device of that engine; a test that swaps the device after that makes its own with the
    /// constructor instead.
    /// </summary>
    public static Vibrator Instance
    {
        get
        {
            var slot = (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current on this thread"))
                .GetSystem<InstanceSlot>();
            return slot.Vibrator ??= new Vibrator(PlatformServices.Current.Vibrator, () => DateTime.Now);
        }
    }

    sealed class InstanceSlot : RuntimeSystem
    {
        public Vibrator? Vibrator;
    }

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
