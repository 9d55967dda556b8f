using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The credits entry of the settings list. Collapsed it looks like a button; open it shows the credits, and the
/// list around it makes room in the same frame.
/// </summary>
public class UiSettingCreditButton : UiButton
{
    public static readonly Vector2 CollapsedSize = new(800f, 100f);
    public static readonly Vector2 OpenSize = new(800f, 300f);

    RectTransform? _rectTransform;
    Transform? _buttonRoot;
    Transform? _creditRoot;

    public bool isOpen => _creditRoot != null && _creditRoot.GameObject.ActiveSelf;

    public void OnOpen()
    {
        _rectTransform = GetComponent<RectTransform>();
        if (_rectTransform != null) _rectTransform.SizeDelta = CollapsedSize;
        _buttonRoot = Transform.Find("ButtonRoot");
        _creditRoot = Transform.Find("CreditRoot");
        _buttonRoot?.GameObject.SetActive(true);
        _creditRoot?.GameObject.SetActive(false);
    }

    public void Show()
    {
        if (_rectTransform != null) _rectTransform.SizeDelta = OpenSize;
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

    /// <summary>The nearest vertical list re-places its entries now, then the nearest fitter takes the new height.</summary>
    void Relayout()
    {
        GetComponentInParent<VerticalLayoutGroup>()?.ApplyVertical();
        GetComponentInParent<ContentSizeFitter>()?.ApplyVertical();
    }
}
