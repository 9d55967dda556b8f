using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.UI;

namespace Vorlan.HyperCasual;

/// <summary>
/// The consent dialog. While it is up the game stands still (time scale 0); the player's accept ends it, and the
/// privacy-policy button opens the policy the build names (<see cref="BuildSettings.PrivacyPolicyUrl"/>): a web
/// page in the browser, or the notice shipped with the game.
/// </summary>
public class GdprDialog : Behaviour
{
    public bool stopTime = true;
    public Text? messageText;
    public Image? blackScreen;
    public Button? acceptButton;
    public Button? privacyPolicyButton;
    public bool accepted;

    protected override void Awake()
    {
        if (blackScreen != null) blackScreen.Enabled = false;
        acceptButton?.OnClick.AddListener(OnClickGdprAccept);
        privacyPolicyButton?.OnClick.AddListener(OnClickGdprPrivacyPolicy);
    }

    public void ShowBlackScreen()
    {
        if (blackScreen != null) blackScreen.Enabled = true;
    }

    public IEnumerator CoShow()
    {
        if (messageText != null) messageText.Value = messageText.Value.Replace("${APP_NAME}", Application.ProductName);
        float originalTimeScale = Time.TimeScale;
        if (originalTimeScale == 0f)
        {
            originalTimeScale = 1f;
            Debug.LogError("Original TimeScale is 0. is that OK?");
        }
        if (stopTime) Time.TimeScale = 0f;
        while (!accepted) yield return null;
        if (stopTime) Time.TimeScale = originalTimeScale;
    }

    public void OnClickGdprAccept()
    {
        Debug.Log("OnClickGdprAccept");
        accepted = true;
    }

    public void OnClickGdprPrivacyPolicy()
    {
        Debug.Log("OnClickGdprPrivacyPolicy");
        var address = BuildSettings.Load().PrivacyPolicyUrl;
        if (string.IsNullOrWhiteSpace(address))
        {
            Debug.LogWarning("[GdprDialog] the build names no privacy policy (PrivacyPolicyUrl in " + BuildSettings.SettingsRelativePath + ")");
            return;
        }
        Application.OpenURL(address);
    }
}
