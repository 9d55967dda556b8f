using System.Collections;
using Engine.Core;

/// <summary>Waits, pulsing its content, until the network is reachable again.</summary>
public class UiNoConnectionWindow : Behaviour
{
    public IEnumerator CoOpen()
    {
        var pulse = new ManualCoroutine(CoScale(), true);
        bool open = true;
        while (true)
        {
            if (!HasError()) open = false;
            pulse.MoveNext();
            yield return null;
            if (!open) yield break;
        }
    }

    IEnumerator CoScale()
    {
        var root = this.Find<Transform>("Root");
        while (true)
        {
            yield return Tween.CoOutBack(0.2f, r => root?.SetLScale(r), false);
            yield return ManualCoroutine.CoWait(1f);
        }
    }

    public static bool HasError() => Application.InternetReachability == Engine.Device.NetworkReachability.NotReachable;
}
