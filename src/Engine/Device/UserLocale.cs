using System.Globalization;

namespace Engine.Device;

/// <summary>
/// The user's locale: the language and country the desktop session names, apart from the process's current
/// culture, which a game may pin for number formatting. On Linux the session's POSIX variables decide, in the
/// order the C library reads them for messages (LC_ALL, then LC_MESSAGES, then LANG); without them the system's
/// installed culture does.
/// </summary>
public sealed record UserLocale(string Name, string CountryCode, SystemLanguage Language)
{
    public static readonly IReadOnlyList<string> Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>No language and no country (the C locale, or nothing set at all).</summary>
    public static readonly UserLocale None = new("", "", SystemLanguage.Unknown);

    /// <summary>This process's user locale, from its environment and the installed culture.</summary>
    public static UserLocale OfProcess() => FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.InstalledUICulture);

    /// <summary>
    /// The first variable that names a language decides; "C" and "POSIX" name none and are passed over, as
    /// are empty ones. The system culture answers when no variable names a language.
    /// </summary>
    public static UserLocale FromEnvironment(Func<string, string?> variable, CultureInfo systemCulture)
    {
        foreach (var name in Variables)
            if (FromPosix(variable(name)) is { } locale) return locale;
        return FromCulture(systemCulture);
    }

    /// <summary>
    /// A POSIX locale name, language[_territory][.codeset][@modifier] ("de_DE.UTF-8", "zh_CN", "sr_RS@latin");
    /// null when it names no language. A territory that is not a two-letter country ("es_419") is left out.
    /// </summary>
    public static UserLocale? FromPosix(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var name = value.Trim();
        int end = name.IndexOfAny(['.', '@']);
        if (end >= 0) name = name[..end];
        if (name is "C" or "POSIX") return null;
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (!IsLetters(language, 2, 3)) return null;
        language = language.ToLowerInvariant();
        var country = parts.Length > 1 && IsLetters(parts[1], 2, 2) ? parts[1].ToUpperInvariant() : "";
        var tag = country.Length > 0 ? language + "-" + country : language;
        return new UserLocale(tag, country, LanguageOf(tag));
    }

    /// <summary>The locale of a .NET culture; the invariant culture names none.</summary>
    public static UserLocale FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return None;
        string country = "";
        if (!culture.IsNeutralCulture)
        {
            try
            {
                var code = new RegionInfo(culture.Name).TwoLetterISORegionName;
                if (code.Length == 2 && code != "IV") country = code;
            }
            catch (ArgumentException) { }
        }
        return new UserLocale(culture.Name, country, SystemLanguages.FromCulture(culture));
    }

    static SystemLanguage LanguageOf(string tag)
    {
        try { return SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(tag)); }
        catch (CultureNotFoundException) { return SystemLanguage.Unknown; }
    }

    static bool IsLetters(string text, int min, int max) =>
        text.Length >= min && text.Length <= max && text.All(char.IsAsciiLetter);
}
