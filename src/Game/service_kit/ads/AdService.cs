using System.Collections;
using System.Globalization;
using Engine.Core;
using Platform;

namespace Vorlan.HyperCasual;

/// <summary>
/// Loads and shows the interstitial and rewarded adverts, retrying failed loads with growing delays, decides at
/// start whether the device is in China and whether consent must be asked, and hides the banner on request.
/// </summary>
public partial class AdService : Behaviour
{
    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;

    public bool Playing { get; private set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool NeedGdprDialog { get; private set; }

    public SystemService? systemService;
    public AnalyticsWrapper? analyticsWrapper;
    public AdKeys? adKeys;
    public int interstitialLoadFailCount;
    public int rewardedLoadFailCount;
    public float interstitialLoadTimer;
    public float rewardedLoadTimer;
    public float loadStateCheckTimer;
    public bool bannerDisableRequested;

    /// <summary>Where the keys come from once the SDK runs; tests hand in their own.</summary>
    internal Func<AdKeys> instantiateKeys = AdKeys.Instantiate;

    IAdMediationSdk? sdk;
    IAdMediationSdk Sdk => sdk ??= PlatformServices.Current.AdMediation;

    public bool InterstitialReady => AdLoadTimer.IsReady(interstitialLoadTimer);
    public bool RewardedReady => AdLoadTimer.IsReady(rewardedLoadTimer);

    string InterstitialId => adKeys?.InterstitialAdUnitId ?? "";
    string RewardedId => adKeys?.RewardedAdUnitId ?? "";
    string BannerId => adKeys?.BannerAdUnitId ?? "";

    public IEnumerator CoStart(SystemService service, AnalyticsWrapper analytics)
    {
        rewardedLoadTimer = AdLoadTimer.Idle;
        systemService = service;
        ConnectEmergencyButton();
        SetEmergencyButtonVisible(false);
        analyticsWrapper = analytics;
        loadStateCheckTimer = checkLoadStateInterval;
        // The SDK pays for the first banner as it puts it up, inside its own start-up callback and before this
        // routine's next step: the revenue handlers listen from the first step, so no paid impression is lost.
        var keys = instantiateKeys();
        ListenToRevenue(keys);

        while (!Sdk.IsInitialized) yield return null;

        adKeys = keys;
        if (InterstitialId.Length > 0)
        {
            Sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            Sdk.InterstitialHidden += OnInterstitialHidden;
            Sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
            interstitialLoadTimer = AdLoadTimer.NextFrame;
        }
        if (RewardedId.Length > 0)
        {
            Sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
            Sdk.RewardedHidden += OnRewardedHidden;
            Sdk.RewardedReceivedReward += OnRewardedReceived;
            Sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        }

        var configuration = Sdk.Configuration ?? new SdkConfiguration("", ConsentDialogState.Unknown);
        var country = (configuration.CountryCode ?? "").ToUpperInvariant();
        IsInChina = country.Contains("CN", StringComparison.Ordinal) || country.Contains("CHN", StringComparison.Ordinal) || country.Contains("CHINA", StringComparison.Ordinal);
        Debug.Log("CountryCode: " + country + " isInChina=" + (IsInChina ? "True" : "False"));

        if (Sdk.HasUserConsent)
        {
            NeedGdprDialog = false;
            yield break;
        }
        NeedGdprDialog = configuration.ConsentDialogState == ConsentDialogState.Applies;
        Debug.Log("ConsentDialogState: " + configuration.ConsentDialogState);
    }

    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    public void HideBanner() => bannerDisableRequested = true;

    /// <summary>A conversion value from the advert counts: rewarded weigh 1.4, capped at 63.</summary>
    public int CalcConversionValue(int interstitialCount, int rewardedCount)
    {
        float x = rewardedCount * 1.4f + interstitialCount;
        return Math.Min(63, (int)MathF.Round(x, MidpointRounding.ToEven));
    }

    void OnRevenuePaid(string placement, double revenue)
    {
        if (!(revenue > 0)) return;
        analyticsWrapper?.AddEvent("qv_revenue", new[] { new AnalyticsWrapper.Param("placement", placement), new AnalyticsWrapper.Param("revenue", revenue) });
    }

    /// <summary>Once per handler, even if the kit is started again: a revenue counted twice would be wrong data.</summary>
    void ListenToRevenue(AdKeys keys)
    {
        var sdk = Sdk;
        sdk.BannerRevenuePaid -= OnBannerRevenuePaid;
        sdk.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        sdk.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        if (!string.IsNullOrEmpty(keys.BannerAdUnitId)) sdk.BannerRevenuePaid += OnBannerRevenuePaid;
        if (!string.IsNullOrEmpty(keys.InterstitialAdUnitId)) sdk.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
        if (!string.IsNullOrEmpty(keys.RewardedAdUnitId)) sdk.RewardedRevenuePaid += OnRewardedRevenuePaid;
    }

    void OnInterstitialRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("interstitial", info.Revenue);
    void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("rewarded", info.Revenue);
    void OnBannerRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("banner", info.Revenue);

    static string Bool(bool value) => value ? "True" : "False";
    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
