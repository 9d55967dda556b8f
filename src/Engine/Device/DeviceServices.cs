using Engine.Core;

namespace Engine.Device;

/// <summary>
/// The device facts of one runtime: internet reachability, the user-interface language, opening web pages.
/// Each answer comes from a replaceable source so tests and headless runs can script them.
/// </summary>
public sealed class DeviceServices : RuntimeSystem
{
    /// <summary>The operating system is asked at most this often; a game polls reachability every frame.</summary>
    public const float ReachabilityRefreshSeconds = 1f;

    INetworkProbe networkProbe = new OsNetworkProbe();
    NetworkReachability cachedReachability;
    float cachedAt = float.NegativeInfinity;

    public INetworkProbe NetworkProbe
    {
        get => networkProbe;
        set
        {
            networkProbe = value ?? throw new ArgumentNullException(nameof(value));
            cachedAt = float.NegativeInfinity;
        }
    }

    /// <summary>Set to pin the language (tests); null follows <see cref="Locale"/>.</summary>
    public SystemLanguage? LanguageOverride { get; set; }

    /// <summary>
    /// The user's language and country, read from the session when the device services start and kept apart
    /// from the process's culture, which a game may pin to one format (tests and tools set their own).
    /// </summary>
    public UserLocale Locale { get; set; } = UserLocale.OfProcess();

    public IUrlOpener UrlOpener { get; set; } = new XdgUrlOpener();

    public NetworkReachability InternetReachability
    {
        get
        {
            float now = Runtime.Time.RealtimeSinceStartup;
            if (now - cachedAt >= ReachabilityRefreshSeconds || now < cachedAt)
            {
                cachedReachability = networkProbe.Probe();
                cachedAt = now;
            }
            return cachedReachability;
        }
    }

    public SystemLanguage SystemLanguage => LanguageOverride ?? Locale.Language;

    /// <summary>
    /// Opens an absolute http or https address in the browser, or a document shipped in the game's assets folder
    /// (see <see cref="ShippedDocument"/>) in the desktop's viewer for it. Anything else (other schemes, files
    /// elsewhere, programs) is refused with a warning, so a bad setting cannot launch a local program.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var document = ShippedDocument.Resolve(url, Runtime.Application.AssetsPath, out var refusal);
            if (document == null)
            {
                Runtime.Log.Write(LogType.Warning, $"[Application.OpenURL] refused: {refusal}: {url}");
                return false;
            }
            uri = new Uri(document);
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Runtime.Log.Write(LogType.Warning, $"[Application.OpenURL] could not open the browser: {e.Message}");
            return false;
        }
    }
}
