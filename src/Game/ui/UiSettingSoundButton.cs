using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>The sound switch of the settings window; its icon and caption are found under it when the window opens.</summary>
public class UiSettingSoundButton : UiButton
{
    public const string OnText = "声音：开";
    public const string OffText = "声音：关";

    [SerializeField] Sprite? _onSprite = null;
    [SerializeField] Sprite? _offSprite = null;
    Image? _iconImage;
    Text? _text;

    public void OnOpen(bool soundEnabled)
    {
        _iconImage = this.Find<Image>("Icon");
        _text = this.Find<Text>("Text");
        SetIcon(soundEnabled);
    }

    public void SetIcon(bool soundEnabled)
    {
        if (_iconImage != null) _iconImage.Sprite = soundEnabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = soundEnabled ? OnText : OffText;
    }
}
