using System.Text.Json;
using Engine.Core;

namespace Vorlan;

/// <summary>
/// The settings of one build that are not keys, read from "Resources/Vorlan/BuildSettings.json" beside the
/// advert keys under the shipped assets. <see cref="PrivacyPolicyUrl"/> is a web address or a document shipped in
/// the assets folder ("Docs/PrivacyNotice.html"); the consent dialog opens it through Application.OpenURL, which
/// refuses anything else. A missing or unreadable file leaves every setting empty.
/// </summary>
public sealed class BuildSettings
{
    public const string SettingsRelativePath = "Resources/Vorlan/BuildSettings.json";

    public string PrivacyPolicyUrl { get; init; } = "";

    public static BuildSettings Load() =>
        Load(Path.Combine(Runtime.Current?.Application.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets"), SettingsRelativePath));

    public static BuildSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogError("[BuildSettings] no build settings at " + SettingsRelativePath);
                return new BuildSettings();
            }
            var settings = JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path), Json);
            return settings ?? new BuildSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[BuildSettings] " + SettingsRelativePath + " cannot be read: " + e.Message);
            return new BuildSettings();
        }
    }

    static readonly JsonSerializerOptions Json = new() { UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };
}
