/*
 * Shows adverts as coroutines that wait on the Playing flag. A show routine clears the last
 * results, sets Playing, calls the SDK and then waits frame by frame until an SDK callback, an end
 * method or the emergency button clears the flag. The callbacks also put the load timers back so
 * that the next advert can load.
 */
using System.Collections;
using Engine.Core;
using Platform;

namespace Vorlan.HyperCasual;

public partial class AdService
{
    public IEnumerator CoShowInterstitial()
    {
        // A second call during an advert leaves before the results of the running one are cleared.
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        if (adKeys != null && InterstitialId.Length > 0)
        {
            if (InterstitialReady)
            {
                // Playing is set before the SDK call, so a callback raised inside that call can
                // clear it and the wait ends at once.
                Playing = true;
                Sdk.ShowInterstitial(InterstitialId);
                yield return CoWaitAd();
            }
            else analyticsWrapper?.AddEvent("qv_interstitial_not_ready", Array.Empty<AnalyticsWrapper.Param>());
        }
        SetEmergencyButtonVisible(false);
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        if (adKeys != null && RewardedId.Length > 0 && RewardedReady)
        {
            Playing = true;
            Sdk.ShowRewarded(RewardedId);
            yield return CoWaitAd();
        }
        SetEmergencyButtonVisible(false);
    }

    /// <summary>Waits for the advert's end; an advert that never reports one gets the emergency button.</summary>
    IEnumerator CoWaitAd()
    {
        float elapsed = 0f;
        while (Playing)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= emergencyNextButtonWaitTime) SetEmergencyButtonVisible(true);
            yield return null;
        }
    }

    void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        interstitialLoadTimer = AdLoadTimer.NextFrame;
    }

    void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        analyticsWrapper?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        interstitialLoadTimer = AdLoadTimer.NextFrame;
    }

    void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        // Idle must come before LoadRewarded, which ignores a timer that is still ready. Once the
        // reward was received, the timer stays idle until LoadRewarded is called again.
        rewardedLoadTimer = AdLoadTimer.Idle;
        if (!LastRewardedReceived) LoadRewarded();
        LastAdShown = true;
    }

    /// <summary>
    /// LastAdShown stays false here, which tells a failed display from a finished one.
    /// </summary>
    void OnRewardedDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        analyticsWrapper?.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        rewardedLoadTimer = AdLoadTimer.Idle;
        if (!LastRewardedReceived) LoadRewarded();
    }

    void OnRewardedReceived(string adUnitId, AdReward reward, AdInfo info) => LastRewardedReceived = true;

    /// <summary>Ends an interstitial without the SDK's word (kept for SDKs that report the end another way).</summary>
    public void OnInterstitialEnd()
    {
        Playing = false;
        interstitialLoadTimer = AdLoadTimer.NextFrame;
    }

    public void OnRewardedEnd()
    {
        Playing = false;
        rewardedLoadTimer = AdLoadTimer.Idle;
        if (!LastRewardedReceived) LoadRewarded();
    }

    /// <summary>
    /// Clearing Playing lets CoWaitAd finish at its next step; the advert counts as shown, but no
    /// reward is marked.
    /// </summary>
    public void OnClickEmergencyNextButton()
    {
        Playing = false;
        LastAdShown = true;
        SetEmergencyButtonVisible(false);
    }
}
