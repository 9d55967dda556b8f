using Engine.Core;

namespace Platform;

/// <summary>
/// The SDKs the service kit talks to, one set per running engine. By default each is the local stand-in that
/// works on this desktop; tests put scripted ones in before the kit starts. The set also runs the stand-ins'
/// delayed callbacks on the main thread, before the frame's Update, the way the real SDKs deliver theirs.
/// </summary>
public sealed class PlatformServices : RuntimeSystem
{
    readonly List<(float due, Action action)> pending = new();
    IAdMediationSdk? adMediation;
    IAnalyticsSdk? analytics;
    IAttributionSdk? attribution;
    IVibratorDevice? vibrator;
    IStoreReview? storeReview;

    /// <summary>The services of the engine running on this thread.</summary>
    public static PlatformServices Current =>
        (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current on this thread")).GetSystem<PlatformServices>();

    string DataFolder => Runtime.Application.PersistentDataPath;

    public IAdMediationSdk AdMediation { get => adMediation ??= new LocalAdMediation(this); set => adMediation = value; }
    public IAnalyticsSdk Analytics { get => analytics ??= new LocalAnalytics(this, DataFolder); set => analytics = value; }
    public IAttributionSdk Attribution { get => attribution ??= new LocalAttribution(this, DataFolder); set => attribution = value; }
    public IVibratorDevice Vibrator { get => vibrator ??= new LogOnlyVibrator(); set => vibrator = value; }
    public IStoreReview StoreReview { get => storeReview ??= new LocalStoreReview(this); set => storeReview = value; }

    /// <summary>Seconds of unscaled time since the engine started: the clock of the stand-ins' delays.</summary>
    public float Now => Runtime.Time.UnscaledTime;

    /// <summary>Runs the action on the main thread once this many unscaled seconds have passed (0: next frame).</summary>
    public void RunLater(float seconds, Action action) => pending.Add((Now + MathF.Max(0f, seconds), action));

    /// <summary>The stand-ins' event files are kept open while the engine runs.</summary>
    public override void Shutdown()
    {
        (analytics as LocalAnalytics)?.File.Dispose();
        (attribution as LocalAttribution)?.File.Dispose();
    }

    public override void UiEvents()
    {
        if (pending.Count > 0) RunDue(Now);
    }

    // Kept between frames: a frame that runs callbacks allocates nothing for it.
    readonly List<Action> due = new();

    void RunDue(float now)
    {
        // The due callbacks leave the list before any runs, in the order they were asked for; those they ask for wait for a later frame.
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].due <= now) due.Add(pending[i].action);
            else
            {
                if (kept != i) pending[kept] = pending[i];
                kept++;
            }
        }
        pending.RemoveRange(kept, pending.Count - kept);
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                try { due[i](); }
                catch (Exception e) { Runtime.Log.LogException(e); }
            }
        }
        finally { due.Clear(); }
    }
}
