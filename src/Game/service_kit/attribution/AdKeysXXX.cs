using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Engine.Core;
using Vorlan;

/// <summary>
/// This app's keys. They are not compiled in: they come from the per-build settings file
/// "Resources/Vorlan/AdKeys.json" under the shipped assets, so a build can carry its own keys. A missing or
/// unreadable file leaves every key empty, which switches the SDKs off. The SDK key is never logged.
/// </summary>
public sealed partial class AdKeysXXX : AdKeys
{
    public const string SettingsRelativePath = "Resources/Vorlan/AdKeys.json";

    sealed record Settings(
        string? AdSdkKey, string? InterstitialAdUnitId, string? RewardedAdUnitId, string? BannerAdUnitId,
        string? AttributionAppToken, string? EngagementEventToken, string? GenericEventToken, string? LevelEndEventToken,
        string? LevelLoopEventToken, string? LevelStartEventToken, string? SessionStartEventToken);

    // Generated reading code: the reflection-built reader cost about 10 ms of the first boot, on the main thread.
    [JsonSerializable(typeof(Settings))]
    sealed partial class SettingsJson : JsonSerializerContext;

    readonly Settings settings;

    public AdKeysXXX() : this(Path.Combine(Runtime.Current?.Application.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets"), SettingsRelativePath)) { }

    public AdKeysXXX(string settingsPath)
    {
        settings = Read(settingsPath);
        CheckForm(nameof(AdSdkKey), settings.AdSdkKey, SdkKeyForm());
        CheckForm(nameof(AttributionAppToken), settings.AttributionAppToken, AppTokenForm());
        CheckForm(nameof(InterstitialAdUnitId), settings.InterstitialAdUnitId, AdUnitForm());
        CheckForm(nameof(BannerAdUnitId), settings.BannerAdUnitId, AdUnitForm());
    }

    public override string AdSdkKey => settings.AdSdkKey ?? "";
    public override string InterstitialAdUnitId => settings.InterstitialAdUnitId ?? "";
    public override string RewardedAdUnitId => settings.RewardedAdUnitId ?? "";
    public override string BannerAdUnitId => settings.BannerAdUnitId ?? "";
    public override string AttributionAppToken => settings.AttributionAppToken ?? "";
    public override string EngagementEventToken => settings.EngagementEventToken ?? "";
    public override string GenericEventToken => settings.GenericEventToken ?? "";
    public override string LevelEndEventToken => settings.LevelEndEventToken ?? "";
    public override string LevelLoopEventToken => settings.LevelLoopEventToken ?? "";
    public override string LevelStartEventToken => settings.LevelStartEventToken ?? "";
    public override string SessionStartEventToken => settings.SessionStartEventToken ?? "";

    static Settings Read(string path)
    {
        var none = new Settings(null, null, null, null, null, null, null, null, null, null, null);
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogError("[AdKeysXXX] no key settings at " + SettingsRelativePath + ": adverts and attribution stay off");
                return none;
            }
            return JsonSerializer.Deserialize(File.ReadAllText(path), SettingsJson.Default.Settings) ?? none;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error can quote the file, so only its kind is logged.
            Debug.LogError("[AdKeysXXX] the key settings cannot be read (" + e.GetType().Name + "): adverts and attribution stay off");
            return none;
        }
    }

    /// <summary>
    /// The first reading of the settings and the first match of each form, done once on a worker with made-up
    /// values while the scene loads: the kit's start reads the keys on the main thread, and their first use builds
    /// the settings' contract and runs the text search code the precompiled image lacks (about 5 ms cold).
    /// </summary>
    internal static Task PrepareInBackground() => Task.Run(static () =>
    {
        _ = SettingsJson.Default.Settings;
        _ = SdkKeyForm().IsMatch(new string('a', 86));
        _ = AppTokenForm().IsMatch("abcdef012345");
        _ = AdUnitForm().IsMatch("0123456789abcdef");
    });

    static void CheckForm(string name, string? value, Regex form)
    {
        if (!string.IsNullOrEmpty(value) && !form.IsMatch(value))
            Debug.LogWarning("[AdKeysXXX] " + name + " does not have the expected form " + Mask(value));
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")] private static partial Regex SdkKeyForm();
    [GeneratedRegex("^[a-z0-9]{12}$")] private static partial Regex AppTokenForm();
    [GeneratedRegex("^[0-9a-f]{16}$")] private static partial Regex AdUnitForm();
}
