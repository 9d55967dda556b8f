/*
 * Runs the advert service against a fake SDK and a stepped clock, covering loading, showing,
 * consent, revenue events and the conversion value. A test starts the service, completes the SDK's
 * initialization by hand and steps the kit so that the first requests go out; after that it plays
 * the SDK's part by failing, readying, hiding or paying for adverts. Each kind of advert has one
 * load timer, which serves both as a countdown and as a state (next frame, loading, ready or
 * idle), so tests read and write it directly. The show coroutines are advanced by hand instead of
 * by the engine.
 */
using Engine.Core;
using Engine.Device;
using Engine.UI;
using Platform;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class AdServiceTests
{
    static readonly string Inter = KitFixture.Keys.InterstitialAdUnitId!;

    /// <summary>An ad service whose SDK has started, with a rewarded unit so both advert kinds run.</summary>
    sealed class RewardedKeys : Vorlan.AdKeys
    {
        public override string? InterstitialAdUnitId => Inter;
        public override string? RewardedAdUnitId => "rewarded-unit";
        public override string? BannerAdUnitId => "banner-unit";
    }

    /// <summary>
    /// Consent is set before the service is created, and initialization is completed only after the
    /// start. The two steps that follow let the first interstitial request go out. The caller must
    /// dispose of the kit.
    /// </summary>
    static (KitFixture kit, AdService ads, Vorlan.AnalyticsWrapper analytics) Started(string country = "JP", ConsentDialogState consent = ConsentDialogState.DoesNotApply, bool consented = false)
    {
        var kit = new KitFixture();
        kit.Ads.Consent = consented;
        var (service, ads) = kit.CreateService();
        service.ManualStart(null);
        kit.Ads.CompleteInitialization(country, consent);
        kit.Step(2);
        return (kit, ads, service.analyticsWrapper!);
    }

    /// <summary>
    /// The key factory is replaced before the start, so that the service starts with a rewarded
    /// unit.
    /// </summary>
    static (KitFixture kit, AdService ads) StartedWithRewarded()
    {
        var kit = new KitFixture();
        var (service, ads) = kit.CreateService();
        ads.instantiateKeys = () => new RewardedKeys();
        service.ManualStart(null);
        kit.Ads.CompleteInitialization();
        kit.Step(2);
        return (kit, ads);
    }

    /// <summary>
    /// Counts the SDK calls with exactly this name since the kit was made, so tests compare counts
    /// before and after a step.
    /// </summary>
    static int Loads(KitFixture kit, string call) => kit.Ads.Calls.Count(c => c == call);

    [Fact]
    public void Failed_interstitial_loads_back_off_2_4_8_16_seconds_and_a_success_resets_the_count()
    {
        var (kit, ads, _) = Started();
        using var _k = kit;
        Assert.Equal(1, Loads(kit, "load-inter"));
        var delays = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            kit.Ads.FailInterstitialLoad(Inter);
            delays.Add(ads.interstitialLoadTimer);
            int before = Loads(kit, "load-inter");
            // One step short of the delay at 10 steps a second: for 2 s that is 19 steps, or 1.9
            // s. The two further steps reach 2.1 s, so the request falls between the two checks.
            kit.Step((int)(delays[^1] * 10) - 1, 0.1f);
            Assert.Equal(before, Loads(kit, "load-inter")); // not yet
            kit.Step(2, 0.1f);
            Assert.Equal(before + 1, Loads(kit, "load-inter"));
        }
        Assert.Equal(new[] { 2f, 4f, 8f, 16f }, delays);

        // The load still in flight now succeeds; 1.2 s of steps give the service time to notice
        // that the unit is ready.
        kit.Ads.ReadyUnits.Add(Inter);
        kit.Step(12, 0.1f);
        Assert.True(ads.InterstitialReady);
        Assert.Equal(0, ads.interstitialLoadFailCount);
        // After the success the next failure counts as the first again and waits 2 s, not 32 s.
        kit.Ads.FailInterstitialLoad(Inter);
        Assert.Equal(2f, ads.interstitialLoadTimer);
    }

    [Fact]
    public void The_back_off_is_capped_at_64_seconds_and_an_offline_device_retries_every_2_seconds()
    {
        var (kit, ads, _) = Started();
        using var _k = kit;
        // Doubling from 2 would reach 256 s at the eighth failure; the cap holds from the sixth
        // on.
        for (int i = 0; i < 8; i++) kit.Ads.FailInterstitialLoad(Inter);
        Assert.Equal(64f, ads.interstitialLoadTimer);

        kit.Network.Reachability = NetworkReachability.NotReachable;
        kit.Step(1, DeviceServices.ReachabilityRefreshSeconds); // let the cached reachability expire
        // Skips the 64 s wait, so the next step makes the attempt that finds the device offline.
        ads.interstitialLoadTimer = AdLoadTimer.NextFrame;
        int requests = Loads(kit, "load-inter");
        kit.Step(1, 0.1f);
        Assert.Equal(2f, ads.interstitialLoadTimer);
        // The count is 1 and not 9, so an offline attempt starts the back-off over and the delay
        // stays at 2 s.
        Assert.Equal(1, ads.interstitialLoadFailCount);
        var retries = 0;
        for (int i = 0; i < 45; i++)
        {
            float before = ads.interstitialLoadTimer;
            kit.Step(1, 0.1f);
            // The timer only rises when an attempt has failed and set it again. In 4.5 s with a
            // delay of 2 s, that happens twice.
            if (ads.interstitialLoadTimer > before) retries++;
        }
        Assert.Equal(2, retries); // every 2 seconds
        Assert.Equal(1, ads.interstitialLoadFailCount); // the count restarts before each offline failure
        Assert.Equal(requests, Loads(kit, "load-inter")); // no SDK request while offline
    }

    [Fact]
    public void A_rewarded_load_in_progress_holds_the_queued_interstitial_and_load_rewarded_follows_its_rules()
    {
        var (kit, ads) = StartedWithRewarded();
        using var _k = kit;
        // A known countdown, so that any progress during the rewarded load would show.
        ads.interstitialLoadTimer = 5f;
        ads.LoadRewarded();
        Assert.Equal(AdLoadTimer.NextFrame, ads.rewardedLoadTimer);
        kit.Step(1, 0.1f);
        Assert.Equal(1, Loads(kit, "load-rewarded"));
        // One second of steps would take the countdown from 5 to 4 if it were running.
        kit.Step(10, 0.1f); // rewarded loading: the interstitial countdown waits
        Assert.Equal(5f, ads.interstitialLoadTimer);

        ads.LoadRewarded(); // in flight: nothing changes
        Assert.True(AdLoadTimer.IsLoading(ads.rewardedLoadTimer));

        // Six failures give 2 to the power 6, the full 64 s, so the request below can only come
        // from the explicit call.
        for (int i = 0; i < 6; i++) kit.Ads.FailRewardedLoad("rewarded-unit");
        Assert.Equal(64f, ads.rewardedLoadTimer);
        ads.LoadRewarded(); // during a long back-off: sent on the next frame
        kit.Step(1, 0.1f);
        Assert.Equal(2, Loads(kit, "load-rewarded"));
    }

    [Fact]
    public void A_rewarded_advert_that_granted_its_reward_is_not_reloaded_until_asked()
    {
        var (kit, ads) = StartedWithRewarded();
        using var _k = kit;
        kit.Ads.ReadyUnits.Add("rewarded-unit");
        // Marks the advert as loaded without going through a request, so the show can start at
        // once.
        ads.rewardedLoadTimer = AdLoadTimer.Ready;

        var show = ads.CoShowRewarded();
        show.MoveNext();
        Assert.True(ads.Playing);
        // The reward arrives before the advert closes, so the service already knows of it when the
        // close is handled and leaves the timer idle.
        kit.Ads.GrantReward("rewarded-unit");
        kit.Ads.HideRewarded("rewarded-unit");
        while (show.MoveNext()) { }
        Assert.True(ads.LastRewardedReceived);
        Assert.True(ads.LastAdShown);
        Assert.True(AdLoadTimer.IsIdle(ads.rewardedLoadTimer));
        Assert.False(ads.RewardedReady);

        ads.rewardedLoadTimer = AdLoadTimer.Ready;
        show = ads.CoShowRewarded();
        show.MoveNext();
        kit.Ads.HideRewarded("rewarded-unit"); // closed without the reward: reloaded at once
        Assert.Equal(AdLoadTimer.NextFrame, ads.rewardedLoadTimer);
    }

    /// <summary>
    /// Case does not matter, and two-letter code, three-letter code and name are all recognised.
    /// Hong Kong and an empty country do not count as China.
    /// </summary>
    [Theory]
    [InlineData("cn", true)]
    [InlineData("CHN", true)]
    [InlineData("China", true)]
    [InlineData("HK", false)]
    [InlineData("", false)]
    public void The_country_code_decides_china(string country, bool inChina)
    {
        var (kit, ads, _) = Started(country);
        using var _k = kit;
        Assert.Equal(inChina, ads.IsInChina);
    }

    /// <summary>
    /// The dialog needs both conditions: it applies in the region, and consent has not been given
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, false, true)]
    [InlineData(ConsentDialogState.DoesNotApply, false, false)]
    [InlineData(ConsentDialogState.Applies, true, false)]
    public void Consent_is_asked_only_where_it_applies_and_not_yet_given(ConsentDialogState state, bool consented, bool needDialog)
    {
        var (kit, ads, _) = Started("DE", state, consented);
        using var _k = kit;
        Assert.Equal(needDialog, ads.NeedGdprDialog);
    }

    [Fact]
    public void Positive_revenue_becomes_qv_revenue_per_placement_and_zero_sends_nothing()
    {
        var (kit, _, _) = Started();
        using var _k = kit;
        kit.Step(); // analytics ready
        kit.Ads.PayInterstitial(Inter, 0.01);
        kit.Ads.PayBanner(KitFixture.Keys.BannerAdUnitId!, 0.0);
        kit.Ads.PayBanner(KitFixture.Keys.BannerAdUnitId!, 0.002);
        // Both values are read as text, so the number format of the event is checked as well.
        var revenue = kit.AnalyticsEvents().Where(e => e.name == "qv_revenue").Select(e => (e.parameters["placement"], e.parameters["revenue"])).ToList();
        Assert.Equal(new[] { ("interstitial", "0.01"), ("banner", "0.002") }, revenue);
    }

    [Fact]
    public void Interstitials_show_only_when_ready_and_the_emergency_button_ends_a_stuck_advert()
    {
        using var kit = new KitFixture();
        var (service, ads) = kit.CreateService();
        var button = new GameObject("EmergencyNext").AddComponent<Button>();
        // The button is assigned before the start, and the service has hidden it by the time the
        // first steps are done.
        ads.emergencyNextButton = button;
        service.ManualStart(null);
        kit.Ads.CompleteInitialization();
        kit.Step(3);
        Assert.False(button.GameObject.ActiveSelf);
        // With nothing loaded the routine runs to its end without an advert and only reports that
        // none was ready.
        var routine = ads.CoShowInterstitial();
        while (routine.MoveNext()) { }
        Assert.Contains("qv_interstitial_not_ready", kit.EventNames());

        kit.Ads.ReadyUnits.Add(Inter);
        kit.Step(70);
        Assert.True(ads.InterstitialReady);
        routine = ads.CoShowInterstitial();
        routine.MoveNext();
        // The routine yields a nested enumerator that the engine would normally run, so the test
        // has to advance it itself.
        var wait = (System.Collections.IEnumerator)routine.Current!;
        // Up to 10 s in steps of 0.05 s, past the 5 s after which the button appears. The SDK
        // never reports a close, so the wait goes on.
        for (int i = 0; i < 200 && wait.MoveNext(); i++) kit.Step(1, 0.05f);
        Assert.True(button.GameObject.ActiveSelf); // shown after 5 s without an end
        button.OnClick.Invoke();
        // The click ends the inner wait first and then the routine, and the advert still counts as
        // shown.
        Assert.False(wait.MoveNext());
        Assert.False(routine.MoveNext());
        Assert.True(ads.LastAdShown);
        Assert.False(ads.Playing);
        Assert.False(button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The expected values fit interstitials plus one and a half times rewarded, rounded down: 2 +
    /// 1.5 gives 3, 7.5 gives 7, and 3 + 6 gives 9. A hundred interstitials stop at the cap of 63.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(0, 5, 7)]
    [InlineData(3, 4, 9)]
    [InlineData(100, 0, 63)]
    public void The_conversion_value_weighs_rewarded_adverts_and_is_capped(int interstitials, int rewarded, int expected) =>
        Assert.Equal(expected, new AdService().CalcConversionValue(interstitials, rewarded));
}
