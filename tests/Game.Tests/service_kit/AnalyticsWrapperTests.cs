/*
 * Checks how the analytics wrapper queues, converts and forwards events to the analytics SDK and,
 * when a token is given, to the attribution SDK. A fresh fixture and wrapper are built in each
 * test, started through Initialize or directly through StartAnalytics, and judged by reading back
 * the records that the two local SDKs wrote. Initialize leaves the wrapper waiting for a
 * dependency check, which the local SDK answers only when the fixture steps a frame, so the order
 * of AddEvent, Step and the asserts matters. One test swaps in an SDK whose check fails, to show
 * that nothing is sent then.
 */
using Platform;
using Vorlan;
using Param = Vorlan.AnalyticsWrapper.Param;

namespace Game.Tests.service_kit;

public class AnalyticsWrapperTests
{
    /// <summary>
    /// Without an explicit sdk the wrapper writes to the fixture's local analytics, so results can
    /// be read from its file. A null token, like an empty one, leaves event copies to attribution
    /// off.
    /// </summary>
    static AnalyticsWrapper Wrapper(KitFixture kit, string? token = null, IAnalyticsSdk? sdk = null) =>
        new(new FileWriter(), token, sdk ?? kit.Analytics, kit.Attribution);

    [Fact]
    public void Events_wait_for_the_sdk_then_reach_the_file_in_order_after_session_start()
    {
        using var kit = new KitFixture();
        var wrapper = Wrapper(kit);
        wrapper.Initialize(isInChina: false);
        for (int i = 0; i < 10; i++) wrapper.AddEvent("e" + i, new[] { new Param("i", (long)i) });

        Assert.Empty(kit.EventNames());
        // Initialize queued session_start itself, so the count is 1 + 10 = 11.
        Assert.Equal(11, wrapper.QueuedEventCount);

        kit.Step(); // the dependency check answers on the main thread
        Assert.True(wrapper.AnalyticsReady);
        Assert.Equal(new[] { "session_start" }.Concat(Enumerable.Range(0, 10).Select(i => "e" + i)), kit.EventNames());
        // Index 8 holds e7 because session_start takes index 0; its long value 7 reads back as the
        // text "7".
        Assert.Equal("7", kit.AnalyticsEvents()[8].parameters["i"]);

        // Once the SDK is ready an event goes straight to the file, so no Step is needed before
        // reading it back.
        wrapper.AddEvent(AnalyticsWrapper.EventType.LevelEnd, new[] { new Param("level_time", 1.5) });
        var last = kit.AnalyticsEvents()[^1];
        Assert.Equal(AnalyticsNames.EventLevelEnd, last.name);
        Assert.Equal("1.5", last.parameters["level_time"]);
    }

