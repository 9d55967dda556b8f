using System.Numerics;
using Engine.Core;
using Engine.Templates;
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
        Assert.Contains("\"RectTransform\"", json);

        var loaded = Resources.Load<GameObject>("Ui/Panel");
        Assert.NotNull(loaded);
        var copy = Object.Instantiate(loaded!);
        var loadedRect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(0, 1), loadedRect.AnchorMin);
        Assert.Equal(new Vector2(-40, 300), loadedRect.SizeDelta);
        Assert.Equal(new Vector2(0, -20), loadedRect.AnchoredPosition);
        var loadedText = copy.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.IsType<RectTransform>(loadedText.Transform);
        Assert.Equal(("声音：开", 60, TextAnchor.MiddleCenter), (loadedText.Value, loadedText.FontSize, loadedText.Alignment));
        Assert.Empty(res.Errors);
    }

    [Fact]
    public void HandWrittenUiTemplate_WithATransformType_Loads()
    {
        using var res = new TempResources();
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
}
