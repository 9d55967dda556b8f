/*
 * Entries of the settings window: two switches that display a state handed to them, and a credits
 * entry that swaps between two sizes. The switches keep no on/off value and change no setting; the
 * caller passes the value in and reads clicks from the flags inherited from UiButton. For the
 * sound and credits entries OnOpen has to come first, since it finds the children that the later
 * calls change.
 */
using Engine.Rendering;
using System.Numerics;
using Engine.Core;
using Engine.UI;

public class UiSettingSoundButton : UiButton
{
    [SerializeField] Sprite? _onSprite = null!;
    [SerializeField] Sprite? _offSprite = null!;
    Image? _iconImage;
    Text? _text;

    public void OnOpen(bool soundEnabled)
    {
        // Found by child name, so renaming "Icon" or "Text" in the template breaks this lookup.
        _iconImage = this.Find<Image>("Icon");
        _text = this.Find<Text>("Text");
        SetIcon(soundEnabled);
    }

    public void SetIcon(bool soundEnabled)
    {
        if (_iconImage != null) _iconImage.Sprite = soundEnabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = soundEnabled ? "声音：开" : "声音：关";
    }
}

/// <summary>
/// Icon and caption are serialized references here, so SetIcon does not depend on OnOpen having
/// run.
/// </summary>
public class UiSettingVibrationButton : UiButton
{
    [SerializeField] Image? _iconImage = null!;
    [SerializeField] Text? _text = null!;
    [SerializeField] Sprite? _onSprite = null!;
    [SerializeField] Sprite? _offSprite = null!;

    public void OnOpen(bool vibrationEnabled) => SetIcon(vibrationEnabled);

    public void SetIcon(bool vibrationEnabled)
    {
        if (_iconImage != null) _iconImage.Sprite = vibrationEnabled ? _onSprite : _offSprite;
        if (_text != null) _text.Value = vibrationEnabled ? "振动：开" : "振动：关";
    }
}

/// <summary>Collapsed, it looks like a button; open, it shows the credits and the list makes room for it.</summary>
public class UiSettingCreditButton : UiButton
{
    RectTransform? _rectTransform;
    Transform? _buttonRoot;
    Transform? _creditRoot;

    /// <summary>
    /// Only the height differs: opening makes the entry 200 units taller, from 100 to 300.
    /// </summary>
    static readonly Vector2 CollapsedSize = new(800f, 100f);
    static readonly Vector2 OpenSize = new(800f, 300f);

    public void OnOpen()
    {
        _rectTransform = GetComponent<RectTransform>();
        // Starts collapsed on each opening, even if the credits were left showing last time.
        if (_rectTransform != null) _rectTransform.SizeDelta = CollapsedSize;
        _buttonRoot = Transform.Find("ButtonRoot");
        _creditRoot = Transform.Find("CreditRoot");
        _buttonRoot?.GameObject.SetActive(true);
        _creditRoot?.GameObject.SetActive(false);
    }

    public void Show()
    {
        if (_rectTransform != null) _rectTransform.SizeDelta = OpenSize;
        // Has to follow the size change, otherwise the list would be placed using the old height.
        Relayout();
        _buttonRoot?.GameObject.SetActive(false);
        _creditRoot?.GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (_rectTransform != null) _rectTransform.SizeDelta = CollapsedSize;
        Relayout();
        _buttonRoot?.GameObject.SetActive(true);
        _creditRoot?.GameObject.SetActive(false);
    }

    void Relayout()
    {
        // Entries are placed before the fitter runs, so that it sizes itself to the updated list.
        GetComponentInParent<VerticalLayoutGroup>()?.ApplyVertical();
        GetComponentInParent<ContentSizeFitter>()?.ApplyVertical();
    }
}
