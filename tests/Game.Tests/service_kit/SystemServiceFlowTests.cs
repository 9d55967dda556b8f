/*
 * Follows SystemService through whole sessions: level timing, play time, adverts, the store review
 * and exception reports. Two clocks are involved, kit.Now for wall-clock time and kit.Step for
 * frames, and tests move them separately to show which one a figure depends on. Most tests begin
 * with Started, act on the service, then read the analytics events or the log. Routines the
 * service returns are driven either by Run, to their end, or by hand when a test must stop in the
 * middle.
 */
using Engine.Core;
using Platform;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class SystemServiceFlowTests
{
    /// <summary>
    /// When a nested routine ends, its parent goes on within the same frame; any yielded value that
    /// is not a routine ends the frame. For example, a parent that yields a child with one plain
    /// yield takes one frame for that yield and then finishes in the next.
    /// </summary>
    static void Run(KitFixture kit, System.Collections.IEnumerator routine, int maxFrames = 600)
    {
        var stack = new Stack<System.Collections.IEnumerator>();
        stack.Push(routine);
        for (int frame = 0; frame < maxFrames && stack.Count > 0; frame++)
        {
            // the game's own runner: nested routines run to their end first, one step per frame
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext()) { stack.Pop(); continue; }
                if (top.Current is System.Collections.IEnumerator nested) { stack.Push(nested); continue; }
                break;
            }
            kit.Step();
        }
        // Anything left on the stack means the routine was still waiting after maxFrames, so a
        // hang fails the test instead of running on forever.
        Assert.Empty(stack);
    }

    /// <summary>
    /// Starts without A/B tests and completes the ad SDK's initialization, then runs three frames
    /// so the start can finish before the test acts.
    /// </summary>
    static (SystemService service, AdService ads) Started(KitFixture kit, int reviewSeconds = 2400)
    {
        var (service, ads) = kit.CreateService(reviewSeconds);
        service.ManualStart(null);
        kit.Ads.CompleteInitialization();
        kit.Step(3);
        return (service, ads);
    }

    /// <summary>
    /// The wall clock moves 4 s, then 10 minutes while paused, then 6 s, so the level time is 10 s.
    /// The 60 stepped frames add nothing to it but do count for the average: 10 / 60 s in the
    /// event, and the same figure as 166.67 ms in the log.
    /// </summary>
    [Fact]
    public void Time_in_the_background_is_left_out_of_the_level_time_and_the_event_carries_three_numbers()
    {
        using var kit = new KitFixture();
        var (service, _) = Started(kit);
        service.OnLevelStart(true);
        kit.Step(30);
        kit.Now += TimeSpan.FromSeconds(4);
        kit.Host.Runtime.SendApplicationPause(true);
        kit.Now += TimeSpan.FromMinutes(10);
        kit.Host.Runtime.SendApplicationPause(false);
        kit.Now += TimeSpan.FromSeconds(6);
        kit.Step(30);
        service.OnLevelEnd(true);

        var end = kit.AnalyticsEvents().Single(e => e.name == AnalyticsNames.EventLevelEnd);
        // Parameters are sent as text, so they are parsed with the invariant culture to keep the
        // decimal point independent of the machine.
        Assert.Equal(10.0, double.Parse(end.parameters["level_time"], System.Globalization.CultureInfo.InvariantCulture), 6);
        Assert.Equal(10.0 / 60, double.Parse(end.parameters["avg_frame_time"], System.Globalization.CultureInfo.InvariantCulture), 6);
        Assert.Contains("total_play_time", end.parameters.Keys);
        Assert.Contains(kit.Host.Log.Recent, e => e.Message.StartsWith("LevelEnd: t=10.000 avgFrameTime=166.67", StringComparison.Ordinal));
    }

    /// <summary>
    /// The boolean decides whether an event is sent. Both starts and the final end pass false and
    /// leave only log lines, while the failure passes true and is sent.
    /// </summary>
    [Fact]
    public void A_failed_level_sends_qv_level_fail_and_a_silent_level_end_only_logs()
    {
        using var kit = new KitFixture();
        var (service, _) = Started(kit);
        service.OnLevelStart(false);
        kit.Step(10);
        service.OnLevelFail(true);
        service.OnLevelStart(false);
        kit.Step(10);
        service.OnLevelEnd(false);

        var names = kit.EventNames();
        Assert.Contains("qv_level_fail", names);
        Assert.DoesNotContain(AnalyticsNames.EventLevelEnd, names);
        Assert.DoesNotContain(AnalyticsNames.EventLevelStart, names);
        Assert.Contains(kit.Host.Log.Recent, e => e.Message.StartsWith("LevelEnd: t=", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_time_stops_while_an_advert_plays_and_one_long_frame_adds_at_most_the_maximum_frame_time()
    {
        using var kit = new KitFixture();
        var (service, ads) = Started(kit);
        double before = service.TotalPlayTime;
        // One frame of 5 s adds only Time.MaximumDeltaTime, so a long stall cannot push the play
        // time towards the review threshold.
        kit.Step(1, 5f);
        Assert.Equal(before + Time.MaximumDeltaTime, service.TotalPlayTime, 5);

        kit.Ads.ReadyUnits.Add(KitFixture.Keys.InterstitialAdUnitId!);
        kit.Step(90);
        Assert.True(ads.InterstitialReady);
        var show = service.CoShowInterstitial();
        // The routine is advanced by hand and then left suspended: the first step yields the ad
        // service's routine and the next starts the advert. Nothing raises the hidden event, so
        // the advert is still playing during the 60 frames that follow.
        show.MoveNext();
        ((System.Collections.IEnumerator)show.Current).MoveNext(); // the ad service's own step
        Assert.True(service.AdPlaying);
        double during = service.TotalPlayTime;
        kit.Step(60);
        Assert.Equal(during, service.TotalPlayTime);
    }

    /// <summary>
    /// The interstitial routine runs three times. Below 2400 s it shows an advert, at the threshold
    /// it asks for a review and the advert count stays at 1, and afterwards it shows adverts again
    /// because reviewRequested is set.
    /// </summary>
    [Fact]
    public void The_store_review_replaces_one_interstitial_once_play_time_reaches_the_threshold()
    {
        using var kit = new KitFixture();
        var (service, ads) = Started(kit);
        var unit = KitFixture.Keys.InterstitialAdUnitId!;
        kit.Ads.ReadyUnits.Add(unit);

        int Shows() => kit.Ads.Calls.Count(c => c == "show-inter");
        void Interstitial()
        {
            kit.Step(90); // load and poll until ready
            Assert.True(ads.InterstitialReady);
            var routine = service.CoShowInterstitial();
            // Plays the part of the player closing the advert half a second later. It is scheduled
            // before Run, because Run does not return until the routine has ended and the advert
            // would otherwise never be hidden.
            kit.Host.Runtime.GetSystem<PlatformServices>().RunLater(0.5f, () => kit.Ads.HideInterstitial(unit));
            Run(kit, routine);
        }

        service.saveData!.totalPlayTime = 2390; // the loading frames add a little over a second
        Interstitial();
        Assert.Equal(1, Shows());

        service.saveData.totalPlayTime = 2400;
        Interstitial();
        Assert.Equal(1, Shows());
        Assert.True(service.saveData.reviewRequested);
        Assert.Single(kit.EventNames(), "qv_store_review");

        Interstitial();
        Assert.Equal(2, Shows());
        Assert.Single(kit.EventNames(), "qv_store_review");
    }

    [Fact]
    public void One_logged_exception_is_reported_once_with_its_trace_split_into_eight_pieces()
    {
        using var kit = new KitFixture();
        var (service, _) = Started(kit);
        var trace = string.Join("\n", Enumerable.Range(1, 20).Select(i => $"  at Frame{i}()"));
        kit.Host.Log.Write(LogType.Exception, "InvalidOperationException: boom", null, trace);
        // Only entries of type Exception are reported; this one has to be ignored for the single
        // report below to hold.
        kit.Host.Log.Write(LogType.Error, "an error is not an exception");

        var report = Assert.Single(kit.AnalyticsEvents(), e => e.name == "qv_exception");
        Assert.Equal("InvalidOperationException: boom", report.parameters["message"]);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "trace" + i), report.parameters.Keys.Skip(1));
        Assert.Equal("  at Frame1()", report.parameters["trace1"]);
        Assert.StartsWith("  at Frame8()\n  at Frame9()", report.parameters["trace8"]);
        Assert.Equal(99, report.parameters["trace8"].Length);
    }

    /// <summary>
    /// Covers the whole path: the engine catches what Update throws and logs it, and the service
    /// turns that log entry into an event.
    /// </summary>
    [Fact]
    public void Exceptions_thrown_by_game_code_reach_analytics_through_the_engine_log()
    {
        using var kit = new KitFixture();
        Started(kit);
        new GameObject("Thrower").AddComponent<Thrower>();
        kit.Step();
        var report = Assert.Single(kit.AnalyticsEvents(), e => e.name == "qv_exception");
        Assert.Contains("thrown in Update", report.parameters["message"]);
    }

    sealed class Thrower : Behaviour
    {
        bool thrown;
        protected override void Update()
        {
            if (thrown) return;
            // Set before the throw, since nothing after it would run. Without the flag every
            // further frame would throw and log again.
            thrown = true;
            throw new InvalidOperationException("thrown in Update");
        }
    }
}
