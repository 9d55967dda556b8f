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
        int generation = ++bannerGeneration;
        EarnBannerImpression(adUnitId, generation);
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || !bannerVisible) return;
        bannerVisible = false;
        bannerGeneration++;
        ActiveOverlay.HideBanner();
    }

    // Each refresh of a visible banner is one impression; hiding it stops the chain.
    void EarnBannerImpression(string adUnitId, int generation)
    {
        if (!bannerVisible || generation != bannerGeneration) return;
        BannerRevenuePaid?.Invoke(adUnitId, Info(adUnitId, Banner, ImpressionRevenue(Banner)));
        services.RunLater(Options.BannerRefreshSeconds, () => EarnBannerImpression(adUnitId, generation));
    }
}
