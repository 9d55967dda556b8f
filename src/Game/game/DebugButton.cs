/*
 * Takes its caption from onRefresh and hands clicks to onClick; a click doesn't renew the caption
 * unless the handler calls Refresh.
 */
using Engine.Core;
using Engine.UI;

/// <summary>A clickable caption for debug menus.</summary>
public class DebugButton : Behaviour, IPointerClickHandler
{
    public delegate string OnRefresh();

    public Text? text;
    public Image? bg;
    public OnRefresh? onRefresh;
    public Action<DebugButton>? onClick;

    public void Refresh()
    {
        if (onRefresh != null && text != null) text.Value = onRefresh();
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(this);
}
