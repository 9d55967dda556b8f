/*
 * Checks the quads that the UI gives the renderer: their order, pixel corners, colour, texture
 * coordinates and slicing. Each test builds its elements through UiFixture on a host of its own,
 * then calls Quads to build a frame and compares the result with hand-worked numbers. On the
 * fixture's default screen one canvas unit is one pixel; the corner test uses a half-size screen
 * so that the canvas scale shows in the result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDrawTests
{
    static List<UiQuad> Quads(HeadlessHost host) => host.Runtime.GetSystem<RenderSystem>().BuildFrame().Ui.OfType<UiQuad>().ToList();

    [Fact]
    public void Quads_ComeInDrawOrder_CanvasesBySortingOrder_ThenHierarchy()
    {
        using var host = new HeadlessHost();
        // The canvas that must draw last is created first, so creation order alone would put red
        // in front of green and fail the test.
        var top = UiFixture.Canvas(host);
        top.SortingOrder = 5;
        var bottom = UiFixture.Canvas(host);
        UiFixture.Graphic<Image>(top.Transform, "TopImage", Vector2.Zero, new Vector2(10, 10)).Color = Color.Red;
        var parent = UiFixture.Graphic<Image>(bottom.Transform, "Parent", Vector2.Zero, new Vector2(10, 10));
        parent.Color = Color.Green;
        // The child hangs on the green image, not on the canvas, so blue after green shows that a
        // parent draws before its child.
        UiFixture.Graphic<Image>(parent.Transform, "Child", Vector2.Zero, new Vector2(10, 10)).Color = Color.Blue;

        Assert.Equal([Color.Green, Color.Blue, Color.Red], Quads(host).Select(q => q.Color));
    }

    [Fact]
    public void Quad_CornersAreScreenPixels_AndFollowTheElementsScale()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, 540, 960);
        var image = UiFixture.Graphic<Image>(canvas.Transform, "Panel", new Vector2(100, 0), new Vector2(200, 100));
        image.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var q = Quads(host).Single();
        // Canvas scale 0.5, element scale 0.5: 200 × 100 units → 50 × 25 pixels, centred 50 px right of the middle.
        Assert.Equal(new Vector2(295, 467.5f), q.BottomLeft);
        // The screen's middle is (270, 480). The 100 unit offset takes only the canvas scale,
        // giving a centre of (320, 480); half of 50 × 25 on either side gives these corners.
        Assert.Equal(new Vector2(345, 492.5f), q.TopRight);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDown_AndFilledImagesShrinkWithTheirUv()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = UiFixture.Graphic<Image>(canvas.Transform, "Bar", Vector2.Zero, new Vector2(400, 40));
        bar.Color = Color.White.WithAlpha(0.5f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var q = Quads(host).Single();
        // The group's 0.5 times the image's own 0.5.
        Assert.Equal(0.25f, q.Color.A, 1e-5f);
        Assert.Equal(100f, q.BottomRight.X - q.BottomLeft.X, 1e-3f);
        // The texture coordinates are cut in the same proportion as the width (100 of 400), so the
        // picture is cropped, not squeezed.
        Assert.Equal(0.25f, q.Uv.Width, 1e-5f);
    }

    [Fact]
    public void SlicedImage_KeepsItsBorders_WhileTheMiddleStretches()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var texture = new Texture2D(30, 30);
        var image = UiFixture.Graphic<Image>(canvas.Transform, "Frame", Vector2.Zero, new Vector2(300, 90));
        image.Sprite = Sprite.FromTexture(texture);
        image.Sprite.Border = new Vector4(10, 10, 10, 10);
        image.Type = ImageType.Sliced;
        var quads = Quads(host);
        // Three columns (10, 280, 10) by three rows (10, 70, 10).
        Assert.Equal(9, quads.Count);
        Assert.Equal(10f, quads[0].TopRight.X - quads[0].BottomLeft.X, 1e-3f); // a corner keeps 10 units
        Assert.Equal(280f, quads[1].TopRight.X - quads[1].BottomLeft.X, 1e-3f); // the middle of the bottom row stretches
        // The border is 10 of the texture's 30 pixels, so a corner samples a third of it however
        // large the image is.
        Assert.Equal(10f / 30f, quads[0].Uv.Width, 1e-5f);
    }
}
