/// <summary>The music switch of the settings window, beside the sound-effects switch.</summary>
public class UiSettingMusicButton : UiSettingSwitchButton
{
    public const string OnText = "音乐：开";
    public const string OffText = "音乐：关";

    protected override string OnCaption => OnText;
    protected override string OffCaption => OffText;
}
