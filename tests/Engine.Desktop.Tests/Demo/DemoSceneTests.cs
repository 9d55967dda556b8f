/*
 * Boots the demo scene from the resources copied beside the test binaries and plays one click on
 * its button through a headless host, checking the tint, the captions and the frame built
 * afterwards. The other test is a tool in test form that regenerates the scene's assets in the
 * source tree. The loading test reads the copied resources, so regenerated ones reach it only once
 * they have been copied again.
 */
using Engine.Core;
using Engine.Desktop.Demo;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;

namespace Engine.Desktop.Tests.Demo;

public class DemoSceneTests
{
    /// <summary>The shipped resources folder, as copied next to the tests.</summary>
    static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>
    /// Rewrites the demo scene's template and assets in the source tree when PULLAPART_WRITE_DEMO=1; otherwise
    /// does nothing. Run: PULLAPART_WRITE_DEMO=1 dotnet test --filter WriteDemoScene
    /// </summary>
    [Fact]
    public void WriteDemoScene()
    {
        if (Environment.GetEnvironmentVariable("PULLAPART_WRITE_DEMO") != "1") return;
        // Climbs from the test binaries to the folder holding the solution file. Above the drive
        // root Parent is null, which ends the loop and fails the assert instead of writing
        // somewhere else.
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "PullApart.sln"))) repository = repository.Parent;
        Assert.NotNull(repository);
        using var host = new HeadlessHost();
        DemoScene.WriteAssets(Path.Combine(repository.FullName, "src", "Game", "Assets", "Resources"));
    }

    [Fact]
    public void TheShippedDemoScene_Loads_AndItsButtonTurnsGreenOnAClick()
    {
        using var host = new HeadlessHost();
        Engine.Rendering.Assets.RenderAssets.Register();
        // The button point below is worked out for this same 540 × 960, so the sizes must change
        // together or the click lands elsewhere.
        host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(540, 960);
        host.Runtime.GetSystem<UiSystem>().DefaultFont = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansSC-Subset.otf"));
        var roots = host.BootScene(DemoScene.Path, ShippedResources);
        Assert.Empty(host.LogMessages(LogType.Error));
        Assert.Contains(roots, r => r.Name == "Main Camera");

        var tint = host.Runtime.FindObjectOfType<ClickTint>();
        Assert.NotNull(tint);
        var image = tint.Target as Image;
        Assert.NotNull(image);
        var captions = host.Runtime.FindObjectsOfType<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["关卡 12", "声音：开", "振动：关", "开始"], captions);

        var point = DemoScene.ButtonPointClearOfLabel(540, 960);
        host.MovePointer(point);
        // Two frames of pointing without a press show that hovering alone leaves the colour as it
        // was.
        host.Step(2);
        Assert.Equal(DemoScene.ButtonColor, image.Color);
        host.PointerDown(point);
        host.Step(2);
        host.PointerUp();
        host.Step(2);
        Assert.Equal(1, tint.Clicks);
        Assert.Equal(DemoScene.ButtonClickedColor, image.Color);

        // The frame it would draw holds every kind of item the desktop renderer has to show.
        var frame = host.Runtime.GetSystem<RenderSystem>().BuildFrame();
        Assert.NotNull(frame.Camera);
        Assert.NotNull(frame.Light);
        Assert.True(frame.Meshes.Count >= 7);
        Assert.Single(frame.Lines);
        Assert.Contains(frame.Ui, u => u is UiGlyphRun { Text: "关卡 12" });
    }
}
