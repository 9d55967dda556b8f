/*
 * Checks font metrics, line breaking, alignment and the glyph runs that text on a canvas turns
 * into. Most tests use the game's own font, loaded once through Shipped, and call TextLayout
 * directly with a size, a line spacing and a rectangle. The canvas tests go through the host
 * instead, to show that the same measurements survive scaling and drive a size fitter. The last
 * one uses the fallback font, whose simple widths allow exact numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Climbs from the test output folder until an ancestor contains the game's font folder, so it
    /// does not depend on how deep the build output lies. Single throws unless there is exactly one
    /// .otf file. Lazy keeps the result, so the tests share one Font instance, and it would keep an
    /// exception as well.
    /// </summary>
    static readonly Lazy<Font> Shipped = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Game", "Assets", "Fonts");
            if (Directory.Exists(fonts)) return Font.FromFile(Directory.GetFiles(fonts, "*.otf").Single());
        }
        throw new DirectoryNotFoundException("the game's font folder was not found above the test output");
    });

    /// <summary>
    /// A Han character advances by the full font size, 100 at size 100, which the wrapping and
    /// alignment tests rely on for their arithmetic.
    /// </summary>
    [Fact]
    public void ShippedFont_CoversTheCaptions_WithFullWidthHanAndNarrowerDigits()
    {
        var font = Shipped.Value;
        foreach (var ch in "关卡 12声音：开关振动")
            Assert.True(font.HasCharacter(ch), $"the font lacks '{ch}'");
        Assert.Equal(100f, font.Advance('关', 100f), 0.01f);
        Assert.InRange(font.Advance('1', 100f), 30f, 80f);
        Assert.InRange(font.LineHeight(100f), 100f, 160f);
        Assert.False(font.HasCharacter('\u0E01')); // Thai is not in the subset
    }

    /// <summary>
    /// Width is the plain sum of advances, the space included. Line spacing multiplies every line,
    /// the last one too: two lines at 1.5 are three line heights.
    /// </summary>
    [Fact]
    public void Measure_AddsTheAdvances_AndStacksLines()
    {
        var font = Shipped.Value;
        float expected = font.Advance('关', 50) + font.Advance('卡', 50) + font.Advance(' ', 50) + font.Advance('1', 50) + font.Advance('2', 50);
        var size = TextLayout.Measure("关卡 12", font, 50, 1f);
        Assert.Equal(expected, size.X, 1e-3f);
        Assert.Equal(font.LineHeight(50), size.Y, 1e-3f);
        Assert.Equal(2 * 1.5f * font.LineHeight(50), TextLayout.Measure("关卡\n12", font, 50, 1.5f).Y, 1e-3f);
    }

    /// <summary>
    /// Two 100-unit characters fit in 250, so "声音" could share a line, but the colon would then
    /// open the next one. The break moves back a character, giving "声", "音：" and "开". For Latin
    /// text, the space at a break belongs to neither line.
    /// </summary>
    [Fact]
    public void Wrapping_BreaksBetweenHanCharacters_ButNeverBeforeClosingPunctuation()
    {
        var font = Shipped.Value;
        var lines = TextLayout.Layout("声音：开", font, 100, 1f, new Rect(0, 0, 250, 1000), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
        Assert.Equal(["声", "音：", "开"], lines.Select(l => l.Text));
        var latin = TextLayout.Layout("sound on please", font, 100, 1f, new Rect(0, 0, 600, 1000), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
        Assert.All(latin, l => Assert.True(l.Width <= 600f, l.Text));
        Assert.DoesNotContain(latin, l => l.Text.StartsWith(' ') || l.Text.EndsWith(' '));
    }

    /// <summary>
    /// The line is 200 wide, which leaves 800 to share out: the fractions 0, 0.5 and 1 start it at
    /// -500, -100 and 300. Vertically y points up and the rectangle's top is 200. Origins lie on
    /// the baseline, so the ascent is added to get the top of the line.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_PlacesTheLineInsideTheRect(TextAnchor anchor, float fraction)
    {
        var font = Shipped.Value;
        var rect = new Rect(-500, -200, 1000, 400);
        var line = TextLayout.Layout("关卡", font, 100, 1f, rect, anchor, HorizontalWrapMode.Wrap).Single();
        Assert.Equal(-500f + (1000f - 200f) * fraction, line.Origins[0].X, 1e-3f);
        float top = line.Origins[0].Y + font.Ascent(100);
        Assert.Equal(200f - (400f - font.LineHeight(100)) * fraction, top, 1e-3f);
    }

    [Fact]
    public void TextOnACanvas_BecomesGlyphRunsInScreenPixels_ScaledWithTheCanvas()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, 540, 960);
        host.Runtime.GetSystem<UiSystem>().DefaultFont = Shipped.Value;
        var text = UiFixture.Graphic<Text>(canvas.Transform, "Level", Vector2.Zero, new Vector2(600, 200));
        text.Value = "关卡 12";
        text.FontSize = 80;
        text.Alignment = TextAnchor.MiddleCenter;
        // The frame is built without a step, so building it must bring the canvas scale and layout
        // up to date by itself.
        var frame = host.Runtime.GetSystem<RenderSystem>().BuildFrame();
        var run = Assert.IsType<UiGlyphRun>(Assert.Single(frame.Ui));
        Assert.Equal("关卡 12", run.Text);
        Assert.Equal(40f, run.FontSize, 1e-3f);
        // Measured at the authored size of 80 and then halved, as the canvas scale is 540 / 1080.
        // The run is centred on x 270, so it starts half its width to the left.
        float width = TextLayout.Measure("关卡 12", Shipped.Value, 80, 1f).X * 0.5f;
        Assert.Equal(270f - width / 2f, run.GlyphOrigins[0].X, 0.01f);
        Assert.Same(Shipped.Value, run.Font);
    }

    /// <summary>
    /// The text is the one from the wrapping test, and 250 units again break it into three lines.
    /// The fitter replaces the authored height of 10 with three line heights and leaves the width
    /// that causes the wrapping.
    /// </summary>
    [Fact]
    public void PreferredHeight_OfWrappedText_DrivesAContentSizeFitter()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var text = UiFixture.Graphic<Text>(canvas.Transform, "Credits", Vector2.Zero, new Vector2(250, 10));
        text.Font = Shipped.Value;
        text.FontSize = 100;
        text.Value = "声音：开";
        text.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        host.Step();
        Assert.Equal(3 * Shipped.Value.LineHeight(100), text.RectTransform.Size.Y, 1e-3f);
    }

    [Fact]
    public void CharactersOutsideTheBasicPlane_GetOneOriginAndOneAdvance()
    {
        var font = UiSystem.FallbackFont; // half an em below U+0080, a full em above
        var line = TextLayout.Layout("a\U0001F600b", font, 100, 1f, new Rect(0, 0, 1000, 200), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap).Single();
        Assert.Equal([0f, 50f, 150f], line.Origins.Select(o => o.X));
        Assert.Equal(200f, line.Width, 1e-3f);
    }
}
