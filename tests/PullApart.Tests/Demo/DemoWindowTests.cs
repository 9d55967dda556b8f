using Engine.Core;
using Engine.Desktop.Tests.Demo;
using Engine.Desktop.Tests.Support;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Replay;
using PullApart.Tests.Support;

namespace PullApart.Tests.Demo;

/// <summary>The game executable in a real window (under Xvfb): the demo scene replaying a click on its button.</summary>
public class DemoWindowTests
{
    const int Width = 540, Height = 960;

    [DisplayFact]
    public void AReplayedClick_TurnsTheButtonGreen_InTheScreenshots()
    {
        using var folder = new TempDataFolder();
        var point = DemoScene.ButtonPointClearOfLabel(Width, Height);
        // Pointer over the button, pressed on frames 20–22, released after: a click as a player makes it.
        var frames = Enumerable.Range(1, 40)
            .Select(f => new RecordedFrame(1f / 60f, point.X, point.Y, f is >= 20 and <= 22, Array.Empty<KeyCode>()))
            .ToArray();
        var replay = Path.Combine(folder, "click.json");
        new InputRecording(InputRecording.CurrentVersion, frames, new RecordedScreen(Width, Height)).Save(replay);
        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "after.png");

        var result = GameProcess.RunInWindow([
            "--scene", DemoScene.Path, "--dev", "--replay", replay, "--data-dir", folder,
            "--screenshot", $"15:{before}", "--screenshot", $"36:{after}"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        var x = (int)point.X;
        var y = (int)point.Y;
        AssertNear(DemoScene.ButtonColor, Pixel(before, x, y));
        AssertNear(DemoScene.ButtonClickedColor, Pixel(after, x, y));
        // The 3D scene drew around the UI: the sky at the top corner is the camera's clear colour, not black.
        Assert.True(Pixel(after, 4, Height - 4).B > 0.6f, "the sky should show above the scene");
        // The glass has a custom shader showing the custom pass's copy of the sky behind it, tinted green.
        var glass = GlassOnScreen();
        var seen = Pixel(after, (int)glass.X, (int)glass.Y);
        Assert.True(seen.G > seen.R + 0.25f && seen.G > seen.B + 0.1f, $"the glass should show the sky tinted green, not {seen}");
    }

    /// <summary>Where the engine's camera puts the demo glass on a 540 × 960 screen.</summary>
    static System.Numerics.Vector2 GlassOnScreen()
    {
        using var host = new HeadlessHost();
        Engine.Rendering.Assets.RenderAssets.Register();
        host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(Width, Height);
        host.BootScene(DemoScene.Path, Path.Combine(AppContext.BaseDirectory, "Assets", "Resources"));
        var camera = host.Runtime.FindObjectOfType<Camera>();
        Assert.NotNull(camera);
        var p = camera.WorldToScreenPoint(DemoScene.GlassPosition);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>The screenshot's colour at a screen point; a window manager may have sized the window otherwise.</summary>
    static Color Pixel(string png, int x, int yFromBottom)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Texture2D.FromPng(File.ReadAllBytes(png));
        var viewport = Engine.Desktop.Input.ScreenViewport.Fit(Width, Height, image.Width, image.Height);
        int wx = (int)(viewport.OffsetX + (x + 0.5f) * viewport.Scale);
        int wyFromTop = (int)(viewport.OffsetY + (Height - yFromBottom - 0.5f) * viewport.Scale);
        return image.GetPixel(wx, image.Height - 1 - wyFromTop);
    }

    static void AssertNear(Color expected, Color actual)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.03f, $"expected about {expected}, the screenshot shows {actual}");
    }
}
