using System.Collections;
using Engine.Core;
using Engine.Device;

/// <summary>
/// Shown between levels when an advert is due but the device is offline: it takes no input and pulses its
/// content until the network is reachable again, then its routine ends and the main loop goes on.
/// </summary>
public class UiNoConnectionWindow : Behaviour
{
    public const float PopSeconds = 0.2f;
    public const float PauseSeconds = 1f;

    /// <summary>Ends in the step after the one that found the network reachable, so the window shows at least one frame.</summary>
    public IEnumerator CoOpen()
    {
        var pulse = new ManualCoroutine(CoScale(), moveNext: true);
        bool open = true;
        while (true)
        {
            if (!HasError()) open = false;
            pulse.MoveNext();
            yield return null;
            if (!open) yield break;
        }
    }

    /// <summary>Pops the content in from nothing, with a slight overshoot, about every 1.2 s of game time.</summary>
    IEnumerator CoScale()
    {
        var root = this.Find<Transform>("Root");
        while (true)
        {
            yield return Tween.CoOutBack(PopSeconds, r => root?.SetLScale(r));
            yield return ManualCoroutine.CoWait(PauseSeconds);
        }
    }

    public static bool HasError() => Application.InternetReachability == NetworkReachability.NotReachable;
}
