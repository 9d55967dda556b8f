using Engine.Core;

/// <summary>
/// The game's interstitial pacing: an interstitial may run once more than <see cref="interstitialDuration"/>
/// seconds have passed since start-up or since the last advert step ended.
/// </summary>
public class AdData
{
    DateTime _interstitialTime;
    public float interstitialDuration = 30f;
    public float loadCheckTime = 0f;
    public float loadCheckDuration = 5f;

    /// <summary>The local clock; tests replace it.</summary>
    internal Func<DateTime> clock;

    public AdData() : this(() => DateTime.Now) { }

    internal AdData(Func<DateTime> clock)
    {
        this.clock = clock;
        _interstitialTime = clock();
    }

    public bool IsShowInterstitial()
    {
        double elapsed = (clock() - _interstitialTime).TotalSeconds;
        bool show = elapsed > interstitialDuration;
        Debug.Log(string.Format("[AdData.IsShowInterstitial] {0} = {1} > {2}", show ? "True" : "False", elapsed, interstitialDuration));
        return show;
    }

    public void OnInterstitialAdEnd() => _interstitialTime = clock();

    public void OnRewardedAdEnd() => _interstitialTime = clock();
}
