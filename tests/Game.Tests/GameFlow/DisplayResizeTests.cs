using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.GameFlow;

/// <summary>The window is the desktop's physical screen: the kit's render size follows it when it is resized.</summary>
public class DisplayResizeTests
{
    [Fact]
    public void AResizedWindow_GetsARenderSizeOfItsOwn_OnceItsSizeHolds_AndTheUiIsLaidOutForIt()
    {
        using var game = new GameSession();
        var screen = game.Host.Runtime.GetSystem<RenderSystem>().Screen;
        game.Host.ScreenSize = new System.Numerics.Vector2(540, 960);
        game.Step(5);
        var kit = Data.game.system!;
        var level = game.Level;
        Assert.Equal((540, 960), (screen.Width, screen.Height));

        // Dragged by its edge: a new size every frame changes nothing yet.
        for (int w = 600; w < 1000; w += 40)
        {
            screen.SetDisplaySize(w, 1000);
            game.Step();
        }
        Assert.Equal((540, 960), (screen.Width, screen.Height));

        // Maximised on a landscape monitor: once that holds, the render size is the window's own, not 540 × 960 scaled up.
        screen.SetDisplaySize(1920, 1080);
        game.Step(30);
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));
        Assert.Equal((1920, 1080), (kit.physicalWidth, kit.physicalHeight));
        Assert.Equal((1920, 1080), (kit.ScreenWidth, kit.ScreenHeight));
        var canvas = Data.game.ui.GetComponentInChildren<Canvas>()!;
        var laidOut = canvas.RectTransform.SizeDelta * canvas.ScaleFactor;
        Assert.Equal(1920f, laidOut.X, 1);
        Assert.Equal(1080f, laidOut.Y, 1);
        // The level plays on through the change.
        Assert.Same(level, game.Level);
        Assert.Empty(game.Host.LogMessages(LogType.Exception));
    }
}
