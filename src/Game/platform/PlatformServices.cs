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

    public override void UiEvents()
    {
        if (pending.Count == 0) return;
        float now = Now;
        // Most frames nothing is due (a stand-in's delay runs for seconds): then nothing is allocated.
        bool anyDue = false;
        foreach (var p in pending) anyDue |= p.due <= now;
        if (anyDue) RunDue(now);
    }

    // Apart from UiEvents: the lambdas' captured clock would otherwise be allocated on every call, due or not.
    void RunDue(float now)
    {
        var due = pending.Where(p => p.due <= now).ToList();
        pending.RemoveAll(p => p.due <= now);
        foreach (var (_, action) in due)
        {
            try { action(); }
            catch (Exception e) { Runtime.Log.LogException(e); }
        }
    }
}
