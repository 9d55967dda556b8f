/*
 * Checks how the user's language and country are worked out from POSIX locale names, from
 * environment variables and, failing those, from the system culture. FromPosix reads a single
 * value and gives null when it names no language. FromEnvironment takes the variable lookup and
 * the culture as arguments, so these tests do not depend on the machine's settings.
 */
using System.Globalization;
using Engine.Device;

namespace Engine.Tests.Device;

public class UserLocaleTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ are dropped, spaces are trimmed and
    /// the country is put in capitals. A numeric region such as 419 gives no country. A language
    /// without an enum value still keeps its name and country, as sr_RS shows.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE", "DE", SystemLanguage.German)]
    [InlineData("zh_CN.UTF-8", "zh-CN", "CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", "zh-TW", "TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja_JP", "ja-JP", "JP", SystemLanguage.Japanese)]
    [InlineData("sr_RS@latin", "sr-RS", "RS", SystemLanguage.Unknown)]
    [InlineData("fr", "fr", "", SystemLanguage.French)]
    [InlineData("es_419.UTF-8", "es", "", SystemLanguage.Spanish)]
    [InlineData(" en_gb ", "en-GB", "GB", SystemLanguage.English)]
    public void A_posix_locale_name_gives_its_language_and_country(string value, string name, string country, SystemLanguage language) =>
        Assert.Equal(new UserLocale(name, country, language), UserLocale.FromPosix(value));

    [Theory]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("C.UTF-8")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1_2")]
    [InlineData("../../etc")]
    public void A_value_that_names_no_language_gives_none(string value) => Assert.Null(UserLocale.FromPosix(value));

    /// <summary>
    /// Stands in for the environment. When no name matches, FirstOrDefault returns an empty tuple
    /// whose value is null, just as for a variable that is not set.
    /// </summary>
    static Func<string, string?> Variables(params (string name, string value)[] set) =>
        name => set.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void LC_ALL_comes_before_LC_MESSAGES_which_comes_before_LANG()
    {
        // None of the expected countries is US, so falling through to the system culture by
        // mistake would be noticed.
        var system = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal("FR", UserLocale.FromEnvironment(Variables(("LC_ALL", "fr_FR.UTF-8"), ("LC_MESSAGES", "de_DE"), ("LANG", "zh_CN")), system).CountryCode);
        Assert.Equal("DE", UserLocale.FromEnvironment(Variables(("LC_MESSAGES", "de_DE"), ("LANG", "zh_CN")), system).CountryCode);
        Assert.Equal("CN", UserLocale.FromEnvironment(Variables(("LANG", "zh_CN")), system).CountryCode);
        // The C locale names nothing, so the next variable speaks.
        Assert.Equal("CN", UserLocale.FromEnvironment(Variables(("LC_ALL", "C"), ("LANG", "zh_CN")), system).CountryCode);
    }

    [Fact]
    public void Without_the_variables_the_system_culture_decides()
    {
        // A culture without a region, such as "de", gives an empty country, and the invariant
        // culture gives UserLocale.None.
        Assert.Equal(new UserLocale("it-IT", "IT", SystemLanguage.Italian), UserLocale.FromEnvironment(Variables(), CultureInfo.GetCultureInfo("it-IT")));
        Assert.Equal(UserLocale.None, UserLocale.FromEnvironment(Variables(), CultureInfo.InvariantCulture));
        Assert.Equal("", UserLocale.FromEnvironment(Variables(), CultureInfo.GetCultureInfo("de")).CountryCode);
    }
}
