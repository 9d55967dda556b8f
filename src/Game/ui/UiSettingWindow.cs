using System.Collections;
using System.Numerics;
using Engine.Core;

/// <summary>
/// The settings window: sound and vibration switches, each saved in the player's record at once, a music switch
/// kept in the preference store (the record has no place for it), and the credits panel. It pops open on real time (the level holds the game's time at zero while it is open), polls
/// its buttons once per frame and destroys itself the step after its close button was clicked.
/// </summary>
public class UiSettingWindow : Behaviour
{
    public const float OpenSeconds = 0.2f;

    public IEnumerator CoOpen()
    {
        var root = this.Find<Transform>("Root");
        var closeButton = root?.Find<UiButton>("CloseButton");
        if (root == null || closeButton == null)
        {
            // Without a close button the window could never close and the level would stay paused for good.
            Object.Destroy(GameObject);
            yield break;
        }

        var vibrationButton = root.Get<UiSettingVibrationButton>(includeInactive: true);
        var soundButton = root.Get<UiSettingSoundButton>(includeInactive: true);
        var musicButton = root.Get<UiSettingMusicButton>(includeInactive: true);
        var creditButton = root.Get<UiSettingCreditButton>(includeInactive: true);
        vibrationButton?.OnOpen(Data.user.vibration);
        soundButton?.OnOpen(Data.user.sound);
        musicButton?.OnOpen(MusicPreference.Enabled);
        creditButton?.OnOpen();

        yield return Tween.CoOutBack(OpenSeconds, r => root.LocalScale = new Vector3(r, r, r), realTime: true);

        bool close = false;
        while (true)
        {
            if (closeButton.justClicked) close = true;
            if (vibrationButton != null && vibrationButton.justClicked)
            {
                Data.user.vibration = !Data.user.vibration;
                Data.user.Save();
                if (Data.user.vibration) Data.game.system.Vibrator.VibrateWeak();
                vibrationButton.SetIcon(Data.user.vibration);
                creditButton?.Hide();
            }
            if (soundButton != null && soundButton.justClicked)
            {
                Data.user.sound = !Data.user.sound;
                Data.user.Save();
                soundButton.SetIcon(Data.user.sound);
                creditButton?.Hide();
            }
            if (musicButton != null && musicButton.justClicked)
            {
                MusicPreference.Set(!MusicPreference.Enabled);
                musicButton.SetIcon(MusicPreference.Enabled);
                // The music runs on real time, so the switch is heard at once under the stopped game.
                Level.UpdateMusic();
                creditButton?.Hide();
            }
            if (creditButton != null && creditButton.justClicked) creditButton.Show();
            yield return null;
            if (close)
            {
                Object.Destroy(GameObject);
                yield break;
            }
        }
    }
}
