/*
 * Gathers the texts held in the UI templates and those written by code, then looks up each
 * character in the shipped font. Characters without a glyph are reported with the place they came
 * from, so a failure names both. The scene must exist before the texts are enumerated, because it
 * registers the assets and sets the resource root.
 */
using System.Globalization;
using Engine.Core;
using Engine.Templates;
using Engine.UI;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class UiTemplateTests
{
    static readonly string[] Templates = ["Ui/UiRoot", "Ui/LevelUi", "Ui/UiSettingWindow", "Ui/UiNoConnectionWindow"];

    /// <summary>Every text the UI can show: the templates' own texts and the ones the code writes.</summary>
    static IEnumerable<(string where, string text)> ShownTexts()
    {
        // Inactive objects are included because a text hidden in the template can be switched on
        // later.
        foreach (var path in Templates)
            foreach (var text in Resources.Load<GameObject>(path)!.GetComponentsInChildren<Text>(includeInactive: true))
                yield return ($"{path}: {text.GameObject.Name}", text.Value);
        // This number holds each digit from 0 to 9 once, so one caption covers them all.
        yield return ("caption", string.Format(CultureInfo.InvariantCulture, LevelUiLevelNumber.CaptionFormat, 1234567890));
        foreach (var text in new[] { UiSettingSoundButton.OnText, UiSettingSoundButton.OffText, UiSettingMusicButton.OnText, UiSettingMusicButton.OffText,
                                     UiSettingVibrationButton.OnText, UiSettingVibrationButton.OffText })
            yield return ("switch", text);
    }

    [Fact]
    public void The_ui_templates_load_cleanly_and_the_shipped_font_has_every_character_they_show()
    {
        using var scene = new UiScene();
        var font = OpenTypeMetrics.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansSC-Subset.otf")));

        // Runes keep a surrogate pair together as one code point, and line breaks are skipped
        // because they need no glyph.
        var missing = ShownTexts()
            .SelectMany(t => t.text.EnumerateRunes().Where(r => r.Value != '\n' && !font.HasGlyph(r.Value)).Select(r => $"{t.where} '{r}'"))
            .ToList();

        Assert.Empty(missing);
        Assert.Empty(scene.Errors);
    }
}
