/*
 * Checks the level HUD: its caption, its two buttons and its replacement when a level starts. The
 * HUD is loaded from resources under the scene's level root, as a child that StartLevel on the UI
 * later clears. Touch tests compare two views of one press: what a ButtonProbe recorded for the
 * button, and whether Data.input.pointerDown let the game see it.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class LevelUiTests
{
    [Theory]
    [InlineData(1, "关卡 1")]
    [InlineData(12, "关卡 12")]
    [InlineData(1234, "关卡 1234")] // far beyond the level templates: the number played, not the template's
    public void The_caption_shows_the_level_being_played(int level, string caption)
    {
        using var scene = new UiScene(level: level);
        var hud = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);

        hud.StartLevel();

        Assert.Equal(caption, hud.levelNumber.text?.Value);
    }

    [Fact]
    public void The_buttons_take_their_own_taps_and_every_other_touch_reaches_the_game()
    {
        using var scene = new UiScene();
        var hud = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);
        hud.StartLevel();
        scene.Step();
        var retry = new GameObject("RetryProbe").AddComponent<ButtonProbe>();
        retry.button = hud.retryButton;
        var setting = new GameObject("SettingProbe").AddComponent<ButtonProbe>();
        setting.button = hud.settingButton;

        scene.Host.PointerDown(UiScene.CentreOf(hud.retryButton));
        scene.Step();
        // Kept in a local because later steps overwrite the shared input state; the assertions
        // come after all touches are done.
        bool gameSawButtonPress = Data.input.pointerDown;
        scene.Host.PointerUp();
        scene.Step();
        scene.Tap(hud.settingButton);

        // The caption lies over the play field but lets touches through, like the middle of the screen.
        scene.Host.PointerDown(UiScene.CentreOf(hud.levelNumber));
        scene.Step();
        bool gameSawCaptionPress = Data.input.pointerDown;
        scene.Host.PointerUp();
        scene.Step();
        scene.Host.PointerDown(new Vector2(540, 900));
        scene.Step();

        Assert.False(gameSawButtonPress);
        Assert.Equal(1, retry.Frames.Count(f => f.clicked));
        Assert.Equal(1, setting.Frames.Count(f => f.clicked));
        Assert.True(gameSawCaptionPress);
        Assert.True(Data.input.pointerDown);
        // The skipped frames are those in which each button had its own touch: two for retry, and
        // four for setting, whose probe also ran during the retry press. After them neither button
        // may react to touches elsewhere.
        Assert.DoesNotContain(retry.Frames.Skip(2).Concat(setting.Frames.Skip(4)), f => f.down);
    }

    [Fact]
    public void Every_level_start_drops_the_previous_hud_at_the_end_of_the_frame()
    {
        using var scene = new UiScene();
        var old = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);
        scene.Step();

        scene.Ui.StartLevel();
        // Made in the same frame as the clearing, so the new HUD must survive while the old one
        // goes.
        var fresh = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);
        scene.Step();

        // The variable still holds a reference; it is the engine's own == that reports a destroyed
        // object as null, so Assert.Null would not do here.
        Assert.True(old == null);
        Assert.Equal(new[] { fresh.Transform }, scene.Ui.levelUiRoot.Children.ToArray());
    }
}
