/*
 * Covers two rules that depend on time or chance: how long interstitials must wait, and how A/B
 * test groups are drawn, stored and read back. The pacing tests hand AdData a clock that reads a
 * local variable, so moving that variable is all it takes to pass time. The group tests start a
 * SystemService and look at its list of "prefix_value" strings, where an entry's index is its
 * position. Several of them overwrite that list after ManualStart to put the getters in front of a
 * chosen stored text.
 */
using Engine.Storage;
using Vorlan.HyperCasual;
using Entry = Vorlan.HyperCasual.SystemService.AbTestEntry;

namespace Game.Tests.service_kit;

public class PacingAndAbTestTests
{
    /// <summary>
    /// The wait is counted from the construction of AdData, before any advert has been shown. Each
    /// answer is also written to the log with its result, which the last assertion checks.
    /// </summary>
    [Theory]
    [InlineData(29.9, false)]
    [InlineData(30.0, false)] // strictly more than 30 s
    [InlineData(30.1, true)]
    [InlineData(600.0, true)]
    public void The_interstitial_clock_opens_strictly_after_thirty_seconds(double seconds, bool expected)
    {
        using var kit = new KitFixture();
        var now = kit.Now;
        // The lambda captures the variable, not its present value, so later additions to now are
        // seen by AdData.
        var pacing = new AdData(() => now);
        now += TimeSpan.FromSeconds(seconds);
        Assert.Equal(expected, pacing.IsShowInterstitial());
        Assert.Contains(kit.Host.Log.Recent, e => e.Message.StartsWith("[AdData.IsShowInterstitial] " + (expected ? "True" : "False"), StringComparison.Ordinal));
    }

    /// <summary>
    /// Counted from construction, an interstitial ends at 40 s. At 60 s the clock is closed because
    /// only 20 s have passed since that end, although 60 have passed since construction. A rewarded
    /// advert ends at 75 s, and at 106 s, 31 s later, the clock is open.
    /// </summary>
    [Fact]
    public void Each_advert_end_restarts_the_clock()
    {
        using var kit = new KitFixture();
        var now = kit.Now;
        var pacing = new AdData(() => now);
        now += TimeSpan.FromSeconds(40);
        pacing.OnInterstitialAdEnd();
        now += TimeSpan.FromSeconds(20);
        Assert.False(pacing.IsShowInterstitial());
        now += TimeSpan.FromSeconds(15);
        pacing.OnRewardedAdEnd();
        now += TimeSpan.FromSeconds(31);
        Assert.True(pacing.IsShowInterstitial());
    }

    [Fact]
    public void Groups_are_drawn_once_persisted_and_published_as_user_properties_on_every_start()
    {
        using var kit = new KitFixture();
        // Entries get their index from the order of registration, which gives a0, b1 and c at 2.
        // That index is the position in the saved list, so reordering the registrations would make
        // stored groups belong to other tests.
        var tests = new AbTest();
        var assigned = new List<string>();
        tests.TestOnAssign("a", new[] { "on", "off" }, e => assigned.Add(e.prefix + e.index));
        tests.TestOnAssign("b", new[] { "x", "y" }, e => assigned.Add(e.prefix + e.index));
        tests.TestOnStart("c", new[] { "z" }, _ => { });

        var (first, _) = kit.CreateService();
        first.ManualStart(tests.items, tests.OnAssign);
        var drawn = first.saveData!.testGroupValues!.ToList();
        Assert.Equal(new[] { "a0", "b1" }, assigned);
        Assert.Equal(3, drawn.Count);
        Assert.Matches("^a_(on|off)$", drawn[0]);
        Assert.Matches("^b_(x|y)$", drawn[1]);
        Assert.Equal("c_z", drawn[2]);

        // The user properties are read after the ad SDK has reported its initialization and a few
        // frames have run. Each is named test_group_ plus the index and carries the stored string
        // unchanged.
        kit.Ads.CompleteInitialization();
        kit.Step(3);
        var published = kit.Analytics.File.ReadAll().Where(r => r.GetProperty("kind").GetString() == "user_property")
            .Select(r => (r.GetProperty("name").GetString() ?? "", r.GetProperty("value").GetString() ?? "")).ToList();
        Assert.Equal(new[] { ("test_group_0", drawn[0]), ("test_group_1", drawn[1]), ("test_group_2", drawn[2]) }, published);

        // a later version adds a test: nothing is drawn again, and its getter answers the default
        tests.TestOnAssign("d", new[] { "1", "2" }, e => assigned.Add(e.prefix));
        // The second service loads the groups saved by the first. The list stays at three entries,
        // no assign callback runs again, and the new entry at index 3 lies beyond the list, so its
        // getter returns the default of -1.
        var (second, _) = kit.CreateService();
        second.ManualStart(tests.items, tests.OnAssign);
        Assert.Equal(drawn, second.saveData!.testGroupValues);
        Assert.Equal(2, assigned.Count);
        Assert.Equal(-1, second.GetTestGroupIntValue(tests.items[3], -1));
        Assert.Contains("\"testGroupAssigned\":true", PlayerPrefs.GetString(SystemService.playerPrefsSaveDataKey));
    }

