/*
 * Tests that the UI draw list reuses its items across frames without ever showing stale ones.
 * Build makes one canvas with one image and one label, and Panel wraps them with helpers that
 * build a frame and pick out the quad or the glyph run. One test compares two untouched frames by
 * reference and then empties the UI; the other draws a frame, makes one change and checks the next
 * frame. A frame has to be drawn before the change, or there would be nothing to reuse.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The UI hands out last frame's quads and glyph runs again while nothing about them changed; any change must
/// still show in the very next frame.
/// </summary>
public class UiDrawReuseTests
{
    sealed class Panel
    {
        public required HeadlessHost Host;
        public required Canvas Canvas;
        public required Image Image;
        public required Text Label;
        public IReadOnlyList<UiDraw> Collect() => Host.Runtime.GetSystem<RenderSystem>().BuildFrame().Ui;
        /// <summary>
        /// Builds a new frame on each call, so a value read from it reflects changes made just
        /// before. Single throws unless the frame holds exactly one quad, which is why Build adds
        /// only one image.
        /// </summary>
        public UiQuad Quad() => Collect().OfType<UiQuad>().Single();
        public UiGlyphRun Run() => Collect().OfType<UiGlyphRun>().Single();
    }

    static Panel Build(HeadlessHost host)
    {
        // A 540 × 960 screen gives a canvas scale of 0.5, so the 400 × 40 image covers 200 × 20
        // pixels. The pixel values expected below rest on this.
        var canvas = UiFixture.Canvas(host, 540, 960);
        var image = UiFixture.Graphic<Image>(canvas.Transform, "Bar", Vector2.Zero, new Vector2(400, 40));
        var label = UiFixture.Graphic<Text>(canvas.Transform, "Label", new Vector2(0, 200), new Vector2(400, 80));
        label.Value = "关卡 1";
        label.FontSize = 40;
        return new Panel { Host = host, Canvas = canvas, Image = image, Label = label };
    }

    [Fact]
    public void UnchangedUi_HandsOutTheSameItems_AndLeavesNoneBehind()
    {
        using var host = new HeadlessHost();
        var panel = Build(host);
        var first = panel.Collect();
        var second = panel.Collect();
        Assert.Equal(2, second.Count);
        // Compares references, not values: an equal but freshly built item would fail here.
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], second[1]);

        // Leaves both elements in place with nothing to draw, so an item handed out again from the
        // earlier frames would show up in the list.
        panel.Label.Value = "";
        panel.Image.Enabled = false;
        Assert.Empty(panel.Collect());
    }

    [Theory]
    [InlineData("image colour")]
    [InlineData("image moved")]
    [InlineData("image fill")]
    [InlineData("canvas group alpha")]
    [InlineData("text value")]
    [InlineData("text colour")]
    [InlineData("text moved")]
    [InlineData("text size")]
    [InlineData("text alignment")]
    public void AChange_ShowsInTheNextFrame(string change)
    {
        using var host = new HeadlessHost();
        var panel = Build(host);
        // These reads draw the frame that later ones could reuse. They are also the baseline for
        // the relative checks, so the items must keep their old values after the change.
        var quad = panel.Quad();
        var run = panel.Run();
        // The strings must match the InlineData names exactly; a new name needs its own case, or
        // its run checks nothing.
        switch (change)
        {
            case "image colour":
                panel.Image.Color = Color.Red;
                Assert.Equal(Color.Red, panel.Quad().Color);
                break;
            case "image moved":
                panel.Image.RectTransform.AnchoredPosition = new Vector2(20, 0);
                Assert.Equal(quad.BottomLeft.X + 10f, panel.Quad().BottomLeft.X, 1e-3f); // canvas scale 0.5
                break;
            case "image fill":
                panel.Image.Type = ImageType.Filled;
                panel.Image.FillAmount = 0.5f;
                // 400 units at scale 0.5 are 200 pixels wide, so half filled leaves 100.
                Assert.Equal((quad.BottomRight.X - quad.BottomLeft.X) / 2f, panel.Quad().BottomRight.X - panel.Quad().BottomLeft.X, 1e-3f);
                break;
            case "canvas group alpha":
                // The group joins the canvas object, a parent of both graphics, after they were
                // drawn. The change must therefore reach items whose own components were not
                // touched.
                panel.Canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
                Assert.Equal(0.5f, panel.Quad().Color.A, 1e-5f);
                Assert.Equal(0.5f, panel.Run().Color.A, 1e-5f);
                break;
            case "text value":
                panel.Label.Value = "关卡 2";
                Assert.Equal("关卡 2", panel.Run().Text);
                break;
            case "text colour":
                panel.Label.Color = Color.Blue;
                Assert.Equal(Color.Blue, panel.Run().Color);
                break;
            case "text moved":
                panel.Label.RectTransform.AnchoredPosition = new Vector2(0, 220);
                // The label rises from 200 to 220 units, which is 10 pixels at scale 0.5.
                Assert.Equal(run.GlyphOrigins[0].Y + 10f, panel.Run().GlyphOrigins[0].Y, 1e-3f);
                break;
            case "text size":
                panel.Label.FontSize = 60;
                // The run carries its size in screen pixels: 60 × 0.5 = 30.
                Assert.Equal(30f, panel.Run().FontSize, 1e-3f);
                break;
            case "text alignment":
                panel.Label.Alignment = TextAnchor.UpperRight;
                // Only the direction is checked, so the test does not depend on the font's glyph
                // widths.
                Assert.True(panel.Run().GlyphOrigins[0].X > run.GlyphOrigins[0].X);
                break;
        }
    }
}
