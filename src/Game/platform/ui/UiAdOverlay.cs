/*
 * Builds ad screens from engine UI objects in code, under one canvas that the overlay makes on
 * first use and keeps. The banner is built once and then shown or hidden, the debugger panel is
 * rebuilt at every opening, and a house advert gets a new card per request. For an advert,
 * ShowHouseAd adds a HouseAdCard and calls Build; from then on Update runs the countdown, and
 * Close destroys the card and tells the request whether the countdown had finished.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform;

/// <summary>
/// Draws the local ad SDK with the engine's UI: the house advert card over the whole window, the banner strip at
/// the bottom centre, and the mediation debugger.
/// </summary>
public sealed class UiAdOverlay : IAdOverlay
{
    const int SortingOrder = 1000;
    GameObject? canvas;
    GameObject? banner;
    GameObject? debugger;

    Transform Root => (canvas != null ? canvas : canvas = OverlayUi.Canvas("AdOverlay", SortingOrder)).Transform;

    public void ShowHouseAd(HouseAdRequest request)
    {
        // No reference is kept here: the card destroys its own object in Close, and a second
        // request adds another card without replacing the first.
        var card = OverlayUi.Stretch("HouseAdCard", Root);
        card.AddComponent<HouseAdCard>().Build(request);
    }

    public void ShowBanner(Color background)
    {
        // The first call builds the strip in the given colour; later calls reuse it and only
        // recolour its image.
        if (banner == null)
        {
            banner = OverlayUi.Box("Banner", Root, new Vector2(0.5f, 0f), new Vector2(1080f, 160f), Vector2.Zero);
            OverlayUi.Image(banner, background);
            OverlayUi.Text(OverlayUi.Stretch("Label", banner.Transform), "Pull Apart · 拉开它！ 广告", 44, OverlayUi.Ink);
        }
        else if (banner.GetComponent<Image>() is { } strip) strip.Color = background;
        // Needed for a reused strip too, since HideBanner only deactivates it.
        banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (banner != null) banner.SetActive(false);
    }

    public void ShowMediationDebugger(IReadOnlyList<AdUnitStatus> units)
    {
        // An open panel is replaced, because its text is a snapshot of the states at the time of
        // the call.
        if (debugger != null) Object.Destroy(debugger);
        // The close handler captures this local, so the button destroys the panel it sits on,
        // whatever the field holds by then.
        var panel = OverlayUi.Stretch("MediationDebugger", Root);
        debugger = panel;
        OverlayUi.Image(panel, OverlayUi.Shade);
        var card = OverlayUi.Box("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(960f, 1200f), Vector2.Zero);
        OverlayUi.Image(card, OverlayUi.Card);
        OverlayUi.Text(OverlayUi.Box("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 110f), new Vector2(0f, -30f)), "Mediation Debugger", 56, OverlayUi.Ink);
        // One line per unit; the format is padded to at least nine characters, so a six-letter
        // name gets three extra spaces and a longer one is not cut.
        var lines = string.Join("\n", units.Select(u => string.Format(CultureInfo.InvariantCulture, "{0,-9} {1}  {2}", u.Format, u.AdUnitId, u.State)));
        OverlayUi.Text(OverlayUi.Box("Units", card.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 800f), new Vector2(0f, -170f)), lines, 36, OverlayUi.Ink, TextAnchor.UpperLeft);
        OverlayUi.Button(card.Transform, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(600f, 110f), new Vector2(0f, 50f), OverlayUi.Muted, () =>
        {
            Object.Destroy(panel);
            debugger = null;
        });
    }
}

/// <summary>
/// One house advert: a title, a countdown, and a close button that appears once the countdown has run (at
/// once for a rewarded advert, which then ends without its reward when closed early).
/// </summary>
public sealed class HouseAdCard : Behaviour
{
    HouseAdRequest? request;
    Text? countdown;
    Button? close;
    /// <summary>
    /// Seconds left; it runs below zero once the countdown is over.
    /// </summary>
    float remaining;
    bool closed;

    /// <summary>
    /// Must run once after the component is added: until the request is stored, Update and Close
    /// return at once.
    /// </summary>
    internal void Build(HouseAdRequest ad)
    {
        request = ad;
        remaining = ad.CountdownSeconds;
        OverlayUi.Image(GameObject, OverlayUi.Shade);
        var card = OverlayUi.Box("Card", Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 1300f), Vector2.Zero);
        OverlayUi.Image(card, OverlayUi.Card);
        OverlayUi.Text(OverlayUi.Box("Tag", card.Transform, new Vector2(0f, 1f), new Vector2(200f, 70f), new Vector2(20f, -20f)), ad.Body, 32, OverlayUi.Muted, TextAnchor.UpperLeft);
        OverlayUi.Text(OverlayUi.Box("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), new Vector2(0f, 220f)), ad.Title, 72, OverlayUi.Ink);
        OverlayUi.Text(OverlayUi.Box("Pitch", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 200f), new Vector2(0f, 0f)), "拉开它！免费游戏", 44, OverlayUi.Accent);
        countdown = OverlayUi.Text(OverlayUi.Box("Countdown", card.Transform, new Vector2(1f, 1f), new Vector2(160f, 100f), new Vector2(-20f, -20f)), "", 48, OverlayUi.Ink, TextAnchor.UpperRight);
        close = OverlayUi.Button(card.Transform, "Close", "关闭", new Vector2(0.5f, 0f), new Vector2(600f, 130f), new Vector2(0f, 60f), OverlayUi.Muted, Close);
        // A rewarded advert can be closed from the start; for others the button stays hidden until
        // Refresh finds the countdown done.
        close.GameObject.SetActive(ad.Rewarded);
        // Comes after the label and button exist, so a countdown of zero seconds shows the button
        // immediately.
        Refresh();
    }

    public bool CountdownDone => remaining <= 0f;
    public Button? CloseButton => close;

    protected override void Update()
    {
        if (request == null || closed) return;
        // Unscaled time keeps the countdown running while the game's time scale is zero.
        remaining -= Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        // Rounds up, so 4.2 seconds left reads 5 and 0.3 reads 1; the label goes blank at zero.
        if (countdown != null) countdown.Value = CountdownDone ? "" : MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture);
        if (CountdownDone && close != null && !close.GameObject.ActiveSelf) close.GameObject.SetActive(true);
    }

    public void Close()
    {
        if (closed || request == null) return;
        // Set before the callback, so OnClosed runs once even if Close is called again from inside
        // it.
        closed = true;
        Object.Destroy(GameObject);
        // A rewarded advert closed with 2 seconds left passes false here; after the countdown it
        // passes true.
        request.OnClosed(CountdownDone);
    }
}
