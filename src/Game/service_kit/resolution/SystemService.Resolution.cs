using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>Adaptive-resolution settings of the scene.</summary>
    [Serializable]
    public class ResolutionSettings
    {
        public RenderPipelineSettings[] urpAssets = Array.Empty<RenderPipelineSettings>();
        public float defaultUrpDpi = 250f;
        public int minVmin = 480;
        /// <summary>
        /// Picks the shadow tier from the size actually rendered (after the 1:1 cap) rather than the requested one:
        /// a 96 dpi desktop screen asked for 250 dpi otherwise gets the 4096 tier for a 540 × 960 picture.
        /// </summary>
        public bool shadowTierFromRenderedSize;
    }

    public int ScreenWidth => (int)MathF.Ceiling(renderScale * physicalWidth);
    public int ScreenHeight => (int)MathF.Ceiling(renderScale * physicalHeight);
    public float ScreenDpi => physicalDpi * renderScale;

    void MeasureScreen()
    {
        physicalWidth = Screen.DisplayWidth;
        physicalHeight = Screen.DisplayHeight;
        physicalDpi = Screen.Dpi;
    }

    /// <summary>Applies a render density and sample count; answers the density actually applied.</summary>
    public float UpdateResolution(float dpi, int msaa)
    {
        var assets = resolutionSettings.urpAssets ?? Array.Empty<RenderPipelineSettings>();
        var plan = ResolutionPlan.Make(physicalWidth, physicalHeight, physicalDpi, dpi, resolutionSettings.minVmin,
            assets.Select(a => a.ShadowMapResolution).ToArray(), resolutionSettings.shadowTierFromRenderedSize);
        renderScale = plan.RenderScale;
        var asset = assets[plan.AssetIndex];
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "SetReso: physicalDpi={0} settingDpi={1} {2}x{3} scale={4} shadow={5} msaa={6} index={7}",
            physicalDpi, dpi, physicalWidth, physicalHeight, renderScale, asset.ShadowMapResolution, msaa, plan.FoundIndex));
        asset.MsaaSampleCount = msaa is 1 or 2 or 4 ? msaa : 1;
        var (width, height) = ResolutionPlan.ScreenSize(physicalWidth, physicalHeight, renderScale);
        Screen.SetResolution(width, height, true);
        asset.RenderScale = 1f;
        GraphicsSettings.Active = asset;
        return physicalDpi * renderScale;
    }

    /// <summary>One adaptation step after a level, from its average frame time.</summary>
    public void TryChangeResolution(double avgFrameTimeMs)
    {
        if (saveData == null) return;
        double fps = 1000.0 / avgFrameTimeMs;
        float oldDpi = saveData.urpDpi, newDpi = oldDpi;
        int oldMsaa = saveData.msaa, newMsaa = oldMsaa;
        if (fps > 55)
        {
            if (Screen.Dpi > oldDpi) newDpi = oldDpi * 1.1f;
            else if (oldMsaa is 1 or 2) newMsaa = oldMsaa * 2;
        }
        else
        {
            if (oldMsaa is 4 or 2) newMsaa = oldMsaa / 2;
            else if (fps < 24) newDpi = oldDpi * 0.9f;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "TryChangeReso: {0:F2} dpi: {1} -> {2} msaa: {3} -> {4}", fps, oldDpi, newDpi, oldMsaa, newMsaa));
        if (newDpi == oldDpi && newMsaa == oldMsaa) return;
        saveData.urpDpi = UpdateResolution(newDpi, newMsaa);
        saveData.msaa = newMsaa;
        Save();
    }
}
