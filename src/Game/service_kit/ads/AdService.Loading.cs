/*
 * Drives advert loading through one float timer for each kind, whose value also encodes the load's
 * state. ManualUpdate counts a queued timer down, the load call then sets it to 0 for loading, and
 * polling turns it to ready, while a failure callback turns it back into a countdown. Nothing
 * moves until CoStart has set adKeys, which it does once the SDK is initialized.
 */
using Engine.Core;
using Engine.Device;
using Platform;

namespace Vorlan.HyperCasual;

public partial class AdService
{
    /// <summary>Longest retry delay after failed loads: 2^6 seconds.</summary>
    public const int maxBackOffExponent = 6;

    /// <summary>One tick: one advert kind counts down per frame (rewarded first), then readiness is polled.</summary>
    public void ManualUpdate()
    {
        if (adKeys == null) return;
        float dt = Time.UnscaledDeltaTime;

        // A rewarded timer that is queued, backing off or loading holds the interstitial countdown
        // still, so this method never starts both loads in one frame.
        if (AdLoadTimer.IsFinite(rewardedLoadTimer))
        {
            if (rewardedLoadTimer > 0f)
            {
                rewardedLoadTimer -= dt;
                if (rewardedLoadTimer <= 0f) LoadRewardedInternal();
            }
        }
        else if (AdLoadTimer.IsQueued(interstitialLoadTimer))
        {
            interstitialLoadTimer -= dt;
            if (interstitialLoadTimer <= 0f) LoadInterstitialInternal();
        }

        loadStateCheckTimer -= dt;
        if (loadStateCheckTimer <= 0f)
        {
            // Only a timer in the loading state is polled, so a queued retry keeps its delay.
            if (AdLoadTimer.IsLoading(rewardedLoadTimer)) RewardedReadyInternal();
            if (AdLoadTimer.IsLoading(interstitialLoadTimer)) InterstitialReadyInternal();
            loadStateCheckTimer = checkLoadStateInterval;
        }

        // The request stays pending until the keys are set and name a banner.
        if (bannerDisableRequested && BannerId.Length > 0)
        {
            Sdk.HideBanner(BannerId);
            bannerDisableRequested = false;
        }
    }

    static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

    void LoadInterstitialInternal()
    {
        if (!Online)
        {
            // The failure handler raises the cleared count to 1, so each offline try waits 2
            // seconds instead of a growing delay.
            interstitialLoadFailCount = 0;
            OnInterstitialLoadFailed(InterstitialId, new AdErrorInfo(-1, "offline"));
            return;
        }
        Sdk.LoadInterstitial(InterstitialId);
        interstitialLoadTimer = 0f;
        Debug.Log("LoadInterstitial");
    }

    void LoadRewardedInternal()
    {
        if (!Online)
        {
            rewardedLoadFailCount = 0;
            OnRewardedLoadFailed(RewardedId, new AdErrorInfo(-1, "offline"));
            return;
        }
        Sdk.LoadRewarded(RewardedId);
        rewardedLoadTimer = 0f;
        Debug.Log("LoadRewarded");
    }

    bool InterstitialReadyInternal()
    {
        if (InterstitialId.Length == 0 || !Sdk.IsInterstitialReady(InterstitialId)) return false;
        interstitialLoadFailCount = 0;
        interstitialLoadTimer = AdLoadTimer.Ready;
        return true;
    }

    bool RewardedReadyInternal()
    {
        if (RewardedId.Length == 0 || !Sdk.IsRewardedReady(RewardedId)) return false;
        rewardedLoadFailCount = 0;
        rewardedLoadTimer = AdLoadTimer.Ready;
        return true;
    }

    /// <summary>
    /// Seconds to the next try: 1 failure gives 2, 3 give 8, and 6 or more stay at 64.
    /// </summary>
    static float BackOff(int failCount) => MathF.Pow(2f, Math.Min(failCount, maxBackOffExponent));

    void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error)
    {
        interstitialLoadFailCount += 1;
        interstitialLoadTimer = BackOff(interstitialLoadFailCount);
        Debug.Log("Interstitial Load Failed: " + interstitialLoadFailCount + " t=" + Number(interstitialLoadTimer));
    }

    void OnRewardedLoadFailed(string adUnitId, AdErrorInfo error)
    {
        rewardedLoadFailCount += 1;
        rewardedLoadTimer = BackOff(rewardedLoadFailCount);
        Debug.Log("Rewarded Load Failed: " + rewardedLoadFailCount + " t=" + Number(rewardedLoadTimer));
    }

    /// <summary>
    /// Queues a load from idle, and also cuts a back-off short: a 64 second wait drops to 0.001. A
    /// load under way or a ready advert is left alone.
    /// </summary>
    public void LoadRewarded()
    {
        bool loading = AdLoadTimer.IsLoading(rewardedLoadTimer);
        bool ready = AdLoadTimer.IsReady(rewardedLoadTimer);
        Debug.Log("LoadRewarded: " + Bool(loading) + " " + Bool(ready) + " T=" + Number(rewardedLoadTimer));
        if (ready || loading) return;
        rewardedLoadTimer = AdLoadTimer.NextFrame;
    }
}
