using Engine.Core;

namespace Vorlan.HyperCasual;

/// <summary>
/// The service kit's facade: one component of the boot scene that the game starts once and then asks for
/// everything that is not play: saved service state, play and level time, analytics, adverts and their pacing,
/// the store review, consent, vibration, the debug menu and the adaptive resolution.
/// </summary>
public partial class SystemService : Behaviour, IVibrator
{
    public int reviewRequestTimeInSeconds = 2400;
    public ResolutionSettings resolutionSettings = new();
    public HiddenCommand? hiddenCommand;
    public SoundManager? soundManager;
    public Transform? canvasTransform;
    public AdService? adService;

    public SaveData? saveData;
    public AnalyticsWrapper? analyticsWrapper;
    public FileWriter? fileWriter;

    public float renderScale = 1f;
    public DateTime levelStartTime;
    public DateTime suspendStartTime;
    public int levelStartFrame;
    public bool inSuspend;
    public int physicalWidth;
    public int physicalHeight;
    public float physicalDpi;
    public ScalabilityAdWrapper? scalabilityAdWrapperForAttribution;

    /// <summary>The local clock; tests replace it to walk through long stretches of time.</summary>
    internal Func<DateTime> clock = () => DateTime.Now;

    public bool AdPlaying => adService != null && adService.Playing;
    public bool LastAdShown => adService != null && adService.LastAdShown;
    public bool LastRewardedReceived => adService != null && adService.LastRewardedReceived;
    public bool InterstitialReady => adService != null && adService.InterstitialReady;
    public bool RewardedReady => adService != null && adService.RewardedReady;
    public SoundManager? SoundManager => soundManager;
    public IVibrator Vibrator => this;
    public AnalyticsWrapper? AnalyticsWrapper => analyticsWrapper;
    public double TotalPlayTime => saveData?.totalPlayTime ?? 0;

    public void HideBanner()
    {
        if (adService != null) adService.bannerDisableRequested = true;
    }

    public void LoadRewarded() => adService?.LoadRewarded();

    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

    public void OnInterstitialAdEnd()
    {
        if (saveData == null) return;
        saveData.interstitialCount += 1;
        Save();
    }

    public void OnRewardedAdEnd()
    {
        if (saveData == null) return;
        saveData.rewardedCount += 1;
        Save();
    }

    public void RequestAttributionEvents(ScalabilityAdWrapper wrapper) => scalabilityAdWrapperForAttribution = wrapper;

    // ---- vibration (the kit's switch in front of the device's vibrator) ----

    public bool HasVibrator => HyperCasual.Vibrator.Instance.Enabled;
    public bool VibrationEnabled => saveData?.vibrationEnabled ?? false;

    public void SetEnableVibration(bool enabled)
    {
        if (saveData == null) return;
        saveData.vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak()
    {
        if (saveData is { vibrationEnabled: true }) HyperCasual.Vibrator.Instance.VibrateWeak();
    }

    public void VibrateStrong()
    {
        if (saveData is { vibrationEnabled: true }) HyperCasual.Vibrator.Instance.VibrateStrong();
    }
}
