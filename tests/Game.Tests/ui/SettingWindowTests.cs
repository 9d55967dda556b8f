/*
 * Checks the settings window: its sound and vibration switches, the credits panel and how it
 * closes. OpenWindow stops game time, opens the shipped window and runs its CoOpen routine; the
 * routine handles clicks once the opening animation is over and finishes when the window closes.
 * Tests tap buttons through the scene, then compare Data.user, the labels and the save file on
 * disk. Driver.Finished tells whether the window is still open.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class SettingWindowTests
{
    /// <summary>The shipped window opened over a paused level, as the level loop opens it.</summary>
    sealed class OpenWindow : IDisposable
    {
        public readonly UiScene Scene = new();
        public readonly UiSettingWindow Window;
        public readonly RoutineDriver Driver;

        public OpenWindow(bool waitForOpening = true)
        {
            // Stopped before the window opens, so its animation has to run without game time.
            Time.TimeScale = 0f;
            Window = ResourcesUtil.Instantiate<UiSettingWindow>("Ui/UiSettingWindow", Scene.Ui.windowRoot);
            Driver = Scene.Run(Window.CoOpen());
            // The cast drops part of a frame; the two added steps make up for it and let the
            // routine reach its click handling.
            if (waitForOpening) Scene.Step((int)(UiSettingWindow.OpenSeconds / UiScene.Frame) + 2);
        }

        public UiSettingSoundButton Sound => Window.Get<UiSettingSoundButton>(true)!;
        public UiSettingVibrationButton Vibration => Window.Get<UiSettingVibrationButton>(true)!;
        public UiSettingCreditButton Credit => Window.Get<UiSettingCreditButton>(true)!;
        public Transform Root => Window.Transform.Find("Root")!;

        /// <summary>
        /// Read from disk at each access, so it shows what was really saved. It throws when there
        /// is no save file yet.
        /// </summary>
        public string SavedRecord => File.ReadAllText(Scene.SavePath);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Each_switch_is_saved_at_once_and_switching_vibration_on_pulses_once()
    {
        using var w = new OpenWindow();
        Assert.Equal(Vector3.One, w.Root.LocalScale);
        var soundIcon = w.Sound.Find<Image>("Icon")!;
        var soundText = w.Sound.Find<Text>("Text")!;
        Assert.Equal(("声音：开", "振动：开"), (soundText.Value, w.Vibration.Find<Text>("Text")!.Value));

        w.Scene.Tap(w.Sound);
        Assert.False(Data.user.sound);
        Assert.Contains("\"sound\":false", w.SavedRecord);
        Assert.Equal("声音：关", soundText.Value);
        // Loading the same path again must give the same sprite object, so identity is enough to
        // prove the icon changed.
        Assert.Same(Resources.Load<Sprite>("Textures/Ui/SoundOff"), soundIcon.Sprite);

        w.Scene.Tap(w.Vibration);
        Assert.Contains("\"vibration\":false", w.SavedRecord);
        Assert.Equal("振动：关", w.Vibration.Find<Text>("Text")!.Value);
        // Switching off must not vibrate; any pulse up to here would also spoil the count of one
        // below.
        Assert.DoesNotContain(w.Scene.Host.Log.Recent, e => e.Message.StartsWith("[Vibrator]"));

        // The kit's vibrator drops pulses closer together than its minimum interval of wall time; wait it out so
        // a pulse of an earlier test cannot swallow this one.
        Thread.Sleep(TimeSpan.FromSeconds(Vorlan.HyperCasual.Vibrator.minInterval));
        w.Scene.Tap(w.Vibration);
        Assert.True(Data.user.vibration);
        Assert.Contains("\"vibration\":true", w.SavedRecord);
        Assert.Single(w.Scene.Host.Log.Recent, e => e.Message.StartsWith("[Vibrator] pulse"));
        Assert.False(w.Driver.Finished);
    }

    [Fact]
    public void Clicks_during_the_opening_animation_are_not_seen()
    {
        using var w = new OpenWindow(waitForOpening: false);
        var probe = new GameObject("Probe").AddComponent<ButtonProbe>();
        probe.button = w.Sound;
        w.Scene.Step();
        // Confirms that the window is still growing, otherwise the tap would prove nothing.
        Assert.True(w.Root.LocalScale.X < 1f);

        w.Scene.Tap(w.Sound);
        // Further steps show that the early click was dropped and not merely held back until the
        // window was open.
        w.Scene.Step(20);

        Assert.Contains(probe.Frames, f => f.clicked); // the tap did land on the button while it was growing
        Assert.True(Data.user.sound);
        // With no switch used there may be no save file, so its existence is checked before it is
        // read.
        Assert.False(File.Exists(w.Scene.SavePath) && w.SavedRecord.Contains("\"sound\":false"));
    }

    [Fact]
    public void Close_and_sound_in_one_frame_switch_the_sound_then_close_at_the_next_step()
    {
        using var w = new OpenWindow();
        // The pointer can touch one place at a time, so both clicks are injected. Close is added
        // first, yet the sound switch must still be handled and saved before the window goes.
        var injector = new GameObject("Injector").AddComponent<ClickInjector>();
        injector.Pending.Add(w.Window.Transform.Find("Root/CloseButton")!.GameObject.GetComponent<UiButton>()!);
        injector.Pending.Add(w.Sound);

        w.Scene.Step();
        Assert.False(Data.user.sound);
        Assert.Contains("\"sound\":false", w.SavedRecord);
        Assert.False(w.Driver.Finished);
        // Closing takes effect one step later; until then the window object still exists.
        Assert.True(w.Window != null);

        w.Scene.Step();
        Assert.True(w.Driver.Finished);
        Assert.True(w.Window == null);
    }

    [Fact]
    public void The_credits_open_on_their_own_click_and_collapse_when_a_switch_is_used()
    {
        using var w = new OpenWindow();
        var credit = w.Credit;
        // The credit entry sits in a list whose height has to follow it, so the parent is measured
        // as well.
        var list = (RectTransform)credit.Transform.Parent!;
        var creditRoot = credit.Transform.Find("CreditRoot")!.GameObject;
        var buttonRoot = credit.Transform.Find("ButtonRoot")!.GameObject;
        float collapsedList = list.Size.Y;

        w.Scene.Tap(credit);
        Assert.True(creditRoot.ActiveSelf);
        Assert.False(buttonRoot.ActiveSelf);
        Assert.Equal(UiSettingCreditButton.OpenSize, RectTransform.Of(credit.GameObject).Size);
        // Opening adds 200 units to the list; collapsing must take exactly that back, which the
        // last assertion checks against the height saved before the first tap.
        Assert.Equal(collapsedList + 200f, list.Size.Y, 3);

        // A second tap on the open credits doesn't toggle them; using another button is what
        // collapses them.
        w.Scene.Tap(credit);
        Assert.True(creditRoot.ActiveSelf);

        w.Scene.Tap(w.Vibration);
        Assert.False(creditRoot.ActiveSelf);
        Assert.True(buttonRoot.ActiveSelf);
        Assert.Equal(collapsedList, list.Size.Y, 3);
    }

    [Fact]
    public void A_window_without_its_close_button_closes_at_once_instead_of_pausing_the_game_for_good()
    {
        var scene = new UiScene();
        using var _ = scene;
        var window = ResourcesUtil.Instantiate<UiSettingWindow>("Ui/UiSettingWindow", scene.Ui.windowRoot);
        // The button is looked up by name, so renaming it before CoOpen runs stands for a window
        // that lacks it.
        window.Transform.Find("Root/CloseButton")!.GameObject.Name = "Renamed";

        var driver = scene.Run(window.CoOpen());
        scene.Step();

        Assert.True(driver.Finished);
        Assert.True(window == null);
        // The error must name the missing object, so that the early close can be traced.
        Assert.Contains(scene.Errors, e => e.Contains("CloseButton"));
    }
}
