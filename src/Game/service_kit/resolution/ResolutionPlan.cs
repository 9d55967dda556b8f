namespace Vorlan.HyperCasual;

/// <summary>
/// What one density request means on a given screen: the render scale, the render size, and which settings
/// asset (by its shadow-map resolution) fits that size. Worked out in single precision, as the engine's settings
/// take it.
/// </summary>
public readonly record struct ResolutionPlan(float RenderScale, float RenderWidth, float RenderHeight, int AssetIndex, int FoundIndex)
{
    /// <summary>The pixel size to set: the physical size times the render scale, rounded up.</summary>
    public static (int width, int height) ScreenSize(int physicalWidth, int physicalHeight, float renderScale) =>
        ((int)MathF.Ceiling(physicalWidth * renderScale), (int)MathF.Ceiling(physicalHeight * renderScale));

    public static ResolutionPlan Make(int physicalWidth, int physicalHeight, float physicalDpi, float dpi, int minVmin, IReadOnlyList<int> shadowResolutions,
        bool tierFromRenderedSize = false)
    {
        float w = physicalWidth, h = physicalHeight;
        float diag = MathF.Sqrt(w * w + h * h);
        float scale = diag / physicalDpi * dpi / diag;
        float rw = scale * w, rh = scale * h;
        if (MathF.Min(rw, rh) < minVmin)
        {
            if (w <= h)
            {
                scale = minVmin / w;
                rw = minVmin;
                rh = scale * h;
            }
            else
            {
                scale = minVmin / h;
                rh = minVmin;
                rw = scale * w;
            }
        }
        float renderScale = MathF.Min(scale, 1f);
        float big = MathF.Max(rw, rh);
        if (tierFromRenderedSize && scale > renderScale) big *= renderScale / scale;

        if (shadowResolutions.Count == 0) throw new InvalidOperationException("解像度がありえない: " + big);
        int found = -1;
        for (int i = 0; i < shadowResolutions.Count; i++)
            if (shadowResolutions[i] > big && (found < 0 || shadowResolutions[i] < shadowResolutions[found])) found = i;
        int chosen = found;
        if (chosen < 0)
        {
            chosen = 0;
            for (int i = 1; i < shadowResolutions.Count; i++)
                if (shadowResolutions[i] > shadowResolutions[chosen]) chosen = i;
        }
        return new ResolutionPlan(renderScale, rw, rh, chosen, found);
    }
}
