/*
 * Gives service tests full control over when advert events happen, since nothing here runs on a
 * timer or reacts by itself. Requests from the code under test are appended to Calls in the order
 * they arrive, and the test answers by calling the Complete, Fail, Hide, Grant and Pay methods,
 * which raise the matching event synchronously. Readiness is separate from loading: a unit is
 * ready exactly while its id is in ReadyUnits.
 */
using Engine.Core;
using Platform;

namespace Game.Tests.service_kit;

/// <summary>An ad SDK the test drives by hand: it records requests and raises events when told to.</summary>
sealed class ScriptedAdSdk : IAdMediationSdk
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Neither a load nor a show changes this set. An id added once stays ready for every later
    /// show until the test removes it.
    /// </summary>
    public readonly HashSet<string> ReadyUnits = new();
    /// <summary>
    /// Can be set directly to prepare an earlier choice without leaving an entry in Calls, which
    /// SetHasUserConsent would add.
    /// </summary>
    public bool Consent;

    public bool IsInitialized { get; private set; }
    public SdkConfiguration? Configuration { get; private set; }
    public bool HasUserConsent => Consent;
    public void SetHasUserConsent(bool consent) { Consent = consent; Calls.Add("consent:" + consent); }
    public void SetSdkKey(string sdkKey) => Calls.Add("key");
    /// <summary>
    /// Only records the request. IsInitialized stays false and no event is raised until the test
    /// calls CompleteInitialization.
    /// </summary>
    public void InitializeSdk() => Calls.Add("initialize");

    /// <summary>
    /// The configuration and the flag are set before the event is raised, so a handler that reads
    /// them back already sees the finished state.
    /// </summary>
    public void CompleteInitialization(string country = "JP", ConsentDialogState consent = ConsentDialogState.DoesNotApply)
    {
        Configuration = new SdkConfiguration(country, consent);
        IsInitialized = true;
        SdkInitialized?.Invoke(Configuration);
    }

    public event Action<SdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>
    /// No load or show method stores its unit id in Calls, so tests can count requests by kind but
    /// cannot tell units apart.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => Calls.Add("load-inter");
    public bool IsInterstitialReady(string adUnitId) => ReadyUnits.Contains(adUnitId);
    public void ShowInterstitial(string adUnitId) => Calls.Add("show-inter");
    public void LoadRewarded(string adUnitId) => Calls.Add("load-rewarded");
    public bool IsRewardedReady(string adUnitId) => ReadyUnits.Contains(adUnitId);
    public void ShowRewarded(string adUnitId) => Calls.Add("show-rewarded");
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add("banner-create:" + position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("banner-color");
    public void ShowBanner(string adUnitId) => Calls.Add("banner-show");
    public void HideBanner(string adUnitId) => Calls.Add("banner-hide");
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>
    /// The same format text, "INTER", is used for rewarded and banner events as well, so tests
    /// should not tell formats apart by it.
    /// </summary>
    static AdInfo Info(string unit, double revenue) => new(unit, "INTER", "Scripted", "", revenue);

    /// <summary>
    /// Raising an event without subscribers does nothing, so these methods can be called before the
    /// service has attached itself.
    /// </summary>
    public void FailInterstitialLoad(string unit) => InterstitialLoadFailed?.Invoke(unit, new AdErrorInfo(204, "No fill"));
    public void FailRewardedLoad(string unit) => RewardedLoadFailed?.Invoke(unit, new AdErrorInfo(204, "No fill"));
    public void HideInterstitial(string unit) => InterstitialHidden?.Invoke(unit, Info(unit, 0));
    /// <summary>
    /// Hiding does not grant anything. A test of a completed view has to call GrantReward itself,
    /// before this, to match the order in which the local SDK raises the two events.
    /// </summary>
    public void HideRewarded(string unit) => RewardedHidden?.Invoke(unit, Info(unit, 0));
    public void GrantReward(string unit) => RewardedReceivedReward?.Invoke(unit, new AdReward("coin", 1), Info(unit, 0));
    public void PayInterstitial(string unit, double revenue) => InterstitialRevenuePaid?.Invoke(unit, Info(unit, revenue));
    public void PayRewarded(string unit, double revenue) => RewardedRevenuePaid?.Invoke(unit, Info(unit, revenue));
    public void PayBanner(string unit, double revenue) => BannerRevenuePaid?.Invoke(unit, Info(unit, revenue));
    public void FailInterstitialDisplay(string unit) => InterstitialDisplayFailed?.Invoke(unit, new AdErrorInfo(-23, "x"), Info(unit, 0));
    public void FailRewardedDisplay(string unit) => RewardedDisplayFailed?.Invoke(unit, new AdErrorInfo(-23, "x"), Info(unit, 0));
}
