/*
 * A click flips the state first, then redraws, then notifies, so the callback gets the value
 * already shown.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Vorlan.HyperCasual;

/// <summary>A vibration on/off button: each click flips the state, swaps the icon and reports the new value.</summary>
public class VibrationButton : Engine.Core.Behaviour
{
    public RectTransform? root;
    public Button? button;
    public Image? iconImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Action<bool>? onChange;
    public bool on;

    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        this.onChange = onChange;
        if (button != null)
        {
            // Old handlers go first: after a second start, two would flip the state twice per
            // click and leave it unchanged.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                on = !on;
                UpdateView();
                this.onChange?.Invoke(on);
            });
        }
        if (root != null) root.LocalScale = visible ? Vector3.One : Vector3.Zero;
        // The initial state is set without calling onChange, which only a click does.
        on = initialState;
        UpdateView();
    }

    public void UpdateView()
    {
        if (iconImage != null) iconImage.Sprite = on ? onSprite : offSprite;
    }
}
