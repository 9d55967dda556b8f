/*
 * Tracks how long the device has been offline and fades a warning in and out. ManualUpdate drives
 * it: it moves animCurrent toward animGoal, applies the result, then checks reachability. TryShow
 * compares the collected offline time with the tolerance and opens the window by setting the goal
 * to 1, while Hide or a restored connection sets it back to 0.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Templates;
using Engine.UI;

namespace Vorlan;

/// <summary>
/// The kit's no-connection window, shown before an interstitial once the device has been offline longer than
/// the tolerance. It fades out by itself when the connection returns.
/// </summary>
public class NoConnectionWindow : Behaviour
{
    public const string resourcePath = "Vorlan/Prefabs/NoConnectionWindow";

    public Image? blackScreen;
    public Image? icon;
    public Transform? frameTransform;
    public Text? text;
    public float animGoal;
    public float animCurrent;
    /// <summary>
    /// Offline time summed from the dt passed to ManualUpdate; it returns to 0 as soon as the
    /// network is reachable.
    /// </summary>
    public float disconnection;
    /// <summary>
    /// The default is practically unreachable, so TryShow shows nothing until a tolerance is set.
    /// </summary>
    public float torrelanceSeconds = float.MaxValue;

    public static NoConnectionWindow? Instantiate(Transform? parent)
    {
        var template = Resources.Load<NoConnectionWindow>(resourcePath);
        if (template == null) return null;
        return parent != null ? Object.Instantiate(template, parent) : Object.Instantiate(template);
    }

    public void ManualStart(int tolerance)
    {
        animCurrent = 0f;
        torrelanceSeconds = tolerance;
        ApplyAnimation();
    }

    static bool Reachable => Application.InternetReachability != NetworkReachability.NotReachable;

    public void ManualUpdate(float dt)
    {
        // The step is capped at the whole distance: a long frame (over 1/16 s) would otherwise overshoot the goal
        // and the fade would swing further out each frame.
        animCurrent += (animGoal - animCurrent) * MathF.Min(Time.DeltaTime * 16f, 1f);
        ApplyAnimation();
        if (Reachable)
        {
            disconnection = 0f;
            animGoal = 0f;
        }
        else disconnection += dt;
    }

    public void ApplyAnimation()
    {
        if (blackScreen != null) blackScreen.Color = new Color(0f, 0f, 0f, animCurrent * 0.5f);
        if (frameTransform != null) frameTransform.LocalScale = new System.Numerics.Vector3(animCurrent * 0.75f, animCurrent * 0.75f, 1f);
        // The sine plus 1 runs from 0 to 2, so red pulses between 0 and 0.4 every two seconds.
        // Unscaled time keeps it pulsing while the game is paused.
        if (icon != null) icon.Color = new Color((MathF.Sin(MathF.PI * Time.UnscaledTime) + 1f) * 0.2f, 0f, 0f, 1f);
        // The fade covers a fraction of the remaining distance each step, so a small threshold
        // stands in for 0. From 1 at 60 fps it is passed after about 21 steps. The goal check
        // keeps a window that is just opening, with animCurrent still near 0, from being disabled.
        if (animGoal == 0f && animCurrent < 1f / 512f)
        {
            if (blackScreen != null) blackScreen.Enabled = false;
            if (frameTransform != null) frameTransform.GameObject.SetActive(false);
        }
    }

    public bool TryShow()
    {
        if (Reachable) return false;
        Debug.Log("CheckConnection : " + disconnection + " <> " + torrelanceSeconds);
        // The tolerance itself does not count: with 10 set, exactly 10 seconds offline still
        // returns false.
        if (disconnection <= torrelanceSeconds) return false;
        Show();
        return true;
    }

    public void Show()
    {
        if (blackScreen != null) blackScreen.Enabled = true;
        if (frameTransform != null) frameTransform.GameObject.SetActive(true);
        animGoal = 1f;
        if (text != null) text.Value = MessageFor(Application.SystemLanguage);
    }

    public static string MessageFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => "データを読み込めません\n接続を確認してください",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "读取数据失败\n请检查您的网络连接状态",
        _ => "Can't load data\nCheck your connection",
    };

    /// <summary>
    /// Only starts the fade. Visible stays true until ApplyAnimation deactivates the frame.
    /// </summary>
    public void Hide() => animGoal = 0f;

    public bool Visible => frameTransform != null && frameTransform.GameObject.ActiveSelf;

    /// <summary>
    /// Finishes at once if nothing is visible; otherwise it waits for the fade-out, which needs
    /// ManualUpdate to keep running meanwhile.
    /// </summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible) yield return null;
    }
}
