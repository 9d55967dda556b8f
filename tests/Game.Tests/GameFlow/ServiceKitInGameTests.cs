/*
 * Runs the whole game in a `GameSession`, feeds it pointer, key and frame steps, and reads the
 * results from `Data.game.system`, the host's log and the record files in the session's data
 * folder. Where a test needs its own adverts or locale, it sets them in the `beforeBoot` callback,
 * because the service kit picks them up as the game starts. The game moves on only when a test
 * steps it, so waits are frame counts or `StepUntil` with a limit in seconds. `Data` and
 * `PlatformServices.Current` are static, so they are read only once a session exists or inside
 * that callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Platform;
using Vorlan.HyperCasual;

namespace Game.Tests.GameFlow;

/// <summary>The service kit as the shipped main scene wires it: its windows, buttons and reports in real play.</summary>
public class ServiceKitInGameTests
{
    /// <summary>Screen cells 1, 5 and 9 of the tap code (bottom left, centre, top right), clear of the HUD buttons.</summary>
    static readonly Vector2[] TapCode159 = [new(0.2f, 0.2f), new(0.5f, 0.5f), new(0.8f, 0.75f)];

    [Fact]
    public void TheTapCode159_OpensTheDebugMenu_OverTheGame()
    {
        // The replay name matches the JSON file that the next test loads, so the two tests cover
        // the same tap sequence.
        using var game = new GameSession { ReplayName = "DebugMenuTapCode" };
        game.Step(30);
        var service = Data.game.system;
        Assert.Null(service.debugMenu);

        foreach (var cell in TapCode159)
        {
            // The cells are fractions of the screen, so the code lands on the same places at any
            // resolution: (0.2, 0.2) on a 1000 by 2000 screen is (200, 400).
            game.Host.PointerDown(cell * game.Host.ScreenSize);
            // The press is held over several frames and followed by a pause with the pointer up,
            // so the game sees three separate taps and not one moving press.
            game.Step(4);
            game.Host.PointerUp();
            game.Step(8);
        }
        game.Step(60);

        var menu = service.debugMenu;
        Assert.NotNull(menu);
        Assert.True(menu.visibleRoot!.ActiveInHierarchy);
        Assert.Same(service.canvasTransform, menu.Transform.Parent);
        Assert.StartsWith("app: ", menu.versionsText!.Value);

        // What the menu is for: the frame-rate readout and the mediation debugger.
        game.Tap(menu.fpsToggle!);
        game.Step(5);
        // The chain gives null when the view or its text is missing, and `Assert.True` fails on
        // null as it does on false.
        Assert.True(service.fpsView?.text?.Enabled);
        Assert.StartsWith("AVG: ", service.fpsView!.text!.Value);
        game.Tap(menu.mediationDebuggerButton!);
        Assert.Contains("Show MediationDebugger", game.Host.LogMessages(LogType.Log));
        game.Tap(menu.closeButton!);
        Assert.False(menu.visibleRoot.ActiveInHierarchy);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheStoredTapCodeReplay_OpensTheDebugMenu()
    {
        var recording = Engine.Replay.InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "GameFlow", "Replays", "DebugMenuTapCode.json"));
        using var game = new GameSession();
        foreach (var frame in recording.Frames)
        {
            // Input is set before the step that consumes it, and each step lasts the recorded
            // frame's own time, so the taps keep the spacing they had in the recording.
            var input = frame.ToSnapshot();
            game.Host.SetPointer(input.PointerPosition, input.PointerHeld);
            game.Host.Step(frame.FrameTime);
        }
        Assert.True(Data.game.system.debugMenu?.visibleRoot?.ActiveInHierarchy);
    }

    /// <summary>The house card goes up and is never heard of again: an advert whose SDK loses its end.</summary>
    sealed class LostEndOverlay : IAdOverlay
    {
        /// <summary>
        /// Only the count is kept. The request is dropped, so nothing can tell the mediation
        /// through it that the card was closed.
        /// </summary>
        public int Shown;
        public void ShowHouseAd(HouseAdRequest request) => Shown++;
        public void ShowBanner(Color background) { }
        public void HideBanner() { }
        public void ShowMediationDebugger(IReadOnlyList<AdUnitStatus> units) { }
    }

    /// <summary>
    /// Ends the current level by holding the up arrow for one frame. The key is released without a
    /// further step, so the game sees the release only when the caller steps again.
    /// </summary>
    static void ClearTheLevel(GameSession game)
    {
        game.Host.KeyDown(KeyCode.UpArrow);
        game.Step();
        game.Host.KeyUp(KeyCode.UpArrow);
    }

    [Fact]
    public void AnAdvertThatNeverEnds_IsLeftByTheEmergencyNextButton()
    {
        var overlay = new LostEndOverlay();
        using var game = new GameSession(beforeBoot: host =>
        {
            var services = PlatformServices.Current;
            // With a failure rate of 0 and a fixed seed the loads succeed alike on each run, so
            // the waits below depend on loading time and not on chance.
            services.AdMediation = new LocalAdMediation(services, new LocalAdMediationOptions { LoadFailureRate = 0, RandomSeed = 3 }) { Overlay = overlay };
        });
        game.Step();
        Data.ad.interstitialDuration = 0f; // pacing is not under test: an interstitial after the first level
        var service = Data.game.system;
        var button = service.adService!.emergencyNextButton;
        Assert.NotNull(button);
        // The advert must be loaded before the level is cleared; otherwise the level could end
        // with nothing to show and the test would never reach the stuck advert.
        Assert.True(game.StepUntil(() => service.InterstitialReady, seconds: 20f));
        Assert.False(button.GameObject.ActiveSelf);

        ClearTheLevel(game);
        Assert.True(game.StepUntil(() => service.AdPlaying, seconds: 5f));
        Assert.Equal(1, overlay.Shown);
        // Stops half a second short of the wait time, then goes one second further, so the button
        // is checked on both sides of the moment it appears. With a wait of 10 s, the checks fall
        // at about 9.5 s and 10.5 s.
        game.Step((int)((service.adService.emergencyNextButtonWaitTime - 0.5f) / GameSession.Frame));
        Assert.False(button.GameObject.ActiveInHierarchy);
        game.Step((int)(1f / GameSession.Frame));
        Assert.True(button.GameObject.ActiveInHierarchy);

        // Leaving the advert by the button must also carry the game on: the player is on level 2
        // and its level object is loaded.
        game.Tap(button);
        game.Step(3);
        Assert.False(service.AdPlaying);
        Assert.False(button.GameObject.ActiveInHierarchy);
        Assert.Equal(2, Data.user.level);
        Assert.Equal("Level02(Clone)", game.Level.GameObject.Name);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Collects one revenue per matching record, sorted so that two files can be compared whatever
    /// order their records were written in. An empty name accepts each record of the kind, and the
    /// length check comes first so that records without a "name" member are never asked for one.
    /// </summary>
    static List<double> Revenues(string file, string kind, string name, Func<System.Text.Json.JsonElement, double> revenue) =>
        new JsonLinesFile(file).ReadAll()
            .Where(r => r.GetProperty("kind").GetString() == kind && (name.Length == 0 || r.GetProperty("name").GetString() == name))
            .Select(revenue).Order().ToList();

    [Fact]
    public void EveryPaidImpression_ReachesAnalyticsAndAttributionAlike()
    {
        using var game = new GameSession(beforeBoot: host =>
        {
            var services = PlatformServices.Current;
            // A banner refresh every 20 s, so the few levels below see several banner impressions besides the first.
            services.AdMediation = new LocalAdMediation(services, new LocalAdMediationOptions { LoadFailureRate = 0, RandomSeed = 5, BannerRefreshSeconds = 20f });
        });
        game.Step();
        Data.ad.interstitialDuration = 0f;
        var service = Data.game.system;
        for (int level = 1; level <= 3; level++)
        {
            // Each round needs a loaded interstitial, or clearing the level would add no paid
            // impression to compare.
            Assert.True(game.StepUntil(() => service.InterstitialReady, seconds: 20f));
            ClearTheLevel(game);
            Assert.True(game.StepUntil(() => service.AdPlaying, seconds: 5f));
            // Waits for both the end of the advert and the raised level, since the next round may
            // only start on the new level. In round 1 that is level 2.
            Assert.True(game.StepUntil(() => !service.AdPlaying && Data.user.level == level + 1, seconds: 10f));
        }
        game.Step(30);

        // The analytics record holds its values in an array of name and value pairs, so the
        // revenue has to be looked up by name; the attribution record has it as a direct member.
        var analytics = Revenues(Path.Combine(game.DataFolder, LocalAnalytics.FileName), "event", "qv_revenue",
            r => r.GetProperty("parameters").EnumerateArray().First(p => p.GetProperty("name").GetString() == "revenue").GetProperty("value").GetDouble());
        var attribution = Revenues(Path.Combine(game.DataFolder, LocalAttribution.FileName), "ad_revenue", "",
            r => r.GetProperty("revenue").GetDouble());
        // Keeps the comparison below from passing on two empty or nearly empty lists. Three levels
        // give three interstitials, so a count of five also needs impressions from elsewhere, such
        // as the banner.
        Assert.True(attribution.Count >= 5, $"only {attribution.Count} paid impressions in the run");
        Assert.Equal(attribution, analytics);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Starts a session whose locale comes from `lang` alone: the lookup answers only for LANG and
    /// the culture is invariant, so the settings of the machine running the tests have no say.
    /// </summary>
    static GameSession SessionInLocale(string lang) => new(beforeBoot: host =>
        host.Runtime.GetSystem<DeviceServices>().Locale =
            UserLocale.FromEnvironment(name => name == "LANG" ? lang : null, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void AGermanLocale_AsksForConsent_AndTheAcceptIsReported()
    {
        using var game = SessionInLocale("de_DE.UTF-8");
        Assert.True(game.StepUntil(() => Data.game.system.canvasTransform!.GetComponentInChildren<GdprDialog>() != null, seconds: 5f));
        Assert.Contains("CountryCode: DE isInChina=False", game.Host.LogMessages(LogType.Log));
        Assert.Contains("ConsentDialogState: Applies", game.Host.LogMessages(LogType.Log));
        // Game time stands still while the dialog is open, and the accept has to set it going
        // again.
        Assert.Equal(0f, Time.TimeScale);

        var dialog = Data.game.system.canvasTransform!.GetComponentInChildren<GdprDialog>()!;
        game.Tap(dialog.acceptButton!);
        game.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Data.game.system.canvasTransform!.GetComponentInChildren<GdprDialog>());
        Assert.True(PlatformServices.Current.AdMediation.HasUserConsent);
        // Some more frames let the accept event reach the analytics file before it is read.
        game.Step(10);
        Assert.Contains(new JsonLinesFile(Path.Combine(game.DataFolder, LocalAnalytics.FileName)).ReadAll(),
            r => r.GetProperty("name").GetString() == "qv_gdpr_accept");
    }

    [Fact]
    public void AChineseLocale_AppliesTheChinaRule_WithoutAConsentDialog()
    {
        using var game = SessionInLocale("zh_CN.UTF-8");
        // Three seconds of play give a dialog time to appear, so its absence below means
        // something.
        game.Step((int)(3f / GameSession.Frame));
        Assert.Contains("CountryCode: CN isInChina=True", game.Host.LogMessages(LogType.Log));
        Assert.True(Data.game.system.adService!.IsInChina);
        Assert.False(Data.game.system.adService.NeedGdprDialog);
        Assert.Null(Data.game.system.canvasTransform!.GetComponentInChildren<GdprDialog>());
        // In China the analytics backend never starts, so the events stay with the game.
        Assert.False(Data.game.system.AnalyticsWrapper!.AnalyticsReady);
        Assert.Empty(new JsonLinesFile(Path.Combine(game.DataFolder, LocalAnalytics.FileName)).ReadAll());
        Assert.Empty(game.Errors);
    }
}
