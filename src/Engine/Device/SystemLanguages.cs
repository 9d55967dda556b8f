/*
 * Picks a language by the culture's ISO code alone, except for Chinese, where that code cannot
 * tell the scripts apart and the rest of the culture's name decides. FromCulture sends Chinese to
 * ChineseVariant and looks the others up in a fixed table. A language missing from the table gives
 * Unknown, not an exception.
 */
using System.Globalization;

namespace Engine.Device;

/// <summary>Maps a .NET culture onto <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Chinese has no entry because FromCulture returns before the lookup for "zh". Norwegian needs
    /// three, as Bokmål, Nynorsk and the plain language have separate codes.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of a culture. Chinese is split by script: Hans regions (and the script tag) are Simplified,
    /// Hant regions Traditional, and a bare "zh" is plain Chinese.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh") return ChineseVariant(culture.Name);
        if (string.IsNullOrEmpty(culture.Name)) return SystemLanguage.Unknown; // the invariant culture
        // Region plays no part here: "pt-BR" and "pt-PT" both look up "pt" and give Portuguese.
        return byIsoCode.TryGetValue(iso, out var language) ? language : SystemLanguage.Unknown;
    }

    static SystemLanguage ChineseVariant(string name)
    {
        var parts = name.Split('-');
        // The first part is the language itself, so it is skipped. The first match wins, and a
        // script tag stands before the region: "zh-Hant-CN" gives Traditional at "Hant" and never
        // reaches "CN".
        foreach (var part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS": case "CN": case "SG": return SystemLanguage.ChineseSimplified;
                case "HANT": case "TW": case "HK": case "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
