using System.Numerics;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Input;

public class ScreenViewportTests
{
    [Theory]
    // screen size, window size, window point (top-left origin) → screen point (bottom-left origin)
    [InlineData(540, 960, 540, 960, 0f, 0f, 0f, 960f)]            // same size: only y flips
    [InlineData(540, 960, 540, 960, 100f, 900f, 100f, 60f)]
    [InlineData(1080, 1920, 540, 960, 270f, 480f, 540f, 960f)]     // screen twice the window: the centre
    [InlineData(540, 960, 1280, 960, 370f, 0f, 0f, 960f)]         // landscape window: bars left and right, 370 px each
    [InlineData(540, 960, 540, 1200, 0f, 120f, 0f, 960f)]         // tall window: bars above and below
    public void WindowPoints_MapToScreenPixelsFromTheBottomLeft(int sw, int sh, int ww, int wh, float wx, float wy, float x, float y)
    {
        var viewport = ScreenViewport.Fit(sw, sh, ww, wh);
        var p = viewport.WindowToScreen(new Vector2(wx, wy));
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void TheScreenImage_FillsTheWindowAlongOneAxis_Centred()
    {
        var viewport = ScreenViewport.Fit(540, 960, 1280, 960);
        Assert.Equal(new Raylib_cs.Rectangle(370, 0, 540, 960), viewport.WindowRect);
        // A minimised window reports 0 × 0: the mapping must stay finite.
        var minimised = ScreenViewport.Fit(540, 960, 0, 0);
        Assert.True(float.IsFinite(minimised.WindowToScreen(Vector2.Zero).Y));
    }

    [Fact]
    public void TheScreen_FollowsTheWindowTimesTheRenderScale_UntilTheGameFixesIt()
    {
        using var host = new HeadlessHost();
        var rendering = host.Runtime.GetSystem<RenderSystem>();
        var sync = new ScreenSync(rendering);
        Assert.Equal((540, 960), sync.Resolution(540, 960));
        rendering.ActiveSettings = new RenderPipelineSettings { RenderScale = 0.5f };
        Assert.Equal((270, 480), sync.Resolution(540, 960));
        rendering.ActiveSettings = new RenderPipelineSettings { RenderScale = float.NaN };
        Assert.Equal((540, 960), sync.Resolution(540, 960));

        Screen.SetResolution(1080, 1920, false);
        Assert.Equal((1080, 1920), sync.Resolution(800, 600));
    }
}
