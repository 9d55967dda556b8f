using Engine.Core;

namespace Platform;

public sealed partial class LocalAdMediation
{
    const string Banner = "BANNER";

    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>Whether the banner strip is up (tests, the debugger).</summary>
    public bool BannerVisible => bannerVisible;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!IsInitialized) throw new InvalidOperationException("the ad SDK is not initialised");
        if (position != BannerPosition.BottomCenter) Debug.LogWarning("[LocalAdMediation] the house banner is drawn at the bottom centre only");
        bannerUnit = adUnitId;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId != bannerUnit) return;
        bannerColor = color;
        if (bannerVisible) ActiveOverlay.ShowBanner(bannerColor);
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || bannerVisible) return;
        bannerVisible = true;
        ActiveOverlay.ShowBanner(bannerColor);
        var chain = new BannerImpressions(this, adUnitId, ++bannerGeneration);
        chain.Earn();
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || !bannerVisible) return;
        bannerVisible = false;
        bannerGeneration++;
        ActiveOverlay.HideBanner();
    }

    /// <summary>
    /// The impressions of one showing of the banner: each refresh of a visible banner is one, and hiding it (a new
    /// generation) stops the chain. Made once per showing, so a refresh allocates no callback of its own.
    /// </summary>
    sealed class BannerImpressions
    {
        readonly LocalAdMediation owner;
        readonly string adUnitId;
        readonly int generation;
        readonly Action earn;

        public BannerImpressions(LocalAdMediation owner, string adUnitId, int generation)
        {
            (this.owner, this.adUnitId, this.generation) = (owner, adUnitId, generation);
            earn = Earn;
        }

        public void Earn()
        {
            if (!owner.bannerVisible || generation != owner.bannerGeneration) return;
            owner.BannerRevenuePaid?.Invoke(adUnitId, owner.Info(adUnitId, Banner, owner.ImpressionRevenue(Banner)));
            owner.services.RunLater(owner.Options.BannerRefreshSeconds, earn);
        }
    }
}