    /// <summary>
    /// Clearing the stored list before every round forces a new draw. The seeded generator makes
    /// the 400 draws repeatable, and the accepted range of 160 to 240 is 40 to 60 percent.
    /// </summary>
    [Fact]
    public void On_off_tests_split_installations_roughly_in_half()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        service.abTestRandom = new Random(7);
        int on = 0;
        for (int i = 0; i < 400; i++)
        {
            service.saveData!.testGroupValues = null;
            service.InitializeAbTest(Entry.CreateBool(0, "sw"));
            if (service.GetTestGroupBoolValue(0, "sw", false)) on++;
            else Assert.False(service.GetTestGroupBoolValue(0, "sw", true));
        }
        Assert.InRange(on, 160, 240);
    }

    /// <summary>
    /// In the last three rows the expected result equals the default, because the getter falls
    /// back. For "speed_2" the prefix "spee" fails although the text begins with it, since the
    /// underscore must follow the prefix directly.
    /// </summary>
    [Theory]
    [InlineData("sw_ON", "sw", false, true)]
    [InlineData("sw_Off", "sw", true, false)]
    [InlineData("sw_maybe", "sw", true, true)]
    [InlineData("sw_", "sw", true, true)]
    [InlineData("speed_2", "spee", false, false)]
    public void Bool_getters_lower_case_the_value_and_fall_back_on_anything_else(string stored, string prefix, bool defaultValue, bool expected)
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        service.saveData!.testGroupValues = new List<string> { stored };
        Assert.Equal(expected, service.GetTestGroupBoolValue(0, prefix, defaultValue));
    }

    [Theory]
    [InlineData("speed_1.5", 0, "speed", 1.5f)]
    [InlineData("speed_fast", 0, "speed", -1f)]
    [InlineData("speed_2", 0, "spee", -1f)]
    [InlineData("speed_2", 1, "speed", -1f)] // beyond the list
    public void Number_getters_parse_or_answer_the_default(string stored, int index, string prefix, float expected)
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        service.saveData!.testGroupValues = new List<string> { stored };
        Assert.Equal(expected, service.GetTestGroupFloatValue(index, prefix, -1f));
        // The stored "1.5" is a valid float but not an integer, so the int getter answers -1 where
        // the float getter answers 1.5. In the other rows both give their default.
        Assert.Equal(expected == 1.5f ? -1 : (int)expected, service.GetTestGroupIntValue(index, prefix, -1));
    }

    /// <summary>
    /// The list is extended up to the highest valid index. Entry 0 is skipped, no entry exists for
    /// 1, and "late_v" must still land at 2, so the two places before it are filled.
    /// </summary>
    [Fact]
    public void An_entry_without_values_is_skipped_with_an_error_and_gaps_are_filled_with_empty_text()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(new[] { new Entry(0, "none", Array.Empty<string>()), new Entry(2, "late", new[] { "v" }) });
        Assert.Equal(new[] { "", "", "late_v" }, service.saveData!.testGroupValues);
        Assert.Contains(kit.Host.Log.Recent, e => e.Message == "SystemService.InitializeAbTest(): Entry has no value. index=0 prefix=none");
        // The filler does not match the prefix "none", so the getter answers the default even
        // though this entry now has a value of its own.
        Assert.Equal("dflt", service.GetTestGroupStringValue(new Entry(0, "none", new[] { "x" }), "dflt"));
    }
}
