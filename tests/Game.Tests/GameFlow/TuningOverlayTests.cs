/*
 * Presses the overlay's key in a running game and judges the result by what a captured frame
 * contains: lines, told apart by their start colour, and glyph runs for the readout text. Each
 * capture shows the state after the last step, so a change to input or to `Data.level` is stepped
 * before it is checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

namespace Game.Tests.GameFlow;

/// <summary>The tuning overlay of development builds, toggled by its key on the shipped level 1.</summary>
public class TuningOverlayTests
{
    /// <summary>
    /// Presses and releases a key with a step after each, so the game sees both edges and a second
    /// call counts as a new press.
    /// </summary>
    static void Tap(GameSession game, KeyCode key)
    {
        game.Host.KeyDown(key);
        game.Step();
        game.Host.KeyUp(key);
        game.Step();
    }

    static int LinesOf(GameSession game, Color color) => game.Host.CaptureFrame().Lines.Count(l => l.StartColor == color);

    [Fact]
    public void TheKey_ShowsJointsContactsGoalAndForce_AndHidesThemAgain()
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: true);
        game.Step(60);
        // The frame may hold lines before the overlay exists, so their number is kept to prove at
        // the end that the overlay's lines are gone.
        int before = game.Host.CaptureFrame().Lines.Count;
        Tap(game, DebugManager.TuningOverlayKey);
        var overlay = Data.game.debug!.Overlay;
        Assert.NotNull(overlay);
        // Thirteen joints and the standing feet's contacts with the ground.
        Assert.True(LinesOf(game, TuningOverlay.JointColor) >= 13, "the joints are not drawn");
        // The standing feet touch the ground now and then (the standing rule lifts them lightly).
        Assert.True(game.StepUntil(() => LinesOf(game, TuningOverlay.ContactColor) > 0, seconds: 3f), "no contact is drawn while the ragdoll stands");

        var head = game.Level.player.ragdolls[0].head.Transform;
        // Grabs the head and then moves the pointer up and to the left of it, so there is a held
        // part and a distance to pull it over. The goal and force lines and the error readout are
        // checked during this pull.
        game.Host.PointerDown(game.ScreenOf(head.Position));
        game.Step();
        game.Host.MovePointer(game.ScreenOf(head.Position + new Vector3(-1f, 0.8f, 0f)));
        game.Step(10);
        Assert.Equal(2, LinesOf(game, TuningOverlay.GoalColor));
        Assert.Equal(1, LinesOf(game, TuningOverlay.ForceColor));
        var readout = game.Host.CaptureFrame().Ui.OfType<UiGlyphRun>().Select(t => t.Text).FirstOrDefault(t => t.Contains("error"));
        Assert.NotNull(readout);
        Assert.Contains("Head", readout);
        Assert.Contains("m/s", readout);
        game.Host.PointerUp();
        game.Step();

        Tap(game, DebugManager.TuningOverlayKey);
        Assert.Null(Data.game.debug.Overlay);
        Assert.Equal(before, game.Host.CaptureFrame().Lines.Count);
        Assert.DoesNotContain(game.Host.CaptureFrame().Ui.OfType<UiGlyphRun>(), t => t.Text.Contains("error"));
    }

    [Fact]
    public void WithoutALevel_TheReadoutLeavesTheScreen_AndComesBackWithOne()
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: true);
        game.Step(30);
        Tap(game, DebugManager.TuningOverlayKey);
        // Captures a new frame on each call, so the same check can be repeated after each change
        // of the level.
        bool ReadoutShown() => game.Host.CaptureFrame().Ui.OfType<UiGlyphRun>().Any(t => t.Text.Contains("tuning overlay"));
        Assert.True(ReadoutShown());

        // Between levels the game holds no level for a while.
        var level = Data.level;
        // The level is only taken out of `Data`, not destroyed, so the same object can be put back
        // below. The overlay has to get through the step without it.
        Data.level = null;
        game.Step();
        Assert.False(ReadoutShown());
        Assert.Equal(0, game.Host.CaptureFrame().Lines.Count(l => l.StartColor == TuningOverlay.JointColor));

        Data.level = level;
        game.Step();
        Assert.True(ReadoutShown());
    }

    [Fact]
    public void OutsideADevelopmentBuild_TheKeyMakesNoOverlay()
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: false);
        game.Step(30);
        Tap(game, DebugManager.TuningOverlayKey);
        // Passes both when there is no debug manager and when there is one without an overlay. The
        // search by name then makes sure that no such object was put in the scene either.
        Assert.Null(Data.game.debug?.Overlay);
        Assert.Null(GameObject.Find("TuningOverlay"));
    }
}
