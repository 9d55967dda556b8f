using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An on/off switch of the settings window whose icon and caption are found under it when the window opens; the
/// subclass names the two captions.
/// </summary>
public abstract class UiSettingSwitchButton : UiButton
{
    [SerializeField] Sprite? _onSprite = null;
    [SerializeField] Sprite? _offSprite = null;
    Image? _iconImage;
    Text? _text;

    protected abstract string OnCaption { get; }
    protected abstract string OffCaption { get; }

    public void OnOpen(bool enabled)
    {
        _iconImage = this.Find<Image>("Icon");
        _text = this.Find<Text>("Text");
        SetIcon(enabled);
    }

    public void SetIcon(bool enabled)
    {
        if (_iconImage != null) _iconImage.Sprite = enabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = enabled ? OnCaption : OffCaption;
    }
}
