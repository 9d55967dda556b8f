using Engine.Core;
using Engine.UI;

namespace Vorlan.HyperCasual;

/// <summary>A level-complete badge of the marketing-test kit: hidden at start, shown and hidden on request.</summary>
public class LevelComplete : Behaviour
{
    public Image? image;

    protected override void Start() => Hide();

    public void Show()
    {
        if (image != null) image.Enabled = true;
    }

    public void Hide()
    {
        if (image != null) image.Enabled = false;
    }
}
