using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The music switch of the settings window, beside the sound-effects switch; its icon and caption are found under
/// it when the window opens, as the sound button's are.
/// </summary>
public class UiSettingMusicButton : UiButton
{
    public const string OnText = "音乐：开";
    public const string OffText = "音乐：关";

    [SerializeField] Sprite? _onSprite = null;
    [SerializeField] Sprite? _offSprite = null;
    Image? _iconImage;
    Text? _text;

    public void OnOpen(bool musicEnabled)
    {
        _iconImage = this.Find<Image>("Icon");
        _text = this.Find<Text>("Text");
        SetIcon(musicEnabled);
    }

    public void SetIcon(bool musicEnabled)
    {
        if (_iconImage != null) _iconImage.Sprite = musicEnabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = musicEnabled ? OnText : OffText;
    }
}
