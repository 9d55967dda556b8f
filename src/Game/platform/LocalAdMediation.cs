using System.Globalization;
using Engine.Core;
using Engine.Device;

namespace Platform;

/// <summary>
/// The ad-mediation SDK on a desktop. It initialises after a short delay, loads adverts with a latency and a
/// failure rate, shows our own house advert card over the game, and raises the SDK's events on the main thread:
/// hidden, display failed, load failed, reward, and a small positive revenue per impression. The country comes
/// from the user's locale (the session's LC_ALL, LC_MESSAGES or LANG, else the system's culture); consent is
/// asked in the EU, the EEA and the UK, and once given it is kept in the data folder.
/// </summary>
public sealed partial class LocalAdMediation : IAdMediationSdk
{
    public const string ConsentFileName = "ad_consent.txt";
    const string NetworkName = "HouseAds";

    enum UnitState { Idle, Loading, Ready, Showing }

    readonly PlatformServices services;
    readonly Random random;
    readonly Dictionary<string, (string format, UnitState state)> units = new();
    string? sdkKey;
    bool initializing;
    string? bannerUnit;
    bool bannerVisible;
    int bannerGeneration;
    Color bannerColor = new(1f, 1f, 1f, 1f);

    public LocalAdMediation(PlatformServices services, LocalAdMediationOptions? options = null)
    {
        this.services = services;
        Options = options ?? new LocalAdMediationOptions();
        random = Options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    public LocalAdMediationOptions Options { get; }
    /// <summary>Where cards, the banner and the debugger are drawn; without one they run headless.</summary>
    public IAdOverlay? Overlay { get; set; }
    // A window gets the drawn card; a headless run closes cards by themselves so play goes on unattended.
    IAdOverlay ActiveOverlay => Overlay ??= services.Runtime.Application.Platform == RuntimePlatform.Headless
        ? new HeadlessAdOverlay(services)
        : new UiAdOverlay();

    public bool IsInitialized { get; private set; }
    public SdkConfiguration? Configuration { get; private set; }
    public event Action<SdkConfiguration>? SdkInitialized;

    string ConsentPath => Path.Combine(services.Runtime.Application.PersistentDataPath, ConsentFileName);

    public bool HasUserConsent
    {
        get
        {
            try { return File.Exists(ConsentPath) && File.ReadAllText(ConsentPath).Trim() == "true"; }
            catch (IOException) { return false; }
        }
    }

    public void SetHasUserConsent(bool consent)
    {
        Directory.CreateDirectory(services.Runtime.Application.PersistentDataPath);
        var temp = ConsentPath + ".tmp";
        File.WriteAllText(temp, consent ? "true" : "false");
        File.Move(temp, ConsentPath, overwrite: true);
    }

    public void SetSdkKey(string key) => sdkKey = key;

    public void InitializeSdk()
    {
        if (IsInitialized || initializing) return;
        if (string.IsNullOrEmpty(sdkKey)) throw new InvalidOperationException("the ad SDK needs its SDK key before it starts");
        initializing = true;
        services.RunLater(Options.InitializeDelaySeconds, () =>
        {
            var country = Options.CountryCode ?? services.Runtime.GetSystem<DeviceServices>().Locale.CountryCode;
            Configuration = new SdkConfiguration(country, ConsentRegions.For(country));
            IsInitialized = true;
            initializing = false;
            SdkInitialized?.Invoke(Configuration);
        });
    }

    public void ShowMediationDebugger() =>
        ActiveOverlay.ShowMediationDebugger(units.Select(u => new AdUnitStatus(u.Value.format, u.Key, u.Value.state.ToString()))
            .Append(new AdUnitStatus("BANNER", bannerUnit ?? "-", bannerUnit is null ? "None" : bannerVisible ? "Showing" : "Hidden"))
            .ToList());

    double ImpressionRevenue(string format) => format switch
    {
        "REWARDED" => 0.01 + random.NextDouble() * 0.02,
        "INTER" => 0.004 + random.NextDouble() * 0.01,
        _ => 0.0002 + random.NextDouble() * 0.0005,
    };

    AdInfo Info(string adUnitId, string format, double revenue) =>
        new(adUnitId, format, NetworkName, "", Math.Round(revenue, 6, MidpointRounding.ToEven));

    static string Describe(double revenue) => revenue.ToString("F6", CultureInfo.InvariantCulture);
}
