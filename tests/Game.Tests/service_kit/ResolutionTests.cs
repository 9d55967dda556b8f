/*
 * Checks how SystemService turns a requested pixel density into a render size, a shadow map tier
 * and an anti-aliasing level, and how it adapts them to measured frame times. The fixture sets the
 * physical screen, which must happen before the service is started. UpdateResolution applies a
 * request directly and its effect is read from Screen and GraphicsSettings, while
 * TryChangeResolution takes a frame time in milliseconds and moves the saved density and sample
 * count one step.
 */
using Engine.Rendering;
using Engine.Templates;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

/// <summary>
/// The scale is requested over physical density, capped at 1, and sizes round up. In the first row
/// 250 / 420 turns 1080 × 2340 into 643 × 1393, and 2048 is the smallest map that covers 1393. In
/// the second, 200 / 320 would give a width of 450, so the scale rises to 480 / 720; the height of
/// 1013.3 becomes 1014 and the density 320 × 2/3 = 213.33.
/// </summary>
public class ResolutionTests
{
    [Theory]
    // width, height, dpi, requested, render w × h, chosen shadow map, applied density
    [InlineData(1080, 2340, 420f, 250f, 643, 1393, 2048, 250f)]
    [InlineData(720, 1520, 320f, 200f, 480, 1014, 1024, 213.33333f)] // the 480 px minimum side raises the scale
    [InlineData(1080, 2340, 420f, 500f, 1080, 2340, 4096, 420f)] // above the physical density: 1:1
    [InlineData(2160, 4680, 420f, 600f, 2160, 4680, 4096, 420f)] // bigger than every shadow map: the largest
    public void A_density_request_sets_the_render_size_the_settings_asset_and_answers_the_applied_density(
        int width, int height, float dpi, float requested, int renderWidth, int renderHeight, int shadow, float applied)
    {
        using var kit = new KitFixture();
        kit.SetPhysicalScreen(width, height, dpi);
        var (service, _) = kit.CreateService();
        // The tier is chosen by size and not by position in the list, so the assets are given out
        // of order on purpose.
        service.resolutionSettings.urpAssets = KitFixture.ShadowAssets(4096, 1024, 2048); // order must not matter
        service.ManualStart(null);

        float result = service.UpdateResolution(requested, 4);

        Assert.Equal(applied, result, 3);
        Assert.Equal((renderWidth, renderHeight), (Screen.Width, Screen.Height));
        Assert.Equal((renderWidth, renderHeight), (service.ScreenWidth, service.ScreenHeight));
        Assert.Equal(shadow, GraphicsSettings.Active.ShadowMapResolution);
        Assert.Equal(4, GraphicsSettings.Active.MsaaSampleCount);
        // The screen resolution itself is changed, so the pipeline's own scale has to stay at 1 or
        // the reduction would apply twice.
        Assert.Equal(1f, GraphicsSettings.Active.RenderScale);
    }

    /// <summary>
    /// By default the tier follows the uncapped request: 960 × 250 / 96 = 2500 needs the 4096 map.
    /// With the flag set it follows the 960 pixels really drawn, for which 1024 is enough.
    /// </summary>
    [Theory]
    [InlineData(false, 4096)] // the requested 250 dpi on a 96 dpi screen would be 1406 × 2500
    [InlineData(true, 1024)]  // the picture drawn is 540 × 960
    public void A_desktop_window_gets_the_shadow_tier_of_its_rendered_size_when_the_scene_asks(bool fromRenderedSize, int shadow)
    {
        using var kit = new KitFixture();
        kit.SetPhysicalScreen(540, 960, 96f);
        var (service, _) = kit.CreateService();
        service.resolutionSettings.urpAssets = KitFixture.ShadowAssets(1024, 2048, 4096);
        service.resolutionSettings.shadowTierFromRenderedSize = fromRenderedSize;
        service.ManualStart(null);

        service.UpdateResolution(250f, 1);

        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.Equal(shadow, GraphicsSettings.Active.ShadowMapResolution);
    }

