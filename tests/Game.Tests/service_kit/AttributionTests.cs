/*
 * Exercises the ad wrapper's start, the forwarding of advert revenue, the one-time attribution
 * report, the stored device id and the loading of ad keys. A scripted ad SDK stands in for the
 * network: tests complete its initialization or pay an advert by hand, then read the resulting
 * records from the local attribution and analytics files. Tests that expect analytics events also
 * create the system service and start it with ManualStart. Time moves only through the fixture's
 * Step, so delays are passed by choosing frame counts and frame lengths.
 */
using Engine.Core;
using Platform;
using Vorlan;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class AttributionTests
{
    /// <summary>
    /// EnsureStarted runs the start-up at once instead of leaving it to a later frame; only then is
    /// there an initialization for the scripted SDK to complete. The wrapper is returned with the
    /// SDK ready.
    /// </summary>
    static ScalabilityAdWrapper StartedWrapper(KitFixture kit)
    {
        var wrapper = new GameObject("AdWrapper").AddComponent<ScalabilityAdWrapper>();
        wrapper.EnsureStarted();
        kit.Ads.CompleteInitialization();
        return wrapper;
    }

    [Fact]
    public void Start_sets_the_key_puts_the_banner_up_and_sends_no_event_for_empty_tokens()
    {
        using var kit = new KitFixture();
        var wrapper = StartedWrapper(kit);
        Assert.True(wrapper.adSdkInitComplete);
        // The exact sequence is checked: the key is set before initialize, and the banner is
        // created before it is coloured and shown.
        Assert.Equal(new[] { "key", "initialize", "banner-create:BottomCenter", "banner-color", "banner-show", "load-inter" }, kit.Ads.Calls);
        wrapper.engagementEventInterval = 1f;
        // 120 frames of 1/60 s make 2 s, twice the interval set above, so an engagement event
        // would be due if its token were not empty.
        kit.Step(120);
        Assert.DoesNotContain(kit.Attribution.File.ReadAll(), r => r.GetProperty("kind").GetString() == "event");
        // The log must not contain the key; the failure of this assert is the only sign that a
        // message has started to print it.
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Message.Contains(KitFixture.Keys.AdSdkKey!, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_adverts_revenue_is_forwarded_in_dollars_and_positive_ones_reach_analytics()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        StartedWrapper(kit);
        // Analytics events come from the started service, so it must be running before the adverts
        // are paid.
        service.ManualStart(null);
        kit.Step(3);
        var unit = KitFixture.Keys.InterstitialAdUnitId!;
        kit.Ads.PayInterstitial(unit, 0.012);
        // Paid under a unit id the game does not use, so it is expected in attribution but not
        // among the qv_revenue events.
        kit.Ads.PayRewarded("r", 0.02);
        kit.Ads.PayBanner(KitFixture.Keys.BannerAdUnitId!, 0.0004);

        var records = kit.Attribution.File.ReadAll().Where(r => r.GetProperty("kind").GetString() == "ad_revenue").ToList();
        Assert.Equal(3, records.Count);
        Assert.All(records, r =>
        {
            Assert.Equal("USD", r.GetProperty("currency").GetString());
            Assert.Equal(IAttributionSdk.AdRevenueSourceMediation, r.GetProperty("source").GetString());
        });
        // Compared as a sequence, so the amounts must arrive unrounded and in the order they were
        // paid.
        Assert.Equal(new[] { 0.012, 0.02, 0.0004 }, records.Select(r => r.GetProperty("revenue").GetDouble()));
        // the interstitial and banner go through the ad service too; this game has no rewarded unit
        Assert.Equal(new[] { "interstitial", "banner" }, kit.AnalyticsEvents().Where(e => e.name == "qv_revenue").Select(e => e.parameters["placement"]));
    }

    [Fact]
    public void The_attribution_report_is_sent_once_even_when_the_attribution_changes_later()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        var wrapper = StartedWrapper(kit);
        service.ManualStart(null);
        service.RequestAttributionEvents(wrapper);
        // 30 frames are half a second, too short for the local attribution to answer, so there is
        // nothing to report yet.
        kit.Step(30);
        Assert.Null(wrapper.Attribution);
        Assert.DoesNotContain("qv_attribution", kit.EventNames());

        // Ten frames of an eighth of the delay add up to 1.25 delays, enough to pass it whatever
        // its length.
        kit.Step(10, LocalAttribution.OrganicAttributionDelaySeconds / 8);
        Assert.Equal("Organic", wrapper.Attribution?.Network);
        var report = Assert.Single(kit.AnalyticsEvents(), e => e.name == "qv_attribution");
        // One parameter for each of the 11 fields of the attribution text, sent even where the
        // value is unset, as the cost amount "0" shows.
        Assert.Equal(11, report.parameters.Count);
        Assert.Equal("Organic", report.parameters["attr_network"]);
        Assert.Equal("0", report.parameters["attr_cost_amount"]);

        kit.Attribution.Start(new AttributionConfig("again", AttributionEnvironment.Production)); // ignored: started once
        // Another 200 × 0.05 = 10 s give a second report the time to appear if one were going to
        // be sent.
        kit.Step(200, 0.05f);
        Assert.Single(kit.EventNames(), "qv_attribution");
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_across_runs()
    {
        using var kit = new KitFixture();
        var id = kit.Attribution.GetAdid();
        // A second instance on the same data folder plays the next run: it can only return the
        // same id by reading what the first one stored.
        var again = new LocalAttribution(kit.Platform, kit.DataFolder).GetAdid();
        Assert.Equal(id, again);
        Assert.Matches("^[0-9a-f]{32}$", id);
    }

    [Fact]
    public void The_attribution_text_lists_every_field_in_order()
    {
        var info = new AttributionInfo { AdId = "id", Network = "Organic", CostAmount = 0.25, CostCurrency = "USD" };
        var lines = info.ToString().Split('\n');
        Assert.Equal("[AttributeionInfo]", lines[0]);
        // Seven of the fields were never set, yet their names must still be listed. The split at
        // the colon keeps just the name of each line.
        Assert.Equal(new[] { "AdId", "Network", "AdGroup", "Campaign", "Creative", "ClickLabel", "TrackerName", "TrackerToken", "CostType", "CostAmount", "CostCurrency" },
            lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Trim().Split(':')[0]));
        // Pins the leading tab and the decimal point.
        Assert.Contains("\tCostAmount: 0.25", lines);
    }

    [Fact]
    public void The_shipped_keys_have_the_expected_forms_and_disable_rewarded_adverts_and_token_events()
    {
        var keys = new AdKeysXXX();
        // Only the form of each key is checked, so a key can be replaced by another of the same
        // shape without touching the test.
        Assert.Matches("^[A-Za-z0-9_-]{86}$", keys.AdSdkKey);
        Assert.Matches("^[a-z0-9]{12}$", keys.AttributionAppToken);
        Assert.Matches("^[0-9a-f]{16}$", keys.InterstitialAdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", keys.BannerAdUnitId);
        // Empty, not null: Assert.Empty fails on a null string, and the empty value is what
        // switches the feature off.
        Assert.All(new[] { keys.RewardedAdUnitId, keys.EngagementEventToken, keys.GenericEventToken, keys.LevelEndEventToken,
            keys.LevelLoopEventToken, keys.LevelStartEventToken, keys.SessionStartEventToken }, Assert.Empty);
        Assert.IsType<AdKeysXXX>(AdKeys.Instantiate());
    }

    [Fact]
    public void A_missing_key_file_leaves_every_key_empty_and_never_logs_a_key()
    {
        using var kit = new KitFixture();
        var keys = new AdKeysXXX(Path.Combine(kit.DataFolder, "absent.json"));
        Assert.Equal("", keys.AdSdkKey);
        Assert.Equal("", keys.InterstitialAdUnitId);
        // 86 valid characters plus the "!" below break the expected form in both length and
        // alphabet.
        var secret = new string('k', 86);
        File.WriteAllText(Path.Combine(kit.DataFolder, "bad.json"), "{ \"AdSdkKey\": \"" + secret + "!\" }");
        var bad = new AdKeysXXX(Path.Combine(kit.DataFolder, "bad.json"));
        // A malformed key is reported but still handed on unchanged. The log names the field and
        // leaves out its value.
        Assert.Equal(secret + "!", bad.AdSdkKey);
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Message.Contains(secret, StringComparison.Ordinal));
        Assert.Contains(kit.Host.Log.Recent, e => e.Message.Contains("AdSdkKey does not have the expected form", StringComparison.Ordinal));
    }
}
