using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Platform;
using Vorlan;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

/// <summary>
/// A headless engine with the kit's SDKs in place: a scripted ad SDK, the real local analytics and attribution
/// stand-ins writing into the run's temporary data folder, a network that is up, and a hand-moved clock.
/// </summary>
sealed class KitFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptedAdSdk Ads = new();
    public readonly FixedNetworkProbe Network = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    public readonly PlatformServices Platform;
    public readonly LocalAnalytics Analytics;
    public readonly LocalAttribution Attribution;
    public DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public KitFixture()
    {
        Platform = Host.Runtime.GetSystem<PlatformServices>();
        Platform.AdMediation = Ads;
        Analytics = new LocalAnalytics(Platform, DataFolder);
        Attribution = new LocalAttribution(Platform, DataFolder);
        Platform.Analytics = Analytics;
        Platform.Attribution = Attribution;
        Host.Runtime.GetSystem<DeviceServices>().NetworkProbe = Network;
        SetPhysicalScreen(1080, 2340, 420f);
    }

    public void SetPhysicalScreen(int width, int height, float dpi)
    {
        var screen = Host.Runtime.GetSystem<RenderSystem>().Screen;
        screen.SetSize(width, height);
        screen.SetDisplaySize(width, height);
        screen.Dpi = dpi;
    }

    /// <summary>Render settings like the shipped ones: shadow maps of 1024, 2048 and 4096 pixels.</summary>
    public static RenderPipelineSettings[] ShadowAssets(params int[] resolutions) =>
        (resolutions.Length == 0 ? new[] { 1024, 2048, 4096 } : resolutions).Select(r => new RenderPipelineSettings { ShadowMapResolution = r }).ToArray();

    public string DataFolder => Host.Runtime.Application.PersistentDataPath;

    /// <summary>Ad unit ids of the shipped key settings.</summary>
    public static readonly AdKeys Keys = AdKeys.Instantiate();

    public (SystemService service, AdService ads) CreateService(int reviewSeconds = 2400)
    {
        var go = new GameObject("SystemService");
        var ads = go.AddComponent<AdService>();
        var service = go.AddComponent<SystemService>();
        service.adService = ads;
        service.resolutionSettings.urpAssets = ShadowAssets();
        service.reviewRequestTimeInSeconds = reviewSeconds;
        service.clock = () => Now;
        return (service, ads);
    }

    /// <summary>Every analytics event written so far, as (name, parameters) in file order.</summary>
    public List<(string name, Dictionary<string, string> parameters)> AnalyticsEvents() =>
        Analytics.File.ReadAll()
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => (e.GetProperty("name").GetString() ?? "",
                e.GetProperty("parameters").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString() ?? "", p => p.GetProperty("value").ToString())))
            .ToList();

    public List<string> EventNames() => AnalyticsEvents().Select(e => e.name).ToList();

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.Step(frames, dt);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
