/*
 * Takes interstitial and rewarded units through one cycle, Idle, Loading, Ready, Showing and back
 * to Idle, kept per ad unit id in the shared units table. The public methods only pick the format;
 * Load, Show and Close do the work for both. Load must come after initialisation and finishes in a
 * delayed callback, Show uses up a ready advert, and the overlay's card calls Close when it ends.
 * Load and display failures are reported through events, and each of them leaves the unit ready
 * for another Load.
 */
using Engine.Core;

namespace Platform;

public sealed partial class LocalAdMediation
{
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    const string Interstitial = "INTER";
    const string Rewarded = "REWARDED";

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, Interstitial);
    public void LoadRewarded(string adUnitId) => Load(adUnitId, Rewarded);
    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId);
    public void ShowRewarded(string adUnitId) => Show(adUnitId, Rewarded);

    bool IsReady(string adUnitId) => units.TryGetValue(adUnitId, out var unit) && unit.state == UnitState.Ready;

    void Load(string adUnitId, string format)
    {
        if (!IsInitialized) throw new InvalidOperationException("the ad SDK is not initialised");
        // A unit still loading, ready or showing is left alone, so repeated calls cannot start a
        // second load; an unknown id counts as idle.
        if (units.TryGetValue(adUnitId, out var unit) && unit.state != UnitState.Idle) return;
        units[adUnitId] = (format, UnitState.Loading);
        services.RunLater(Options.LoadLatencySeconds, () =>
        {
            // With a rate of 0.15 a draw of 0.10 fails and one of 0.15 loads.
            if (random.NextDouble() < Options.LoadFailureRate)
            {
                // Idle before the event is raised, so a handler may call Load again at once.
                units[adUnitId] = (format, UnitState.Idle);
                var error = new AdErrorInfo(204, "No fill");
                if (format == Interstitial) InterstitialLoadFailed?.Invoke(adUnitId, error);
                else RewardedLoadFailed?.Invoke(adUnitId, error);
                return;
            }
            units[adUnitId] = (format, UnitState.Ready);
        });
    }

    void Show(string adUnitId, string format)
    {
        bool ready = IsReady(adUnitId);
        // The draw is made only for a ready unit. At a rate of 0 it cannot fail, as NextDouble is
        // at least 0.
        if (!ready || random.NextDouble() < Options.DisplayFailureRate)
        {
            // A failed display uses up the loaded advert. A unit that was not ready keeps its
            // state, so a load under way still completes.
            if (ready) units[adUnitId] = (format, UnitState.Idle);
            var error = new AdErrorInfo(ready ? -23 : -24, ready ? "The advert could not be displayed" : "No advert is loaded");
            var failedInfo = Info(adUnitId, format, 0);
            // Put off to a later frame, so Show returns before its caller hears of the failure.
            services.RunLater(0f, () =>
            {
                if (format == Interstitial) InterstitialDisplayFailed?.Invoke(adUnitId, error, failedInfo);
                else RewardedDisplayFailed?.Invoke(adUnitId, error, failedInfo);
            });
            return;
        }

        units[adUnitId] = (format, UnitState.Showing);
        var info = Info(adUnitId, format, ImpressionRevenue(format));
        Debug.Log($"[LocalAdMediation] {format} {adUnitId} shown, revenue {Describe(info.Revenue)} USD");
        // Revenue is raised inside Show, before the card is up, and is earned even if the
        // countdown is cut short.
        if (format == Interstitial) InterstitialRevenuePaid?.Invoke(adUnitId, info);
        else RewardedRevenuePaid?.Invoke(adUnitId, info);

        bool rewarded = format == Rewarded;
        var request = new HouseAdRequest(
            rewarded ? "看完视频可获得奖励" : "Pull Apart",
            rewarded ? "奖励广告" : "广告",
            rewarded ? Options.RewardedCountdownSeconds : Options.InterstitialCountdownSeconds,
            rewarded,
            completed => Close(adUnitId, format, info, completed));
        ActiveOverlay.ShowHouseAd(request);
    }

    void Close(string adUnitId, string format, AdInfo info, bool countdownCompleted)
    {
        // Only a showing unit can close, so a second call from the card raises no second reward or
        // hidden event.
        if (!units.TryGetValue(adUnitId, out var unit) || unit.state != UnitState.Showing) return;
        units[adUnitId] = (format, UnitState.Idle);
        if (format == Rewarded)
        {
            // The reward comes before the hidden event, so a handler of the latter already knows
            // whether it was earned.
            if (countdownCompleted) RewardedReceivedReward?.Invoke(adUnitId, new AdReward("coin", 1), info);
            RewardedHidden?.Invoke(adUnitId, info);
        }
        else InterstitialHidden?.Invoke(adUnitId, info);
    }
}
