/*
 * Runs the local ad mediation, the local store review and the marketing test kit inside an engine
 * fixture, where time passes only when a test steps frames. The ad tests share one order of calls:
 * build the SDK with short delays, subscribe to its events, set the key, initialize, step past the
 * delay, then load and show. Each test collects the events it hears in a list and compares the
 * whole list, so order and repeats count as well as presence. Cards, banners and prompts are
 * looked up in the live scene, which ties the UI to the events.
 */
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Platform;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class LocalSdkTests
{
    /// <summary>
    /// Half-second delays and one-second countdowns keep the frame counts small: 40 frames outlast
    /// a delay and 70 outlast a countdown, while 10 fall short of either. The fixed seed makes
    /// random draws repeat from run to run. The overlay has to be supplied here because the card
    /// the tests look for is drawn by it.
    /// </summary>
    static LocalAdMediation Sdk(KitFixture kit, double loadFailure = 0, string country = "JP")
    {
        var sdk = new LocalAdMediation(kit.Platform, new LocalAdMediationOptions
        {
            InitializeDelaySeconds = 0.5f,
            LoadLatencySeconds = 0.5f,
            LoadFailureRate = loadFailure,
            CountryCode = country,
            RandomSeed = 1,
            InterstitialCountdownSeconds = 1f,
            RewardedCountdownSeconds = 1f,
        })
        { Overlay = new UiAdOverlay() };
        kit.Platform.AdMediation = sdk;
        return sdk;
    }

    /// <summary>
    /// Searches the running scene, so null means no card is open. Tests call it again after closing
    /// a card instead of trusting an old reference.
    /// </summary>
    static HouseAdCard? Card() => Runtime.Current!.FindObjectOfType<HouseAdCard>();

    [Fact]
    public void An_interstitial_loads_after_its_latency_and_shows_a_card_that_closes_after_its_countdown()
    {
        using var kit = new KitFixture();
        var sdk = Sdk(kit);
        var events = new List<string>();
        sdk.InterstitialRevenuePaid += (_, info) => events.Add(info.Revenue > 0 ? "revenue" : "zero revenue");
        sdk.InterstitialHidden += (_, _) => events.Add("hidden");
        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        Assert.False(sdk.IsInitialized);
        kit.Step(40);
        // Initialization has finished only after the delay, and the configuration is filled by
        // then. JP lies outside the consent regions, hence DoesNotApply.
        Assert.True(sdk.IsInitialized);
        Assert.Equal(ConsentDialogState.DoesNotApply, sdk.Configuration!.ConsentDialogState);

        sdk.LoadInterstitial("inter");
        kit.Step(10);
        // Ten frames are less than the half-second load latency; the 30 that follow bring the
        // total to 40 and pass it.
        Assert.False(sdk.IsInterstitialReady("inter"));
        kit.Step(30);
        Assert.True(sdk.IsInterstitialReady("inter"));

        sdk.ShowInterstitial("inter");
        kit.Step();
        var card = Card();
        Assert.NotNull(card);
        // The close button exists from the start but stays inactive until the one-second countdown
        // is over, which the 70 frames below cover.
        Assert.False(card!.CloseButton!.GameObject.ActiveSelf);
        kit.Step(70);
        Assert.True(card.CloseButton.GameObject.ActiveSelf);
        card.CloseButton.OnClick.Invoke();
        kit.Step();
        Assert.Null(Card());
        // Revenue is reported once, before the card is hidden. Showing also uses up the loaded
        // advert, so the unit is no longer ready and needs a new load.
        Assert.Equal(new[] { "revenue", "hidden" }, events);
        Assert.False(sdk.IsInterstitialReady("inter"));
    }

    /// <summary>
    /// Three shows of the same unit give the four expected events. The first comes before any load
    /// and fails to display; the second is closed one frame after opening and gives only "hidden";
    /// the third runs past its countdown and gives "reward" and then "hidden".
    /// </summary>
    [Fact]
    public void A_rewarded_card_closed_early_grants_no_reward_and_unready_shows_fail_to_display()
    {
        using var kit = new KitFixture();
        var sdk = Sdk(kit);
        var events = new List<string>();
        sdk.RewardedReceivedReward += (_, _, _) => events.Add("reward");
        sdk.RewardedHidden += (_, _) => events.Add("hidden");
        sdk.RewardedDisplayFailed += (_, _, _) => events.Add("display failed");
        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        kit.Step(40);

        sdk.ShowRewarded("rewarded");
        kit.Step();
        // A failed display does not block the unit, so it can be loaded normally afterwards.
        sdk.LoadRewarded("rewarded");
        kit.Step(40);
        sdk.ShowRewarded("rewarded");
        kit.Step();
        Card()!.CloseButton!.OnClick.Invoke();
        kit.Step();
        // The early close consumed the advert, so a second load is needed before the last show.
        sdk.LoadRewarded("rewarded");
        kit.Step(40);
        sdk.ShowRewarded("rewarded");
        // 80 frames exceed the one-second countdown, which is what earns the reward. The card is
        // then closed directly, and "hidden" has already been raised when the list is compared,
        // with no further frame.
        kit.Step(80);
        Card()!.Close();
        Assert.Equal(new[] { "display failed", "hidden", "reward", "hidden" }, events);
    }

    [Fact]
    public void Load_failures_come_at_the_configured_rate()
    {
        using var kit = new KitFixture();
        // A rate of 1.0 makes the single load fail for certain, so the result does not depend on
        // the seed. Exactly one failure also shows that the SDK does not retry by itself within
        // these frames; retrying is left to the caller.
        var sdk = Sdk(kit, loadFailure: 1.0);
        int failures = 0;
        sdk.InterstitialLoadFailed += (_, error) => failures++;
        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        kit.Step(40);
        sdk.LoadInterstitial("inter");
        kit.Step(40);
        Assert.Equal(1, failures);
        Assert.False(sdk.IsInterstitialReady("inter"));
    }

    /// <summary>
    /// FR is inside the consent area, so the configuration says Applies, yet consent itself stays
    /// false until it is set.
    /// </summary>
    [Fact]
    public void The_banner_earns_while_shown_and_consent_is_kept_in_the_data_folder()
    {
        using var kit = new KitFixture();
        var sdk = Sdk(kit, country: "FR");
        var revenue = new List<double>();
        sdk.BannerRevenuePaid += (_, info) => revenue.Add(info.Revenue);
        sdk.SetSdkKey("key");
        sdk.InitializeSdk();
        kit.Step(40);
        Assert.Equal(ConsentDialogState.Applies, sdk.Configuration!.ConsentDialogState);

        sdk.CreateBanner("banner", BannerPosition.BottomCenter);
        sdk.ShowBanner("banner");
        Assert.True(sdk.BannerVisible);
        Assert.NotNull(Runtime.Current!.FindByName("Banner"));
        // Showing the banner pays once immediately, without a frame being stepped.
        Assert.Single(revenue);
        Assert.All(revenue, r => Assert.True(r > 0));
        sdk.HideBanner("banner");
        // Hiding removes the banner object from the scene at once; it is not merely made
        // invisible.
        Assert.Null(Runtime.Current.FindByName("Banner"));

        Assert.False(sdk.HasUserConsent);
        sdk.SetHasUserConsent(true);
        // A second SDK built on the same platform reads the consent back, so the value must have
        // been stored outside the first instance as soon as it was set.
        Assert.True(new LocalAdMediation(kit.Platform).HasUserConsent);
    }

    /// <summary>
    /// Country codes are matched without regard to case, as "gb" shows. NO counts through the EEA,
    /// while CH belongs to neither the EU nor the EEA and is therefore left out.
    /// </summary>
    [Theory]
    [InlineData("DE", ConsentDialogState.Applies)]
    [InlineData("gb", ConsentDialogState.Applies)]
    [InlineData("NO", ConsentDialogState.Applies)]
    [InlineData("CH", ConsentDialogState.DoesNotApply)]
    [InlineData("US", ConsentDialogState.DoesNotApply)]
    [InlineData("", ConsentDialogState.Unknown)]
    public void Consent_applies_in_the_eu_the_eea_and_the_uk(string country, ConsentDialogState expected) =>
        Assert.Equal(expected, ConsentRegions.For(country));

    [Fact]
    public void The_review_flow_waits_for_the_prompt_to_close()
    {
        using var kit = new KitFixture();
        var store = new LocalStoreReview(kit.Platform) { Prompt = new UiReviewPrompt() };
        kit.Platform.StoreReview = store;
        bool done = false;
        // The review runs as a routine on a behaviour, so a bare Runner is added to a new object
        // just to host it.
        StoreReview.RequestReview(new GameObject("Runner").AddComponent<Runner>(), () => done = true);
        kit.Step(5);
        // Five frames pass with the prompt open and the callback has not run; only the click on
        // "Rate" lets the flow finish, and the prompt is gone by then.
        Assert.False(done);
        var rate = Runtime.Current!.FindByName("Rate")!.GetComponent<Button>()!;
        rate.OnClick.Invoke();
        kit.Step(2);
        Assert.True(done);
        Assert.Null(Runtime.Current.FindByName("ReviewPrompt"));
        Assert.Contains(kit.Host.Log.Recent, e => e.Message == "CoAndroidReview end : NoError");
    }

    sealed class Runner : Behaviour { }

    /// <summary>
    /// Reports itself ready from the start and keeps events in arrival order. User properties are
    /// dropped, so the count checked in the test covers events alone.
    /// </summary>
    sealed class RecordingSink : IAnalyticsSink
    {
        public readonly List<Analytics.Event> Events = new();
        public bool Initializing => false;
        public bool Ready => true;
        public void SendEvent(Analytics.Event analyticsEvent) => Events.Add(analyticsEvent);
        public void SendUserProperty(Analytics.UserProperty userProperty) { }
    }

    /// <summary>
    /// Three levels are played. Each start and its end carry the same index, and the index moves on
    /// after the end: the events read 0, 0, 1, 1, 2, 2 while the saved index finishes at 3.
    /// </summary>
    [Fact]
    public void The_marketing_kit_counts_levels_from_zero_and_saves_the_index()
    {
        using var kit = new KitFixture();
        var go = new GameObject("CpiKit");
        var wrapper = go.AddComponent<AttributionWrapper>();
        var cpi = go.AddComponent<CpiTestKit>();
        cpi.attributionWrapper = wrapper;
        cpi.EnsureStarted();
        var sink = new RecordingSink();
        // The sink is attached after the kit has started, yet the two opening events still reach
        // it, ahead of the level events.
        cpi.analytics!.SetAnalyticsSink(sink);
        for (int level = 0; level < 3; level++)
        {
            cpi.OnLevelStart();
            cpi.OnLevelEnd(false);
        }
        Assert.Equal(3, cpi.saveData!.levelIndex);
        Assert.Contains("\"levelIndex\":3", PlayerPrefs.GetString(CpiTestKit.playerPrefsSaveDataKey));
        // The attribution file holds other records too, so only events whose callback parameters
        // include a level index are kept. The index is compared as text because it is written as a
        // string.
        var generic = kit.Attribution.File.ReadAll().Where(r => r.GetProperty("kind").GetString() == "event")
            .Select(r => r.GetProperty("callback_parameters")).Where(p => p.TryGetProperty("level_index", out _))
            .Select(p => (p.GetProperty("event_name").GetString(), p.GetProperty("level_index").GetString())).ToList();
        Assert.Equal(new (string?, string?)[] { ("level_start", "0"), ("level_end", "0"), ("level_start", "1"), ("level_end", "1"), ("level_start", "2"), ("level_end", "2") }, generic);
        Assert.Equal(new[] { "qv_first_open", "qv_session_start" }, sink.Events.Take(2).Select(e => e.CustomName));
        // Two opening events plus a start and an end for each of three levels make 8.
        Assert.Equal(8, sink.Events.Count);
    }
}
