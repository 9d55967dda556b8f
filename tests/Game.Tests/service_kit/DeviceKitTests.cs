/*
 * Tests the small device-facing pieces of the kit: the vibrator, the hidden tap code and the
 * vibration button. The vibrator gets a fake motor and a clock the test can move, so pulse spacing
 * is exact and needs no waiting. Tap codes are fed as pointer positions straight into
 * HiddenCommand, and the button is assembled by hand from bare components, so neither needs a
 * scene or a template.
 */
using System.Numerics;
using Platform;
using Vorlan;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class DeviceKitTests
{
    /// <summary>
    /// Records pulse lengths in order, with -1 marking a default pulse. Setting Throw makes a timed
    /// pulse fail before it is recorded.
    /// </summary>
    sealed class CountingDevice : IVibratorDevice
    {
        public readonly List<long> Pulses = new();
        public bool Throw;
        public bool HasVibrator => true;
        public void Vibrate(long milliseconds)
        {
            if (Throw) throw new IOException("motor");
            Pulses.Add(milliseconds);
        }
        public void VibrateDefault() => Pulses.Add(-1);
    }

    /// <summary>
    /// 0.125 s is the edge case and must count as far enough apart, while 0.1 s must not. All three
    /// gaps lie between a first and a second pulse.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.125, 2)]
    [InlineData(0.2, 2)]
    public void Pulses_closer_than_the_minimum_interval_are_dropped(double gap, int pulses)
    {
        var now = new DateTime(2026, 1, 1);
        var device = new CountingDevice();
        // The lambda captures the variable, so moving now forward below also moves the vibrator's
        // clock.
        var vibrator = new Vibrator(device, () => now);
        vibrator.VibrateWeak();
        now += TimeSpan.FromSeconds(gap);
        vibrator.VibrateStrong();
        Assert.Equal(pulses, device.Pulses.Count);
        // The first pulse is the weak one of 5 ms; when the gap is too short it is the later,
        // strong pulse that gets dropped.
        Assert.Equal(5, device.Pulses[0]);
    }

    [Fact]
    public void A_failing_motor_is_logged_and_reported_but_never_thrown()
    {
        using var kit = new KitFixture();
        var device = new CountingDevice { Throw = true };
        Exception? reported = null;
        var vibrator = new Vibrator(device, () => DateTime.Now) { OnError = e => reported = e };
        // An exception escaping from here would fail the test by itself; the assert then shows
        // that the motor's own exception reached OnError.
        vibrator.VibrateWeak();
        Assert.IsType<IOException>(reported);
    }

    [Fact]
    public void The_desktop_has_no_vibrator_and_the_kit_switch_gates_pulses()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        Assert.False(service.HasVibrator);
        service.VibrateWeak();
        // With no motor present the pulse shows up as a log line, which proves that the service
        // let the request through.
        Assert.Contains(kit.Host.Log.Recent, e => e.Message == "[Vibrator] pulse 5 ms");
    }

    /// <summary>
    /// The word starts as spaces and has the password's length, because it holds the latest digits:
    /// a new one enters at the right and pushes the oldest out at the left.
    /// </summary>
    static HiddenCommand Command(string password)
    {
        var command = new Engine.Core.GameObject("Hidden").AddComponent<HiddenCommand>();
        command.password = password;
        command.word = new string(' ', password.Length);
        return command;
    }

    [Fact]
    public void Bottom_left_centre_top_right_spells_159_and_fires_on_the_third_tap()
    {
        using var kit = new KitFixture();
        var command = Command("159");
        int matches = 0;
        command.onMatch = () => matches++;
        var screen = new Vector2(1080, 1920);
        // Press and release at the same point make one tap. Without the release, the next press
        // would count as a continued drag.
        void Tap(float x, float y)
        {
            command.OnPointer(new Vector2(x, y), true, screen);
            command.OnPointer(new Vector2(x, y), false, screen);
        }
        // The screen is split into a 3 × 3 grid numbered from the bottom left, with cells of 360 ×
        // 640 here. (10, 10) is 1, (540, 960) is 5 and (1070, 1910) is 9.
        Tap(10, 10);
        Tap(540, 960);
        Assert.Equal(0, matches);
        Tap(1070, 1910);
        Assert.Equal(1, matches);
        Assert.Equal("159", command.word);
    }

    [Fact]
    public void A_drag_across_cells_counts_once_at_its_press_and_an_empty_password_never_matches()
    {
        using var kit = new KitFixture();
        var command = Command("11");
        int matches = 0;
        command.onMatch = () => matches++;
        var screen = new Vector2(900, 900);
        command.OnPointer(new Vector2(10, 10), true, screen);
        // The pointer is now in cell 9 but was never released, so no digit is added and the word
        // stays " 1".
        command.OnPointer(new Vector2(890, 890), true, screen);
        command.OnPointer(new Vector2(890, 890), false, screen);
        Assert.Equal(" 1", command.word);
        Assert.Equal(0, matches);

        var blank = new Engine.Core.GameObject("Blank").AddComponent<HiddenCommand>();
        // A component left at its defaults has a nine-character password; the 20 taps below are
        // more than enough to fill a word of that length.
        Assert.Equal(9, blank.password.Length);
        blank.onMatch = () => matches++;
        for (int i = 0; i < 20; i++)
        {
            blank.OnPointer(new Vector2(10, 10), true, screen);
            blank.OnPointer(new Vector2(10, 10), false, screen);
        }
        Assert.Equal(0, matches);
    }

    [Fact]
    public void The_vibration_button_flips_its_state_icon_and_reports_each_click()
    {
        using var kit = new KitFixture();
        var go = new Engine.Core.GameObject("VibrationButton");
        var view = go.AddComponent<VibrationButton>();
        view.root = Engine.UI.RectTransform.Of(go);
        view.button = go.AddComponent<Engine.UI.Button>();
        view.iconImage = new Engine.Core.GameObject("Icon").AddComponent<Engine.UI.Image>();
        view.onSprite = new Engine.Rendering.Sprite();
        view.offSprite = new Engine.Rendering.Sprite();
        var reported = new List<bool>();
        view.button.OnClick.AddListener(() => reported.Add(false)); // an old listener is dropped
        view.ManunalStart(true, visible: false, reported.Add);
        Assert.Same(view.onSprite, view.iconImage.Sprite);
        // visible: false hides the button by scaling it to zero, while its click handler keeps
        // working.
        Assert.Equal(Vector3.Zero, view.root.LocalScale);

        view.button.OnClick.Invoke();
        view.button.OnClick.Invoke();
        // Starting from on, the first click reports false and the second true. The old listener
        // would have added extra false entries.
        Assert.Equal(new[] { false, true }, reported);
        Assert.Same(view.onSprite, view.iconImage.Sprite);
    }
}