    [Fact]
    public void An_empty_asset_list_is_a_configuration_error_and_odd_sample_counts_apply_as_one()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        // A sample count of 3 is accepted and applied as 1; it raises no error, unlike the empty
        // asset list below.
        service.UpdateResolution(250f, 3);
        Assert.Equal(1, GraphicsSettings.Active.MsaaSampleCount);

        service.resolutionSettings.urpAssets = Array.Empty<RenderPipelineSettings>();
        var error = Assert.Throws<InvalidOperationException>(() => service.UpdateResolution(250f, 1));
        Assert.StartsWith("解像度がありえない: ", error.Message);
    }

    /// <summary>
    /// 16 ms counts as fast. Each call multiplies the density by 1.1, from 250 to 275, 302.5 and so
    /// on, until the sixth would reach about 443 and is held at the screen's 420. Only then does
    /// the sample count double, from 1 to 2 to 4, where it stays.
    /// </summary>
    [Fact]
    public void Fast_levels_raise_the_density_to_the_screens_own_then_double_the_anti_aliasing()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        var steps = new List<(float dpi, int msaa)>();
        for (int i = 0; i < 9; i++)
        {
            service.TryChangeResolution(16.0);
            steps.Add((service.saveData!.urpDpi, service.saveData.msaa));
        }
        float[] densities = { 275f, 302.5f, 332.75f, 366.03f, 402.63f, 420f };
        for (int i = 0; i < densities.Length; i++)
        {
            Assert.Equal(densities[i], steps[i].dpi, 1);
            Assert.Equal(1, steps[i].msaa);
        }
        Assert.Equal(new[] { (420f, 2), (420f, 4), (420f, 4) }, steps.Skip(6).Select(s => (MathF.Round(s.dpi, 3), s.msaa)));
    }

    /// <summary>
    /// 30 ms is about 33 fps: slow enough to halve the samples from 4 to 2 to 1, but the third such
    /// call changes nothing because the density is still protected. 50 ms is 20 fps, below the
    /// limit of 24, and takes the density down by a tenth, from 300 to 270.
    /// </summary>
    [Fact]
    public void Slow_levels_first_halve_the_anti_aliasing_and_only_below_24_fps_lower_the_density()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        service.saveData!.msaa = 4;
        service.saveData.urpDpi = 300f;

        var seen = new List<(float, int)>();
        foreach (var ms in new[] { 30.0, 30.0, 30.0, 50.0 })
        {
            service.TryChangeResolution(ms);
            seen.Add((service.saveData.urpDpi, service.saveData.msaa));
        }
        Assert.Equal(new[] { (300f, 2), (300f, 1), (300f, 1), (270f, 1) }, seen.Select(s => (MathF.Round(s.Item1, 2), s.Item2)));
    }

    [Fact]
    public void The_saved_density_after_start_never_exceeds_the_screens()
    {
        using var kit = new KitFixture();
        kit.SetPhysicalScreen(720, 1520, 320f);
        var (service, _) = kit.CreateService();
        service.resolutionSettings.defaultUrpDpi = 200f;
        service.ManualStart(null);
        // What is saved is the density really applied, not the configured 200: the 480-pixel
        // minimum side raises it to 320 × 480 / 720.
        Assert.Equal(213.333f, service.saveData!.urpDpi, 2);
    }

    [Fact]
    public void The_shipped_render_settings_load_with_their_shadow_map_sizes()
    {
        using var kit = new KitFixture();
        // Registration has to come before the loads. A setting that is not found gives null, which
        // then fails the comparison.
        Engine.Rendering.Assets.RenderAssets.Register();
        var sizes = new[] { 1024, 2048, 4096 }.Select(r => Resources.Load<RenderPipelineSettings>("Vorlan/Settings/RenderPipeline" + r)?.ShadowMapResolution);
        Assert.Equal(new int?[] { 1024, 2048, 4096 }, sizes);
    }
}
