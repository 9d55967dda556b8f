/*
 * Checks that UI object trees survive the template format, from code to JSON and back, and that
 * hand-written JSON loads as well. Each test works in a TempResources folder: files go under its
 * Root, and Resources.Load finds them by a path relative to it, without extension. The round-trip
 * tests build detached objects, write them with TemplateWriter and inspect an instantiated copy.
 * Several tests also require the Errors list to be empty, so a load that yields an object but
 * reports a problem still fails.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.Tests.Rendering;
using Engine.Tests.Templates;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void UiTemplate_WrittenAndLoaded_KeepsRectTransformsAndTheirAnchors()
    {
        using var res = new TempResources();
        var panel = GameObject.CreateDetached("Panel");
        var rt = RectTransform.Of(panel);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        // The anchors span the parent's full width at its top edge, so −40 means 40 narrower than
        // the parent, while 300 is a plain height.
        rt.SizeDelta = new Vector2(-40, 300);
        rt.AnchoredPosition = new Vector2(0, -20);
        var label = GameObject.CreateDetached("Text");
        label.Transform.Parent = panel.Transform;
        var text = label.AddComponent<Text>();
        text.Value = "声音：开";
        text.FontSize = 60;
        text.Alignment = TextAnchor.MiddleCenter;

        TemplateWriter.Write(panel, Path.Combine(res.Root, "Ui", "Panel"));
        var json = File.ReadAllText(Path.Combine(res.Root, "Ui", "Panel.json"));
        // Looks at the raw file first, so a transform type lost in writing is told apart from one
        // lost in loading.
        Assert.Contains("\"RectTransform\"", json);

        var loaded = Resources.Load<GameObject>("Ui/Panel");
        Assert.NotNull(loaded);
        var copy = Object.Instantiate(loaded!);
        var loadedRect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(0, 1), loadedRect.AnchorMin);
        Assert.Equal(new Vector2(-40, 300), loadedRect.SizeDelta);
        Assert.Equal(new Vector2(0, -20), loadedRect.AnchoredPosition);
        var loadedText = copy.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // The label was never given a RectTransform explicitly, unlike the panel; having a Text on
        // it must be enough.
        Assert.IsType<RectTransform>(loadedText.Transform);
        Assert.Equal(("声音：开", 60, TextAnchor.MiddleCenter), (loadedText.Value, loadedText.FontSize, loadedText.Alignment));
        Assert.Empty(res.Errors);
    }

    /// <summary>
    /// A label stretched over a button, both placed by their anchors after they were parented (as builders do):
    /// the saved form brings the label back to the same place, with or without a depth of its own.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void AnchoredChild_WrittenAndLoaded_StaysWhereItsAnchorsPutIt(float depth)
    {
        using var res = new TempResources();
        var button = GameObject.CreateDetached("Button");
        // The button's pivot is at its bottom centre while the label keeps its own default pivot.
        // The label's local position is therefore not zero although its anchored position is, and
        // the saved form has to keep the two apart.
        var buttonRect = RectTransform.Of(button);
        (buttonRect.AnchorMin, buttonRect.AnchorMax, buttonRect.Pivot) = (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        buttonRect.SizeDelta = new Vector2(520, 130);
        buttonRect.AnchoredPosition = new Vector2(0, 260);
        var label = GameObject.CreateDetached("Label");
        var labelRect = RectTransform.Of(label);
        label.Transform.SetParent(button.Transform, false);
        (labelRect.AnchorMin, labelRect.AnchorMax, labelRect.SizeDelta, labelRect.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With depth 0 the local position is never assigned, so the two runs cover a child placed
        // by anchors alone and one whose Z was also set. The with expression keeps the X and Y
        // that the anchors produced.
        if (depth != 0) label.Transform.LocalPosition = label.Transform.LocalPosition with { Z = depth };
        var placed = label.Transform.LocalPosition;

        TemplateWriter.Write(button, Path.Combine(res.Root, "Ui", "Button"));
        var copy = Object.Instantiate(Resources.Load<GameObject>("Ui/Button")!);

        var loaded = (RectTransform)copy.Transform.Find("Label")!;
        loaded.SyncChain();
        // The label fills a 130 high button whose origin is its bottom edge, so its centre lies 65
        // above that origin.
        Assert.Equal(new Vector3(0, 65, depth), placed);
        // Both must come back: taking the saved (0, 65) for an anchored position would move the
        // label up by another 65.
        Assert.Equal((Vector2.Zero, placed), (loaded.AnchoredPosition, loaded.LocalPosition));
        Assert.Equal(new Vector2(0, 260), ((RectTransform)copy.Transform).AnchoredPosition);
        Assert.Empty(res.Errors);
    }

    [Fact]
    public void HandWrittenUiTemplate_WithATransformType_Loads()
    {
        using var res = new TempResources();
        // The transform's type entry asks for a RectTransform, and the rect's own properties stand
        // beside it as number arrays.
        res.Write("Ui/Button.json", """
            { "objects": [
              { "id": 1, "name": "Button",
                "transform": { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "SizeDelta": [400, 120], "AnchoredPosition": [0, 80] },
                "components": [ { "type": "Image", "Color": "#336699FF" }, { "type": "Button" } ] }
            ] }
            """);
        var loaded = Resources.Load<GameObject>("Ui/Button");
        Assert.NotNull(loaded);
        var rect = Assert.IsType<RectTransform>(loaded!.Transform);
        Assert.Equal(new Vector2(400, 120), rect.SizeDelta);
        Assert.Equal(new Vector2(0, 80), rect.AnchoredPosition);
        Assert.NotNull(loaded.GetComponent<Button>());
    }

    [Fact]
    public void TemplatePosition_ActsAsTheAnchoredPosition_WhenNoneIsGiven()
    {
        using var res = new TempResources();
        // The label gives a plain position and no AnchoredPosition, with both anchors at the top
        // centre of its parent.
        res.Write("Ui/Label.json", """
            { "objects": [
              { "id": 1, "name": "Canvas", "transform": { "type": "RectTransform" }, "components": [ { "type": "Canvas" } ] },
              { "id": 2, "name": "Label", "parent": 1,
                "transform": { "type": "RectTransform", "position": [0, -40, 0], "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1] } }
            ] }
            """);
        var canvas = Object.Instantiate(Resources.Load<GameObject>("Ui/Label")!);
        // The canvas needs a frame to take on the screen's size; the world position below depends
        // on it.
        res.Host.Step();
        var label = (RectTransform)canvas.Transform.Find("Label")!;
        Assert.Equal(new Vector2(0, -40), label.AnchoredPosition);
        // The top centre of a 1080 × 1920 screen is (540, 1920), and the label hangs 40 below it.
        // As its anchors coincide, its size does not matter here.
        Assert.Equal(new Vector3(540, 1920 - 40, 0), label.Position);
    }

    [Fact]
    public void SlicedImage_TakesAnInlineSpriteOverAPngTexture()
    {
        RenderingAssets.Register(); // .png files load as textures only once this ran; alone, nothing else runs it
        using var res = new TempResources();
        // Thirty rows of 30 pixels at 4 bytes each, all zero: the test checks sizes, rect and
        // border, not pixel values.
        var rows = Enumerable.Range(0, 30).Select(_ => new byte[30 * 4]).ToArray();
        // WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.Combine(res.Root, "Textures"));
        File.WriteAllBytes(Path.Combine(res.Root, "Textures", "Frame.png"), PngFixture.Png(30, 30, 6, 8, rows));
        // The sprite is written inside the Image component instead of in a file of its own, and
        // names its texture by resource path without the .png ending.
        res.Write("Ui/Frame.json", """
            { "objects": [
              { "id": 1, "name": "Frame", "transform": { "type": "RectTransform", "SizeDelta": [300, 90] },
                "components": [ { "type": "Image", "Type": "Sliced",
                  "Sprite": { "$asset": "Sprite", "Texture": "Textures/Frame", "Rect": { "X": 0, "Y": 0, "Width": 30, "Height": 30 }, "Border": [10, 10, 10, 10] } } ] }
            ] }
            """);
        var frame = Resources.Load<GameObject>("Ui/Frame");
        // Checked before the sprite is read, so a texture that failed to load shows its reported
        // error and not just a null reference.
        Assert.Empty(res.Errors);
        var sprite = frame!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((30, 30), (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 30, 30), sprite.Rect);
        Assert.Equal(new Vector4(10, 10, 10, 10), sprite.Border);
    }
}
