using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>The vibration switch of the settings window; its icon and caption are set in the template.</summary>
public class UiSettingVibrationButton : UiButton
{
    public const string OnText = "振动：开";
    public const string OffText = "振动：关";

    [SerializeField] Image? _iconImage = null;
    [SerializeField] Text? _text = null;
    [SerializeField] Sprite? _onSprite = null;
    [SerializeField] Sprite? _offSprite = null;

    public void OnOpen(bool vibrationEnabled) => SetIcon(vibrationEnabled);

    public void SetIcon(bool vibrationEnabled)
    {
        if (_iconImage != null) _iconImage.Sprite = vibrationEnabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = vibrationEnabled ? OnText : OffText;
    }
}
