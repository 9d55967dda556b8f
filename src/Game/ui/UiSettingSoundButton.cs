/// <summary>The sound switch of the settings window.</summary>
public class UiSettingSoundButton : UiSettingSwitchButton
{
    public const string OnText = "声音：开";
    public const string OffText = "声音：关";

    protected override string OnCaption => OnText;
    protected override string OffCaption => OffText;
}
