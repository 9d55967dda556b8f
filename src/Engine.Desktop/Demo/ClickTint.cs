using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.Demo;

/// <summary>
/// Shows that a button heard its click: each click switches the target graphic between two colours. Used by the
/// host's demo scene, where a screenshot test checks the colour.
/// </summary>
public sealed class ClickTint : Behaviour
{
    public Graphic? Target;
    public Color NormalColor = Color.White;
    public Color ClickedColor = Color.Green;

    public int Clicks { get; private set; }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClicked);
        if (Target != null) Target.Color = NormalColor;
    }

    void OnClicked()
    {
        Clicks++;
        if (Target != null) Target.Color = Clicks % 2 == 1 ? ClickedColor : NormalColor;
    }
}
