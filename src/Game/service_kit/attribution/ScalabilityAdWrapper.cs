/*
 * Runs the ad and attribution SDKs side by side from one set of keys. Start, Update,
 * CoShowInterstitial and SendAttributionEvent all go through EnsureStarted, which does its work
 * once, whichever comes first. The ad SDK then answers through callbacks: initialization puts up
 * the banner and loads the first interstitial, paid revenue goes on to attribution, and a closed
 * or failed interstitial loads the next one. The playingInterstitial flag links those callbacks to
 * the waiting coroutine.
 */
using System.Collections;
using Engine.Core;
using Platform;

namespace Vorlan;

/// <summary>
/// Starts the ad-mediation SDK with the app's key, puts up the banner, forwards every advert's revenue to the
/// attribution SDK, starts the attribution SDK, sends its token events and keeps the install attribution.
/// </summary>
public class ScalabilityAdWrapper : Behaviour
{
    public HiddenCommand? hiddenCommand;
    public float engagementEventInterval = 30f;
    public bool showInterstitial;

    public AttributionInfo? Attribution { get; private set; }

    /// <summary>
    /// Says that no ad SDK start is pending, not that the SDK runs: it is also set when there is no
    /// key. CoShowInterstitial therefore asks the SDK itself whether it is initialized.
    /// </summary>
    public bool adSdkInitComplete;
    public AdKeys? adKeys;
    public float time;
    public bool playingInterstitial;
    public bool startCalled;

    IAdMediationSdk AdSdk => PlatformServices.Current.AdMediation;
    IAttributionSdk AttributionSdk => PlatformServices.Current.Attribution;

    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        if (startCalled) return;
        // Must be set before the work below: the session event at the end goes through
        // SendAttributionEvent, which calls EnsureStarted again and would recurse without end.
        startCalled = true;
        // The flag is checked when the code is tapped, not here, so the handler can be set before
        // the SDK is ready. The assignment replaces a handler set earlier.
        if (hiddenCommand != null) hiddenCommand.onMatch = () => { if (adSdkInitComplete) AdSdk.ShowMediationDebugger(); };
        adKeys = AdKeys.Instantiate();

        if (string.IsNullOrEmpty(adKeys.AdSdkKey))
        {
            adSdkInitComplete = true;
            Debug.LogError("[ScalabilityAdWrapper] no ad SDK key: the ad SDK is not started");
        }
        else
        {
            adSdkInitComplete = false;
            // A failure in the ad SDK is only logged, so attribution below still starts.
            try
            {
                var sdk = AdSdk;
                // The handlers are attached before InitializeSdk, so a report that comes during
                // that call is not missed.
                sdk.SdkInitialized += OnAdSdkInitialized;
                sdk.InterstitialRevenuePaid += OnRevenuePaid;
                sdk.RewardedRevenuePaid += OnRevenuePaid;
                sdk.BannerRevenuePaid += OnRevenuePaid;
                sdk.SetSdkKey(adKeys.AdSdkKey);
                sdk.InitializeSdk();
            }
            catch (Exception e) { Debug.LogException(e); }
        }

        var config = new AttributionConfig(adKeys.AttributionAppToken, AttributionEnvironment.Production)
        {
            NeedsCost = true,
            SceneObjectName = Name,
            AttributionChanged = OnAttributionChanged,
        };
        AttributionSdk.Start(config);
        SendAttributionEvent(adKeys.SessionStartEventToken);
    }

    void OnAdSdkInitialized(SdkConfiguration configuration)
    {
        adSdkInitComplete = true;
        var keys = adKeys ?? AdKeys.Instantiate();
        var sdk = AdSdk;
        // Each ad kind is set up only if its unit id is present, so a build can leave one out by
        // leaving its id empty.
        if (!string.IsNullOrEmpty(keys.BannerAdUnitId))
        {
            sdk.CreateBanner(keys.BannerAdUnitId, BannerPosition.BottomCenter);
            sdk.SetBannerBackgroundColor(keys.BannerAdUnitId, new Color(1f, 1f, 1f, 0.8f));
            sdk.ShowBanner(keys.BannerAdUnitId);
        }
        if (!string.IsNullOrEmpty(keys.InterstitialAdUnitId))
        {
            sdk.InterstitialHidden += OnInterstitialHidden;
            sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            sdk.LoadInterstitial(keys.InterstitialAdUnitId);
        }
    }

    void OnRevenuePaid(string adUnitId, AdInfo info)
    {
        var revenue = new AttributionAdRevenue(IAttributionSdk.AdRevenueSourceMediation)
        {
            AdRevenueNetwork = info.NetworkName,
            AdRevenueUnit = info.AdUnitIdentifier,
            AdRevenuePlacement = info.Placement,
        };
        revenue.SetRevenue(info.Revenue, "USD");
        AttributionSdk.TrackAdRevenue(revenue);
    }

    void OnInterstitialHidden(string adUnitId, AdInfo info) => ReloadInterstitial();
    void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info) => ReloadInterstitial();

    void ReloadInterstitial()
    {
        // Requests the next interstitial, then clears the flag that CoShowInterstitial waits on.
        // Closing and failing to display both end up here, so a failed display doesn't leave the
        // coroutine waiting.
        if (adKeys != null && !string.IsNullOrEmpty(adKeys.InterstitialAdUnitId)) AdSdk.LoadInterstitial(adKeys.InterstitialAdUnitId);
        playingInterstitial = false;
    }

    public IEnumerator CoShowInterstitial()
    {
        EnsureStarted();
        // As an iterator, the method runs nothing until it is first advanced, so this exception
        // appears when the coroutine runs and not where the method is called.
        if (!showInterstitial) throw new InvalidOperationException("ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.");
        var id = adKeys?.InterstitialAdUnitId ?? "";
        if (AdSdk.IsInitialized && id.Length > 0 && AdSdk.IsInterstitialReady(id))
        {
            // Set before the show call, so that a close or failure reported during that call
            // clears it for good; set afterwards, it would stay true and the loop below would not
            // end.
            playingInterstitial = true;
            AdSdk.ShowInterstitial(id);
        }
        while (playingInterstitial) yield return null;
    }

    protected override void Update()
    {
        EnsureStarted();
        time += Time.DeltaTime;
        if (time >= engagementEventInterval)
        {
            SendAttributionEvent(adKeys?.EngagementEventToken);
            // Keeps the time beyond the interval, so 30.02 s leaves 0.02 s towards the next event
            // and the average spacing stays at the interval.
            time -= engagementEventInterval;
        }
    }

    public void OnLevelStart() => SendAttributionEvent(adKeys?.LevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        SendAttributionEvent(adKeys?.LevelEndEventToken);
        if (justLooped) SendAttributionEvent(adKeys?.LevelLoopEventToken);
    }

    public void SendAttributionEvent(string? token)
    {
        EnsureStarted();
        if (string.IsNullOrEmpty(token)) return;
        AttributionSdk.TrackEvent(new AttributionEvent(token));
    }

    void OnAttributionChanged(AttributionData data)
    {
        // Each report replaces the whole object, so Attribution holds the latest one and is null
        // until the first arrives.
        Attribution = AttributionInfo.From(data);
        Debug.Log(Attribution.ToString());
    }
}
