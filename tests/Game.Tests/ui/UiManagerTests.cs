/*
 * Checks how the UI root's closing screens and HUD slot behave over time in a headless scene.
 * Timed routines are stepped once per frame by a driver, and the frames in which a screen is
 * active are converted to seconds. Start-up is checked by dirtying the state first and
 * initialising again.
 */
using System.Collections;
using Engine.Core;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class UiManagerTests
{
    [Theory]
    [InlineData("clear", 2f)]
    [InlineData("fail", 3f)]
    public void A_closing_screen_shows_for_its_time_and_is_hidden_again(string screen, float seconds)
    {
        using var scene = new UiScene();
        var root = scene.Ui.Transform.Find(screen == "clear" ? "ClearLevel/Root" : "FailLevel/Root")!.GameObject;
        Assert.False(root.ActiveSelf);

        IEnumerator routine = screen == "clear" ? scene.Ui.CoClearLevel() : scene.Ui.CoFailLevel();
        var driver = scene.Run(routine);
        int shownFrames = 0;
        while (!driver.Finished && shownFrames < 1000)
        {
            scene.Step();
            if (root.ActiveSelf) shownFrames++;
        }

        // Two seconds at 1/60 s is 120 frames; the tolerance of 0.05 s allows three frames either
        // way.
        Assert.InRange(shownFrames * UiScene.Frame, seconds - 0.05f, seconds + 0.05f);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Start_up_empties_the_hud_slot_and_hides_both_closing_screens()
    {
        using var scene = new UiScene();
        ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);
        // The scene has already initialised once, so both screens are forced on to prove that the
        // second call hides them.
        scene.Ui.Transform.Find("ClearLevel/Root")!.GameObject.SetActive(true);
        scene.Ui.Transform.Find("FailLevel/Root")!.GameObject.SetActive(true);

        scene.Ui.Initialize();
        // Destroyed children stay in ChildCount until the frame ends.
        scene.Step();

        Assert.Equal(0, scene.Ui.levelUiRoot.ChildCount);
        Assert.False(scene.Ui.Transform.Find("ClearLevel/Root")!.GameObject.ActiveSelf);
        Assert.False(scene.Ui.Transform.Find("FailLevel/Root")!.GameObject.ActiveSelf);
    }
}
