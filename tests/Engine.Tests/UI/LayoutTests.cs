/*
 * Checks where UI rectangles end up after layout: anchors and pivots, canvas scaling, vertical
 * stacking with a fitted list, point conversion, cloning and reparenting. Elements are built under
 * a canvas whose reference width is 1080 units, so a 540-pixel screen gives a scale of 0.5. Sizes
 * and anchored offsets are in canvas units, while world corners come out in screen pixels. Layout
 * runs when the host steps, so the tests step before reading corners, except where an immediate
 * rebuild or a fresh copy is the point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// For 540 × 960 the scale is 0.5: the corner (540, 960) less half of (20, 30) gives (530,
    /// 945), and half of 200 × 100 below and left of that gives (430, 895). The taller 2340 screen
    /// keeps scale 1 and only moves the box up with the top edge.
    /// </summary>
    [Theory]
    // screen, canvas scale (match width): a 200 × 100 box pinned 20 / 30 units in from the top-right corner.
    [InlineData(1080, 1920, 860f, 1790f, 1060f, 1890f)]
    [InlineData(540, 960, 430f, 895f, 530f, 945f)]
    [InlineData(1080, 2340, 860f, 2210f, 1060f, 2310f)]
    public void AnchorsAndPivot_PinAnElementToTheTopRight_AtEveryScreenSize(int w, int h, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, w, h);
        var box = UiFixture.Element(canvas.Transform, "Box", Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-20, -30), pivot: Vector2.One);
        host.Step();
        // Corner 0 is the bottom left, 1 the top left and 2 the top right, with y pointing up.
        var c = box.GetWorldCorners();
        Assert.Equal(new Vector2(x0, y0), new Vector2(c[0].X, c[0].Y));
        Assert.Equal(new Vector2(x1, y1), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// The anchors span the full width and the lower half, so the size delta is added to that span:
    /// 1080 - 40 = 1040 wide and 1920 / 2 = 960 high. On the half-size screen the same units halve
    /// to 520 × 480.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1040f, 960f)]
    [InlineData(540, 960, 520f, 480f)]
    public void StretchedAnchors_FollowTheScreen_MinusTheSizeDelta(int w, int h, float width, float height)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, w, h);
        var panel = UiFixture.Element(canvas.Transform, "Panel", Vector2.Zero, new Vector2(1, 0.5f), new Vector2(-40, 0), Vector2.Zero);
        host.Step();
        var c = panel.GetWorldCorners();
        Assert.Equal(width, c[2].X - c[0].X, 1e-3f);
        Assert.Equal(height, c[2].Y - c[0].Y, 1e-3f);
        Assert.Equal(0f, c[0].Y, 1e-3f);
    }

    /// <summary>
    /// The scale comes from width alone: 540 / 1080 = 0.5. The height in units is then 1200 / 0.5 =
    /// 2400, so tall screens gain units vertically.
    /// </summary>
    [Fact]
    public void CanvasSizeKeepsTheReferenceWidth_WhenMatchingWidth()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, 540, 1200);
        host.Step();
        Assert.Equal(0.5f, canvas.ScaleFactor, 1e-5f);
        Assert.Equal(new Vector2(1080, 2400), canvas.RectTransform.Size);
    }

    /// <summary>
    /// A write to the local position must be carried back into the anchored position; otherwise the
    /// next layout would work from the old anchors and undo it. The second step proves it holds:
    /// (540 + 100, 960 - 50) = (640, 910).
    /// </summary>
    [Fact]
    public void DirectLocalPositionWrites_MoveTheAnchoredPosition_AndSurviveLayout()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var cursor = UiFixture.Element(canvas.Transform, "Cursor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        host.Step();
        cursor.LocalPosition = new Vector3(100, -50, 0);
        host.Step();
        Assert.Equal(new Vector2(100, -50), cursor.AnchoredPosition);
        Assert.Equal(new Vector3(640, 910, 0), cursor.Position);
    }

    /// <summary>
    /// Builds a list hung from the canvas's top centre, with its pivot on the top edge so that it
    /// grows downwards. Its height starts at 0 and is set by the fitter from the group's preferred
    /// size. The group overrides the items' centred anchoring but, with force-expand off, leaves
    /// their heights alone.
    /// </summary>
    static (VerticalLayoutGroup group, RectTransform[] items) List(Transform canvas)
    {
        var list = UiFixture.Element(canvas, "List", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800, 0), Vector2.Zero, pivot: new Vector2(0.5f, 1f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 10, 10);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = new RectTransform[3];
        for (int i = 0; i < 3; i++)
            items[i] = UiFixture.Element(list, "Item" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 100), Vector2.Zero);
        return (group, items);
    }

    /// <summary>
    /// Each top is the padding plus the heights and gaps above it: 10, then 10 + 100 + 5 = 115,
    /// then 115 + 300 + 5 = 420, measured down from 1920. Bottom padding counts towards the list's
    /// size but moves no item.
    /// </summary>
    [Fact]
    public void VerticalLayoutGroup_StacksChildrenFromTheTop_AndTheFitterSizesTheList()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var (group, items) = List(canvas.Transform);
        items[1].SizeDelta = new Vector2(800, 300);
        host.Step();
        var list = (RectTransform)group.Transform;
        Assert.Equal(10 + 100 + 5 + 300 + 5 + 100 + 10, list.Size.Y);
        float Top(RectTransform rt) => rt.GetWorldCorners()[1].Y;
        Assert.Equal(1920f - 10f, Top(items[0]), 1e-3f);
        Assert.Equal(1920f - 115f, Top(items[1]), 1e-3f);
        Assert.Equal(1920f - 420f, Top(items[2]), 1e-3f);
    }

    /// <summary>
    /// No step follows the changes, so the new numbers can come only from the forced rebuild. The
    /// inactive item gives up its height and its gap as well: the third item starts at 10 + 300 + 5
    /// = 315.
    /// </summary>
    [Fact]
    public void ForceRebuild_ShowsASizeChange_InTheSameFrame_AndInactiveChildrenTakeNoRoom()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var (group, items) = List(canvas.Transform);
        host.Step();
        items[0].SizeDelta = new Vector2(800, 300);
        items[1].GameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)group.Transform);
        Assert.Equal(10 + 300 + 5 + 100 + 10, ((RectTransform)group.Transform).Size.Y);
        Assert.Equal(1920f - 315f, items[2].GetWorldCorners()[1].Y, 1e-3f);
    }

    /// <summary>
    /// The box is centred on (270, 480) and measures 100 × 50 pixels at scale 0.5, so it spans x
    /// 220 to 320 and y 455 to 505. (319, 504) is just inside the far corner; (321, 480) is one
    /// pixel past the right edge.
    /// </summary>
    [Fact]
    public void ScreenPointToLocalPoint_IsRelativeToThePivot_AndContainsMatchesTheRect()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host, 540, 960);
        var box = UiFixture.Element(canvas.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        host.Step();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(290, 490), null, out var local));
        Assert.Equal(new Vector2(40, 20), local); // 20 screen px at scale 0.5 = 40 canvas units
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(319, 504)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(321, 480)));
    }

    /// <summary>
    /// Checked without a step, so type, anchors and offset must come from the copying itself and
    /// not from a later layout. The clone sits directly under the given parent with its offset
    /// unchanged.
    /// </summary>
    [Fact]
    public void Instantiate_KeepsTheRectTransform_AndItsAnchors()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var box = UiFixture.Element(canvas.Transform, "Box", Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-20, -30), pivot: Vector2.One);
        var copy = Object.Instantiate(box.GameObject, canvas.Transform);
        var rt = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(Vector2.One, rt.AnchorMin);
        Assert.Equal(new Vector2(-20, -30), rt.AnchoredPosition);
        Assert.Same(canvas.Transform, rt.Parent);
    }

    /// <summary>
    /// Corner is centred at (1030, 1870), so an item staying at (100, 100) needs a new local
    /// position of (-930, -1770). Stepping again after the move matters: layout recomputes the
    /// place from the anchors, and a stale offset would show up there.
    /// </summary>
    [Fact]
    public void Reparenting_KeepsTheWorldPlace_UnderDifferentAnchors()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var corner = UiFixture.Element(canvas.Transform, "Corner", Vector2.One, Vector2.One, new Vector2(100, 100), new Vector2(-50, -50));
        var item = UiFixture.Element(canvas.Transform, "Item", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        host.Step();
        var before = item.Position;
        item.SetParent(corner, worldPositionStays: true);
        host.Step();
        Assert.True(Vector3.Distance(before, item.Position) < 1e-3f, $"{item.Position}");
    }
}
