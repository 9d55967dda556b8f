using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The per-frame views of cameras, the sun, the settings and the global textures, handed out again while what they
/// show is unchanged: they are immutable, the scene rarely changes them, and building them anew each frame was
/// most of what a frame allocated once the draw lists were reused.
/// </summary>
sealed class FrameViewCache
{
    readonly Dictionary<Camera, CameraView> cameras = new(ReferenceEqualityComparer.Instance);
    LightView? light;
    RenderSettingsView? settings;
    Dictionary<string, Texture?>? globals;

    public void Forget(Camera camera) => cameras.Remove(camera);

    public CameraView ViewOf(Camera c)
    {
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var view = c.WorldToCameraMatrix;
        var projection = c.ProjectionMatrix;
        if (cameras.TryGetValue(c, out var last)
            && last.Position == position && last.Rotation == rotation && last.FieldOfView == c.FieldOfView
            && last.NearClipPlane == c.NearClipPlane && last.FarClipPlane == c.FarClipPlane && last.Aspect == c.Aspect
            && last.Orthographic == c.Orthographic && last.OrthographicSize == c.OrthographicSize
            && last.View == view && last.Projection == projection && last.ClearColor == c.ClearColor
            && last.CullingMask == c.CullingMask && ReferenceEquals(last.Target, c.TargetTexture)
            && last.PixelWidth == c.PixelWidth && last.PixelHeight == c.PixelHeight && SamePasses(last.Passes, c.Passes))
            return last;
        var fresh = new CameraView(c, position, rotation, c.FieldOfView, c.NearClipPlane, c.FarClipPlane, c.Aspect,
            c.Orthographic, c.OrthographicSize, view, projection, c.ClearColor, c.CullingMask,
            c.TargetTexture, c.PixelWidth, c.PixelHeight, c.Passes.ToArray());
        cameras[c] = fresh;
        return fresh;
    }

    static bool SamePasses(IReadOnlyList<ICameraPass> kept, IReadOnlyList<ICameraPass> now)
    {
        if (kept.Count != now.Count) return false;
        for (int i = 0; i < kept.Count; i++)
            if (!ReferenceEquals(kept[i], now[i])) return false;
        return true;
    }

    public LightView LightOf(Light l)
    {
        var direction = l.Direction;
        if (light is { } last && last.Direction == direction && last.Color == l.Color && last.Intensity == l.Intensity
            && last.Shadows == l.Shadows && last.ShadowStrength == l.ShadowStrength && last.AmbientColor == l.AmbientColor)
            return last;
        return light = new LightView(direction, l.Color, l.Intensity, l.Shadows, l.ShadowStrength, l.AmbientColor);
    }

    public RenderSettingsView SettingsOf(RenderPipelineSettings s)
    {
        if (settings is { } last && last.ShadowMapResolution == s.ShadowMapResolution
            && last.MsaaSampleCount == s.MsaaSampleCount && last.RenderScale == s.RenderScale)
            return last;
        return settings = new RenderSettingsView(s.ShadowMapResolution, s.MsaaSampleCount, s.RenderScale);
    }

    /// <summary>A copy of the global textures, so that a frame keeps the values it was collected with.</summary>
    public IReadOnlyDictionary<string, Texture?> GlobalsOf(Dictionary<string, Texture?> now)
    {
        if (globals is { } last && last.Count == now.Count)
        {
            bool same = true;
            foreach (var (name, texture) in now)
                if (!last.TryGetValue(name, out var kept) || !ReferenceEquals(kept, texture)) { same = false; break; }
            if (same) return last;
        }
        return globals = new Dictionary<string, Texture?>(now, StringComparer.Ordinal);
    }
}
