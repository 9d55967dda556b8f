using Engine.Core;
using Engine.UI;

/// <summary>The header text element above the level HUD; it has nothing to set up.</summary>
public class UiHeader : Behaviour
{
    public Text? text;

    public void Initialize() { }
}

/// <summary>A marker component kept for the layout of older screens.</summary>
public class UiLevelNumber : Behaviour { }
