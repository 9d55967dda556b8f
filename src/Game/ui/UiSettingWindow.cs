using System.Collections;
using System.Numerics;
using Engine.Core;

/// <summary>The settings window: sound and vibration switches (saved at once) and the credits panel.</summary>
public class UiSettingWindow : Behaviour
{
    public IEnumerator CoOpen()
    {
        var root = Transform.Find("Root")!;
        var closeButton = root.Find<UiButton>("CloseButton");
        var vibrationButton = root.Get<UiSettingVibrationButton>(true)!;
        var soundButton = root.Get<UiSettingSoundButton>(true)!;
        var creditButton = root.Get<UiSettingCreditButton>(true)!;
        vibrationButton.OnOpen(Data.user.vibration);
        soundButton.OnOpen(Data.user.sound);
        creditButton.OnOpen();

        yield return Tween.CoOutBack(0.2f, r => root.LocalScale = new Vector3(r, r, r), true);

        bool close = false;
        while (true)
        {
            if (closeButton != null && closeButton.justClicked) close = true;
            if (vibrationButton.justClicked)
            {
                Data.user.vibration = !Data.user.vibration;
                Data.user.Save();
                if (Data.user.vibration) Data.game.system.Vibrator.VibrateWeak();
                vibrationButton.SetIcon(Data.user.vibration);
                creditButton.Hide();
            }
            if (soundButton.justClicked)
            {
                Data.user.sound = !Data.user.sound;
                Data.user.Save();
                soundButton.SetIcon(Data.user.sound);
                creditButton.Hide();
            }
            if (creditButton.justClicked) creditButton.Show();
            yield return null;
            if (close)
            {
                Object.Destroy(GameObject);
                yield break;
            }
        }
    }
}