    /// <summary>
    /// Answers the check inside the call itself, so the outcome is known as soon as Initialize
    /// returns, without stepping a frame. Sent counts calls of both LogEvent forms and of
    /// SetUserProperty, so a single zero covers them all.
    /// </summary>
    sealed class FailingDependencies : IAnalyticsSdk
    {
        public int Sent;
        public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) => onComplete(DependencyStatus.UnavailableMissing);
        public void LogEvent(string name) => Sent++;
        public void LogEvent(string name, AnalyticsParameter[] parameters) => Sent++;
        public void SetUserProperty(string name, string? value) => Sent++;
    }

    [Fact]
    public void In_china_nothing_reaches_either_sdk_and_later_events_are_dropped()
    {
        using var kit = new KitFixture();
        var wrapper = Wrapper(kit, token: "generic");
        wrapper.Initialize(isInChina: true);
        // Added after the China decision: the count below stays at 1, which shows that this event
        // was dropped rather than queued behind session_start.
        wrapper.AddEvent("after", null);
        wrapper.SetUserProperty(new[] { KeyValuePair.Create("test_group_0", "a_on") });
        kit.Step(3);

        Assert.False(wrapper.AnalyticsInitializing);
        Assert.False(wrapper.AnalyticsReady);
        Assert.Equal(1, wrapper.QueuedEventCount); // session_start stays queued, never sent
        Assert.Empty(kit.Analytics.File.ReadAll());
        Assert.Empty(kit.Attribution.File.ReadAll());
    }

    [Fact]
    public void A_failed_dependency_check_drops_everything()
    {
        using var kit = new KitFixture();
        var sdk = new FailingDependencies();
        var wrapper = Wrapper(kit, sdk: sdk);
        wrapper.Initialize(isInChina: false);
        wrapper.AddEvent("later", null);
        Assert.Equal(0, sdk.Sent);
        Assert.False(wrapper.AnalyticsReady);
        // The status name must appear in the logged error, since the wrapper does not throw and
        // the log is what tells why analytics stayed off.
        Assert.Contains(kit.Host.Log.Recent, e => e.Type == Engine.Core.LogType.Error && e.Message.Contains("UnavailableMissing"));
    }

    [Fact]
    public void Text_values_are_cut_to_99_characters_and_absent_text_becomes_empty()
    {
        using var kit = new KitFixture();
        var wrapper = Wrapper(kit);
        // Started without Initialize, so no session_start comes first and events[0] is the error
        // event.
        wrapper.StartAnalytics();
        // The text has 60 + 90 = 150 characters, so the cut keeps 60 x and 39 y. Two different
        // letters make a cut taken from the wrong end show up.
        var message = new string('x', 60) + new string('y', 90);
        wrapper.AddErrorEvent(message);
        wrapper.AddEvent("nulls", new[] { new Param("s", (string?)null) });

        var events = kit.AnalyticsEvents();
        Assert.Equal("qv_error", events[0].name);
        Assert.Equal(message[..99], events[0].parameters["arg"]);
        Assert.Equal("", events[1].parameters["s"]);
        // Lengths at and just under the limit must pass unchanged: 99 stays 99 and 98 stays 98.
        Assert.Equal(99, new Param("p", new string('z', 99)).stringValue!.Length);
        Assert.Equal(98, new Param("p", new string('z', 98)).stringValue!.Length);
    }

    [Fact]
    public void With_a_token_each_event_is_copied_to_attribution_with_name_adid_and_18_decimal_numbers()
    {
        using var kit = new KitFixture();
        var wrapper = Wrapper(kit, token: "generic");
        wrapper.StartAnalytics();
        // Covers a double, a long, a parameter without a name and one named by the Type enum,
        // which comes out as "index".
        wrapper.AddEvent("qv_revenue", new[] { new Param("revenue", 0.5), new Param("count", 7L), new Param("", "nameless"), new Param(Param.Type.Index, 3L) });

        var copy = kit.Attribution.File.ReadAll().Single(r => r.GetProperty("kind").GetString() == "event");
        Assert.Equal("generic", copy.GetProperty("token").GetString());
        var parameters = copy.GetProperty("callback_parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToList();
        // Order counts here: event_name and adid come first, then the parameters as given. The
        // double gets 18 decimals, the longs stay plain, and the nameless one is left out.
        Assert.Equal(new[]
        {
            ("event_name", "qv_revenue"), ("adid", kit.Attribution.GetAdid()), ("revenue", "0.500000000000000000"), ("count", "7"), ("index", "3"),
        }, parameters);
        Assert.Equal(3, kit.AnalyticsEvents()[0].parameters.Count); // the nameless one converts to nothing
    }

    [Fact]
    public void Without_a_token_events_skip_attribution_but_user_properties_still_go_there_and_each_set_is_sent()
    {
        using var kit = new KitFixture();
        var wrapper = Wrapper(kit, token: "");
        wrapper.StartAnalytics();
        wrapper.AddEvent("plain", null);
        wrapper.SetUserProperty(new[] { KeyValuePair.Create("test_group_0", "a_on") });
        // Same key with a new value: both sets must arrive in order, not just the latest one.
        wrapper.SetUserProperty(new[] { KeyValuePair.Create("test_group_0", "a_off") });

        var attribution = kit.Attribution.File.ReadAll();
        Assert.Equal(2, attribution.Count);
        // Both records are the user property calls, so the "plain" event left no trace in
        // attribution.
        Assert.All(attribution, r => Assert.Equal("user_properties", r.GetProperty("callback_parameters").GetProperty("event_name").GetString()));
        var properties = kit.Analytics.File.ReadAll().Where(r => r.GetProperty("kind").GetString() == "user_property").Select(r => r.GetProperty("value").GetString());
        Assert.Equal(new[] { "a_on", "a_off" }, properties);
    }
}
