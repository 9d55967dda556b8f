using Engine.Core;

namespace Platform;

/// <summary>A full-window advert to put over the game: our own house card.</summary>
public sealed record HouseAdRequest(string Title, string Body, float CountdownSeconds, bool Rewarded, Action<bool> OnClosed);

/// <summary>One line of the mediation debugger: an ad unit and what it is doing.</summary>
public sealed record AdUnitStatus(string Format, string AdUnitId, string State);

/// <summary>
/// Draws what the local ad SDK shows: the house advert card (OnClosed(true) when the countdown ran out before
/// closing), the banner strip, and the mediation debugger.
/// </summary>
public interface IAdOverlay
{
    void ShowHouseAd(HouseAdRequest request);
    void ShowBanner(Color background);
    void HideBanner();
    void ShowMediationDebugger(IReadOnlyList<AdUnitStatus> units);
}

/// <summary>
/// An overlay for runs without a UI (headless): a card "closes" itself when its countdown has run, and the rest is
/// logged.
/// </summary>
public sealed class HeadlessAdOverlay(PlatformServices services) : IAdOverlay
{
    public void ShowHouseAd(HouseAdRequest request)
    {
        Debug.Log($"[LocalAdMediation] showing '{request.Title}' for {request.CountdownSeconds} s");
        services.RunLater(request.CountdownSeconds, () => request.OnClosed(true));
    }

    public void ShowBanner(Color background) => Debug.Log("[LocalAdMediation] banner shown");
    public void HideBanner() => Debug.Log("[LocalAdMediation] banner hidden");

    public void ShowMediationDebugger(IReadOnlyList<AdUnitStatus> units) =>
        Debug.Log("[LocalAdMediation] mediation debugger\n" + string.Join("\n", units.Select(u => $"\t{u.Format} {u.AdUnitId}: {u.State}")));
}
