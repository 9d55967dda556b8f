using System.Globalization;
using Engine.Core;
using Engine.UI;
using Vorlan.HyperCasual;

namespace Vorlan;

/// <summary>
/// A small readout of the smoothed frame rate, a spike-weighted frame rate (a power mean of frame times, led by
/// the longest recent frames) and the render size.
/// </summary>
public class FpsView : Behaviour
{
    public const string resourcePath = "Vorlan/Prefabs/FpsView";

    public Text? text;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    public SystemService? systemService;
    public float frameTime;
    public float frameTimePowered;

    public void Show(SystemService service)
    {
        systemService = service;
        if (text != null) text.Enabled = true;
    }

    public void Hide()
    {
        if (text != null) text.Enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float k = Math.Clamp(interpolation, 0f, 1f);
        frameTime += (dt - frameTime) * k;
        frameTimePowered += (MathF.Pow(dt, spikePower) - frameTimePowered) * k;
        if (text == null || !text.Enabled || systemService == null) return;
        text.Value = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}",
            1f / frameTime, 1f / MathF.Pow(frameTimePowered, 1f / spikePower), systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
    }
}
