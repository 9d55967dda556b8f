/*
 * Creates the kit's overlay windows under canvasTransform, or without a parent when there is no
 * canvas, and keeps each instance in a field. The FPS view and debug menu are built on first use
 * and then reused.
 */
using Engine.Core;
using Engine.Templates;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    public DebugMenuBase? debugMenuPrefab;
    public DebugMenuBase? debugMenu;
    public NoConnectionWindow? noConnectionWindow;
    public FpsView? fpsView;

    public void SetEnableFpsView(bool enabled)
    {
        if (enabled)
        {
            if (fpsView == null)
            {
                var template = Resources.Load<FpsView>(FpsView.resourcePath);
                if (template == null) return;
                fpsView = canvasTransform != null ? Object.Instantiate(template, canvasTransform) : Object.Instantiate(template);
            }
            fpsView.Show(this);
        }
        else if (fpsView != null) fpsView.Hide();
    }

    public void ShowDebugMenu()
    {
        if (debugMenu == null)
        {
            if (debugMenuPrefab == null) return;
            debugMenu = canvasTransform != null ? Object.Instantiate(debugMenuPrefab, canvasTransform) : Object.Instantiate(debugMenuPrefab);
            // Runs once per instance because it adds button listeners. It also ends by hiding the
            // menu, so Show has to come after it.
            debugMenu.ManualStart(this);
        }
        debugMenu.Show();
    }

    public void InitNoConnectionWindow(int torrelanceSeconds)
    {
        var window = NoConnectionWindow.Instantiate(canvasTransform);
        if (window == null) return;
        // With animCurrent and animGoal both 0, ApplyAnimation disables the black screen and
        // frame, so the window starts hidden.
        window.animCurrent = 0f;
        window.torrelanceSeconds = torrelanceSeconds;
        window.ApplyAnimation();
        noConnectionWindow = window;
    }
}
