using System.Numerics;
using Engine.Core;
using Vorlan.HyperCasual;

namespace Game.Tests.GameFlow;

/// <summary>The service kit as the shipped main scene wires it: its windows, buttons and reports in real play.</summary>
[Collection(WholeGameCollection.Name)]
public class ServiceKitInGameTests
{
    /// <summary>Screen cells 1, 5 and 9 of the tap code (bottom left, centre, top right), clear of the HUD buttons.</summary>
    static readonly Vector2[] TapCode159 = [new(0.2f, 0.2f), new(0.5f, 0.5f), new(0.8f, 0.75f)];

    [Fact]
    public void TheTapCode159_OpensTheDebugMenu_OverTheGame()
    {
        using var game = new GameSession { ReplayName = "DebugMenuTapCode" };
        game.Step(30);
        var service = Data.game.system;
        Assert.Null(service.debugMenu);

        foreach (var cell in TapCode159)
        {
            game.Host.PointerDown(cell * game.Host.ScreenSize);
            game.Step(4);
            game.Host.PointerUp();
            game.Step(8);
        }
        game.Step(60);

        var menu = service.debugMenu;
        Assert.NotNull(menu);
        Assert.True(menu.visibleRoot!.ActiveInHierarchy);
        Assert.Same(service.canvasTransform, menu.Transform.Parent);
        Assert.StartsWith("app: ", menu.versionsText!.Value);
        Assert.Empty(game.Errors);
    }
}
