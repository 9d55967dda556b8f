using Engine.Core;
using Engine.Rendering;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>How long a new display size must hold before the render size follows it (a window dragged
    /// by its edge changes size every frame).</summary>
    const float ResizeSettleSeconds = 0.25f;

    (int width, int height) _resizeSeen;
    float _resizeHeldFor;

    /// <summary>
    /// On the desktop the window is the physical screen: once its new size has held for a moment, the render size
    /// is derived again from the saved density and sample count, so a maximised window renders at its own size
    /// instead of showing the start-up size scaled up. The saved state is left as it is.
    /// </summary>
    void FollowDisplaySize()
    {
        if (saveData == null) return;
        var shown = (Screen.DisplayWidth, Screen.DisplayHeight);
        if (shown == (physicalWidth, physicalHeight))
        {
            _resizeHeldFor = 0f;
            return;
        }
        if (shown != _resizeSeen)
        {
            _resizeSeen = shown;
            _resizeHeldFor = 0f;
            return;
        }
        _resizeHeldFor += Time.UnscaledDeltaTime;
        if (_resizeHeldFor < ResizeSettleSeconds) return;
        MeasureScreen();
        UpdateResolution(saveData.urpDpi, saveData.msaa);
    }
}
