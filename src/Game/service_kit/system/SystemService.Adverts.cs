using System.Collections;
using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>
    /// The interstitial step between levels: waits out the no-connection window, and once the player has played
    /// long enough asks for the store review instead of one advert, a single time.
    /// </summary>
    public IEnumerator CoShowInterstitial()
    {
        if (noConnectionWindow != null) yield return noConnectionWindow.CoTryShow();

        if (saveData != null && !saveData.reviewRequested && saveData.totalPlayTime >= reviewRequestTimeInSeconds)
        {
            Debug.Log("StoreReview: " + saveData.totalPlayTime + " >= " + reviewRequestTimeInSeconds);
            yield return StoreReview.CoRequestReview();
            analyticsWrapper?.AddEvent("qv_store_review", Array.Empty<AnalyticsWrapper.Param>());
            saveData.reviewRequested = true;
            Save();
            yield break;
        }

        if (adService != null) yield return adService.CoShowInterstitial();
    }

    public IEnumerator CoShowRewarded()
    {
        if (adService != null) yield return adService.CoShowRewarded();
    }
}
