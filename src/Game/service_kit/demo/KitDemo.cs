using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Platform;

namespace Vorlan.HyperCasual;

/// <summary>
/// Walks the service kit through its windows for a look in the window (scene "Vorlan/Demo/KitDemo"): the consent
/// dialog of an EU device, the banner and FPS view, an interstitial house advert, the debug menu by its tap code,
/// and the no-connection window (the scene's tap code is 1-5-9). Each stage starts at a fixed frame, so screenshots can be taken by frame.
/// </summary>
public class KitDemo : Behaviour
{
    public SystemService? systemService;
    public HiddenCommand? hiddenCommand;
    public string country = "DE";

    protected override void Awake()
    {
        var services = PlatformServices.Current;
        services.AdMediation = new LocalAdMediation(services, new LocalAdMediationOptions
        {
            CountryCode = country,
            InitializeDelaySeconds = 0.5f,
            LoadLatencySeconds = 0.5f,
            LoadFailureRate = 0,
            InterstitialCountdownSeconds = 3f,
        });
    }

    protected override void Start()
    {
        if (systemService == null) return;
        systemService.ManualStart(null);
        StartCoroutine(CoRun(systemService));
    }

    static IEnumerator CoUntilFrame(int frame)
    {
        while (Time.FrameCount < frame) yield return null;
    }

    IEnumerator CoRun(SystemService service)
    {
        yield return CoUntilFrame(120);
        var dialog = service.canvasTransform?.GetComponentInChildren<GdprDialog>();
        if (dialog != null) dialog.OnClickGdprAccept();

        yield return CoUntilFrame(130);
        service.SetEnableFpsView(true);

        yield return CoUntilFrame(200);
        while (!service.InterstitialReady) yield return null;
        StartCoroutine(service.CoShowInterstitial());
        // the player's part: close the house advert once its countdown has run
        HouseAdCard? card = null;
        while (card == null || !card.CountdownDone)
        {
            card = Runtime.Current!.FindObjectOfType<HouseAdCard>();
            if (card == null && !service.AdPlaying) break; // headless: the card closes by itself
            yield return null;
        }
        if (card != null) card.Close();
        while (service.AdPlaying) yield return null;
        Debug.Log("[KitDemo] interstitial closed at frame " + Time.FrameCount);

        int closedAt = Time.FrameCount;
        yield return CoUntilFrame(Math.Max(450, closedAt + 30));
        Debug.Log("[KitDemo] tap code at frame " + Time.FrameCount);
        var size = new Vector2(Screen.Width, Screen.Height);
        foreach (var cell in new[] { new Vector2(0.15f, 0.15f), new Vector2(0.5f, 0.5f), new Vector2(0.85f, 0.85f) })
        {
            hiddenCommand?.OnPointer(cell * size, true, size);
            hiddenCommand?.OnPointer(cell * size, false, size);
        }

        yield return CoUntilFrame(Time.FrameCount + 70);
        service.debugMenu?.Hide();
        var device = Runtime.Current!.GetSystem<DeviceServices>();
        var network = new FixedNetworkProbe(NetworkReachability.NotReachable);
        device.NetworkProbe = network;
        service.InitNoConnectionWindow(1);

        yield return CoUntilFrame(Time.FrameCount + 80);
        Debug.Log("[KitDemo] no-connection check at frame " + Time.FrameCount);
        var window = service.noConnectionWindow;
        if (window != null)
        {
            var wait = StartCoroutine(window.CoTryShow());
            yield return CoUntilFrame(Time.FrameCount + 120);
            network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            yield return wait;
        }
        Debug.Log("[KitDemo] done");
    }
}
