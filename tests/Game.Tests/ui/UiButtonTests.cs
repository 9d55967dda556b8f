/*
 * Drives the HUD's retry button in a headless scene and checks in which frame each of its flags is
 * raised. Input comes either from host pointer events or from an injector that calls the handlers
 * directly, while a probe records the flags once per frame. The tests step frames between inputs
 * and then examine that recording.
 */
using Engine.Core;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class UiButtonTests
{
    /// <summary>The HUD's retry button with a probe that polls it like the level loop does.</summary>
    static (UiScene scene, LevelUi hud, ButtonProbe probe) Hud()
    {
        var scene = new UiScene();
        var hud = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", scene.Ui.levelUiRoot);
        hud.StartLevel();
        // The probe is added only after this step, which keeps the HUD's first frame out of the
        // recording.
        scene.Step();
        var probe = new GameObject("Probe").AddComponent<ButtonProbe>();
        probe.button = hud.retryButton;
        return (scene, hud, probe);
    }

    [Fact]
    public void A_tap_is_seen_exactly_once_in_the_frames_it_happens()
    {
        var (scene, hud, probe) = Hud();
        using var _ = scene;
        var at = UiScene.CentreOf(hud.retryButton);

        scene.Host.PointerDown(at);
        scene.Step(2);
        scene.Host.PointerUp();
        scene.Step(2);

        // Tuples read clicked, down, up, held. The press spans two frames, so down shows only in
        // the first; the release raises clicked and up together for one frame.
        Assert.Equal(
            new[] { (false, true, false, true), (false, false, false, true), (true, false, true, false), (false, false, false, false) },
            probe.Frames.ToArray());
        Assert.False(hud.settingButton.pointerDown);
    }

    [Fact]
    public void Press_and_release_within_one_frame_report_all_three_and_leave_it_up()
    {
        var (scene, hud, probe) = Hud();
        using var _ = scene;
        // Its execution order of -500 delivers the click before the probe's Update, so the probe
        // reads it in the same frame.
        var injector = new GameObject("Injector").AddComponent<ClickInjector>();
        injector.Pending.Add(hud.retryButton);

        scene.Step(2);

        Assert.Equal(new[] { (true, true, true, false), (false, false, false, false) }, probe.Frames.ToArray());
    }

    [Fact]
    public void Deactivating_a_held_button_forgets_the_press_without_a_release()
    {
        var (scene, hud, probe) = Hud();
        using var _ = scene;
        scene.Host.PointerDown(UiScene.CentreOf(hud.retryButton));
        scene.Step();
        Assert.True(hud.retryButton.pointerDown);

        hud.retryButton.GameObject.SetActive(false);
        scene.Host.PointerUp();
        scene.Step();
        hud.retryButton.GameObject.SetActive(true);
        scene.Step();

        Assert.False(hud.retryButton.pointerDown);
        Assert.DoesNotContain(probe.Frames, f => f.up || f.clicked);
    }
}
