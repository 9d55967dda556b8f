/*
 * Tests the kit's windows as built from their templates: the consent dialog, the no-connection
 * window, the debug menu and the FPS view. Most tests give the service a canvas and call
 * ManualStart, then drive the window through its public buttons, scripted pointer input or a
 * changed network state. The service needs its canvas before ManualStart, since windows are placed
 * under it. Frames advance only through the fixture, which lets a test choose frame lengths and
 * cross time limits exactly. The shipped privacy notice is also checked against the file names the
 * program uses.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Templates;
using Engine.UI;
using Platform;
using Vorlan;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class KitWindowTests
{
    /// <summary>
    /// Each row pairs a template path with the component its root object must carry; one sitting on
    /// a child would not be found.
    /// </summary>
    [Theory]
    [InlineData(SystemService.gdprDialogResourcePath, typeof(GdprDialog))]
    [InlineData(NoConnectionWindow.resourcePath, typeof(NoConnectionWindow))]
    [InlineData(FpsView.resourcePath, typeof(FpsView))]
    [InlineData("Vorlan/Prefabs/DebugMenu", typeof(DebugMenuBase))]
    [InlineData("Vorlan/Prefabs/EmergencyNextButton", typeof(Button))]
    [InlineData(ScalabilityAdWrapperLauncher.resourcePath, typeof(ScalabilityAdWrapper))]
    [InlineData(CpiTestKitLauncher.resourcePath, typeof(CpiTestKit))]
    public void The_kit_templates_load_cleanly(string path, Type component)
    {
        using var kit = new KitFixture();
        var root = Resources.Load<GameObject>(path);
        Assert.NotNull(root);
        Assert.NotNull(root!.GetComponent(component));
        // Catches template problems that are logged during loading and leave the object usable
        // enough to pass the asserts above.
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Type is LogType.Error or LogType.Exception);
    }

    static Transform Canvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        return go.Transform;
    }

    [Fact]
    public void The_consent_dialog_stops_time_until_accepted_then_reports_consent()
    {
        using var kit = new KitFixture();
        var (service, ads) = kit.CreateService();
        service.canvasTransform = Canvas();
        service.ManualStart(null);
        // The dialog is needed because the ad SDK answers that consent rules apply; the frames
        // after it give the service time to open the window.
        kit.Ads.CompleteInitialization("DE", ConsentDialogState.Applies);
        kit.Step(3);
        Assert.True(ads.NeedGdprDialog);

        var dialog = service.canvasTransform.GetComponentInChildren<GdprDialog>();
        Assert.NotNull(dialog);
        // Game time stands still while the dialog is open, yet the fixture can go on stepping
        // frames.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(dialog!.blackScreen!.Enabled);
        // The template's placeholder must be gone and the product name must stand in the text.
        Assert.DoesNotContain("${APP_NAME}", dialog.messageText!.Value);
        Assert.Contains(Application.ProductName, dialog.messageText.Value);

        var urls = new RecordingUrlOpener();
        // Replaced before the click, so that the address is recorded here and not opened on the
        // machine running the test.
        kit.Host.Runtime.GetSystem<DeviceServices>().UrlOpener = urls;
        dialog.privacyPolicyButton!.OnClick.Invoke();
        var notice = Assert.Single(urls.Opened);
        Assert.True(notice.IsFile);
        Assert.Equal(Path.Combine(Application.AssetsPath, "Docs", "PrivacyNotice.html"), notice.LocalPath);

        dialog.acceptButton!.OnClick.Invoke();
        kit.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(kit.Ads.Consent);
        Assert.Contains("qv_gdpr_accept", kit.EventNames());
        Assert.Contains(kit.Host.Log.Recent, e => e.Message == "Accept Gdpr: True");
        // The local variable still holds the object, so Assert.Null would fail; the engine's ==
        // operator is what treats a destroyed object as null.
        Assert.True(dialog == null); // destroyed
    }

    [Fact]
    public void The_shipped_privacy_notice_names_every_file_the_local_stand_ins_and_the_game_keep()
    {
        using var kit = new KitFixture();
        var setting = BuildSettings.Load().PrivacyPolicyUrl;
        // Follows the path from the build setting to the file on disk. When it is refused, the
        // reason becomes the assert's message.
        var path = ShippedDocument.Resolve(setting, Application.AssetsPath, out var refusal);
        Assert.True(path != null, refusal);
        var text = File.ReadAllText(path!);
        // Taken from the constants the code uses, so renaming a file breaks this test until the
        // notice is updated too.
        string[] files =
        [
            LocalAnalytics.FileName, LocalAttribution.FileName, LocalAttribution.DeviceIdFileName, LocalAdMediation.ConsentFileName,
            Engine.Storage.PlayerPrefsStore.FileName, Engine.Storage.LogFile.RelativePath, UserData._path,
            Engine.Storage.DataFolder.EnvironmentVariable,
        ];
        foreach (var file in files) Assert.Contains("<code>" + file + "</code>", text);
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_no_connection_window_waits_past_its_tolerance_and_goes_away_when_back_online()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.canvasTransform = Canvas();
        service.ManualStart(null);
        kit.Host.Runtime.GetSystem<DeviceServices>().LanguageOverride = SystemLanguage.ChineseSimplified;
        // Sets the tolerance to 10 s offline before the window may show.
        service.InitNoConnectionWindow(10);
        var window = service.noConnectionWindow!;
        Assert.False(window.Visible);

        kit.Network.Reachability = NetworkReachability.NotReachable;
        kit.Step(50, 0.1f); // 5 s offline
        // The coroutine is advanced by hand. Ending on its first MoveNext means it decided not to
        // show anything.
        var step = window.CoTryShow();
        Assert.False(step.MoveNext());

        // 5 s + 70 × 0.1 s = 12 s, now past the 10 s tolerance. The earlier enumerator has
        // finished, so a new one is needed.
        kit.Step(70, 0.1f); // 12 s offline
        step = window.CoTryShow();
        Assert.True(step.MoveNext());
        Assert.True(window.Visible);
        Assert.Equal("读取数据失败\n请检查您的网络连接状态", window.text!.Value);
        kit.Step(30);
        // Half a second later the network is still down, so the coroutine must keep waiting with
        // the window open.
        Assert.True(step.MoveNext());

        kit.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Counts the frames until the coroutine ends. The limit keeps a window that never closes
        // from hanging the test: the counter then ends at 601, outside the range asserted below.
        int frames = 0;
        while (step.MoveNext() && frames++ < 600) kit.Step();
        Assert.False(window.Visible);
        // At least two frames, because the window fades out and does not vanish the moment the
        // network returns.
        Assert.InRange(frames, 2, 600);
        Assert.False(window.blackScreen!.Enabled);
    }

    /// <summary>
    /// Chinese gets the simplified text, while ChineseTraditional falls back to English like a
    /// language without a translation.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "データを読み込めません\n接続を確認してください")]
    [InlineData(SystemLanguage.Chinese, "读取数据失败\n请检查您的网络连接状态")]
    [InlineData(SystemLanguage.ChineseTraditional, "Can't load data\nCheck your connection")]
    [InlineData(SystemLanguage.English, "Can't load data\nCheck your connection")]
    public void The_no_connection_text_follows_the_system_language(SystemLanguage language, string expected) =>
        Assert.Equal(expected, NoConnectionWindow.MessageFor(language));

    [Fact]
    public void The_tap_code_opens_the_debug_menu_which_switches_the_fps_view()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.canvasTransform = Canvas();
        var hidden = new GameObject("HiddenCommand").AddComponent<HiddenCommand>();
        hidden.password = "159";
        // Three spaces, matching the password's length, so that the third tap completes the code.
        hidden.word = "   ";
        service.hiddenCommand = hidden;
        service.debugMenuPrefab = Resources.Load<DebugMenuBase>("Vorlan/Prefabs/DebugMenu");
        service.ManualStart(null);

        var size = new Vector2(Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        // Fractions of the screen that fall in the first, middle and last third both ways, giving
        // cells 1, 5 and 9 at any resolution.
        foreach (var cell in new[] { new Vector2(0.1f, 0.1f), new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.9f) })
        {
            kit.Host.PointerDown(cell * size);
            // A frame after the press and another after the release let the input system see them
            // as separate events.
            kit.Step();
            kit.Host.PointerUp();
            kit.Step();
        }
        var menu = service.debugMenu;
        Assert.NotNull(menu);
        Assert.True(menu!.visibleRoot!.ActiveSelf);
        Assert.StartsWith("app: " + Application.Version + "\nbuild: 1.0.0", menu.versionsText!.Value);

        // Changing the toggle from code raises the same handler as a tap would. The view is
        // created on first use and needs a few frames before it has an average to show.
        menu.fpsToggle!.IsOn = true;
        kit.Step(5);
        Assert.NotNull(service.fpsView);
        Assert.StartsWith("AVG: ", service.fpsView!.text!.Value);
        menu.fpsToggle.IsOn = false;
        // Switching off hides the text but keeps the view.
        Assert.False(service.fpsView.text.Enabled);

        menu.mediationDebuggerButton!.OnClick.Invoke();
        Assert.Contains("debugger", kit.Ads.Calls);
        menu.closeButton!.OnClick.Invoke();
        Assert.False(menu.visibleRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)] // a slow frame must not overshoot and swing the fade out of range
    public void The_window_fades_in_toward_fully_shown_at_any_frame_rate(float frameTime)
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.canvasTransform = Canvas();
        service.ManualStart(null);
        service.InitNoConnectionWindow(0);
        var window = service.noConnectionWindow!;
        kit.Network.Reachability = NetworkReachability.NotReachable;
        // Reachability is refreshed at intervals, so one frame of that length makes the offline
        // state known before Show is called.
        kit.Step(1, DeviceServices.ReachabilityRefreshSeconds);
        window.Show();
        // 60 frames are 1 s at the fast rate and 12 s at the slow one. The range is checked on
        // each frame because an overshoot could be gone again by the end.
        for (int i = 0; i < 60; i++)
        {
            kit.Step(1, frameTime);
            Assert.InRange(window.animCurrent, 0f, 1f);
        }
        Assert.Equal(1f, window.animCurrent, 2);
        // Fully shown means a half-transparent backdrop, so its alpha ends at 0.5 when the
        // animation reaches 1. Both are compared to two decimals.
        Assert.Equal(0.5f, window.blackScreen!.Color.A, 2);
    }
}
