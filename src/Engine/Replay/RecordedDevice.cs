using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Replay;

/// <summary>
/// The device facts a game reads as it starts and that change what it shows: the user's locale (the consent
/// dialog and the China rule follow its country, texts its language), whether the internet is reachable (the
/// no-connection windows) and the screen's density (the render scale). A replay applies them before the scene
/// loads, so it meets the same screens as the play it repeats. Each is optional: a missing one is left as the
/// machine has it.
/// </summary>
public sealed record RecordedDevice(
    [property: JsonPropertyName("locale"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Locale = null,
    [property: JsonPropertyName("country"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Country = null,
    [property: JsonPropertyName("language"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] SystemLanguage? Language = null,
    [property: JsonPropertyName("reachability"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] NetworkReachability? Reachability = null,
    [property: JsonPropertyName("dpi"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] float? Dpi = null)
{
    /// <summary>The longest locale name kept (BCP 47 tags the desktop names are far shorter).</summary>
    public const int MaxLocaleLength = 35;

    /// <summary>The densest screen a recording may name, in dots per inch.</summary>
    public const float MaxDpi = 10_000f;

    /// <summary>What the runtime's device services and screen say now.</summary>
    public static RecordedDevice Of(Runtime runtime)
    {
        var device = runtime.GetSystem<DeviceServices>();
        return new RecordedDevice(device.Locale.Name, device.Locale.CountryCode, device.SystemLanguage,
            device.InternetReachability, runtime.GetSystem<RenderSystem>().Screen.Dpi);
    }

    /// <summary>
    /// Sets the recorded facts on the runtime. The reachability goes in as a fixed answer, so the machine's
    /// network no longer decides it; <paramref name="probe"/> is that answer, for changes later in the replay.
    /// </summary>
    public void ApplyTo(Runtime runtime, FixedNetworkProbe? probe = null)
    {
        var device = runtime.GetSystem<DeviceServices>();
        if (Locale is not null || Country is not null || Language is not null)
        {
            var current = device.Locale;
            device.Locale = new UserLocale(Locale ?? current.Name, Country ?? current.CountryCode, Language ?? device.SystemLanguage);
            device.LanguageOverride = null;
        }
        if (Reachability is { } reachability)
        {
            probe ??= new FixedNetworkProbe(reachability);
            probe.Reachability = reachability;
            device.NetworkProbe = probe;
        }
        if (Dpi is { } dpi) runtime.GetSystem<RenderSystem>().Screen.Dpi = dpi;
    }

    /// <summary>Null when the facts are plausible, otherwise what is wrong with them.</summary>
    internal string? Problem()
    {
        if (Locale is { } locale && (locale.Length > MaxLocaleLength || !locale.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
            return "names an impossible locale";
        if (Country is { Length: > 0 } country && (country.Length != 2 || !country.All(char.IsAsciiLetterUpper)))
            return $"names an impossible country \"{country}\"";
        if (Dpi is { } dpi && (!float.IsFinite(dpi) || dpi <= 0f || dpi > MaxDpi))
            return $"names an impossible screen density {dpi}";
        return null;
    }
}
